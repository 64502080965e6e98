/*
 * Models one gate of a row: it holds an operation, shows it through a material and two texts, and
 * records whether it has been used. Start saves the gate's type and draws it; SetType changes the
 * type and redraws, and Reset goes back to the saved one. Entering the gate only sets flags;
 * CalculateValue is a separate call that changes no state.
 */
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace _Game.Scripts.Play.Doors;

/// <summary>
/// A math gate the runner passes through. Passing one gate of a row triggers the whole row, so only the
/// first gate the runner touches counts.
/// </summary>
public class Door : Behaviour
{
    public DoorItem doorItem;
    public Renderer? objRenderer;
    public Material? positiveMaterial;
    public Material? negativeMaterial;
    public Material? neutralMaterial;
    public Text? titleText;
    public Text? operationText;
    public Door[] neighbourDoors = [];
    public bool isTriggered;

    private DoorType _initialType;

    protected override void Start()
    {
        isTriggered = false;
        _initialType = doorItem.type;
        // Needed for the first draw, since SetType returns early when the type is unchanged.
        UpdateVisuals();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTriggered || !other.CompareTag(RunnerTags.Player))
            return;
        // A door marks just the doors in its own list, so two gates block each other only if both
        // list the other.
        for (int i = 0; i < neighbourDoors.Length; i++)
        {
            if (neighbourDoors[i] != null)
                neighbourDoors[i].isTriggered = true;
        }
        isTriggered = true;
    }

    /// <summary>The value after this gate: 0 stays 0; otherwise the change the operation makes (multiply and divide give the difference).</summary>
    public float CalculateValue(float value)
    {
        if (value == 0f)
            return 0f;
        // With value 10 and factor 5, Add gives 15 and Subtract 5, while Multiply gives 50 - 10 =
        // 40 and Divide 10 - 2 = 8.
        return doorItem.operation switch
        {
            OperationType.Add => value + doorItem.factor,
            OperationType.Subtract => value - doorItem.factor,
            OperationType.Multiply => value * doorItem.factor - value,
            OperationType.Divide => value - value / doorItem.factor,
            _ => value,
        };
    }

    public void SetType(DoorType type)
    {
        if (doorItem.type == type)
            return;
        doorItem.type = type;
        UpdateVisuals();
    }

    /// <summary>
    /// Only the type goes back; isTriggered keeps its value.
    /// </summary>
    public void Reset() => SetType(_initialType);

    public void UpdateVisuals()
    {
        if (objRenderer != null)
        {
            Material? material = doorItem.type switch
            {
                DoorType.Neutral => neutralMaterial,
                DoorType.Negative => negativeMaterial,
                _ => positiveMaterial,
            };
            // An unset material leaves the renderer with the one it has.
            if (material != null)
                objRenderer.sharedMaterial = material;
        }
        if (titleText != null)
            titleText.text = doorItem.title ?? string.Empty;
        if (operationText != null)
            operationText.text = doorItem.SignedFactor;
    }
}
