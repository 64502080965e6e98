using System.Collections;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// A dim panel that lifts a copy of one screen object above it: the source object follows the copy while the
/// panel is open and returns to its place when the mirroring ends.
/// </summary>
public class UIObjectSpotLighter : UIPanel
{
    public GameObject? copyObject;

    /// <summary>Where the copy is placed (the panel's content).</summary>
    public Transform? content;

    private HardTransformMirrorer? _mirrorer;
    private GameObject? _holder;
    private readonly List<Behaviour> _copyParts = [];

    // The panel starts as the scene sets it: no closing at start-up.
    protected override void Start()
    {
    }

    public void SetSpotLight(bool state, GameObject? source)
    {
        if (state == isOpened)
            return;
        if (!state)
        {
            Close();
            return;
        }
        if (source is null || !source)
            return;
        // The copy is a picture of the object: it is made out of sight, so that none of the object's own workings
        // (its button, its listeners) wakes up in it, and it comes up once they are gone, a frame later.
        _holder ??= NewHolder();
        copyObject = Instantiate(source, _holder.transform, true);
        copyObject.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
        _copyParts.Clear();
        copyObject.GetComponentsInChildren(true, _copyParts);
        for (int i = 0; i < _copyParts.Count; i++)
        {
            if (!IsPicture(_copyParts[i]))
                Destroy(_copyParts[i]);
            else if (_copyParts[i] is Graphic picture)
                picture.raycastTarget = false; // the tap goes through to the object under the dim
        }
        _copyParts.Clear();
        _mirrorer = source.AddComponent<HardTransformMirrorer>();
        _mirrorer.Mirror(copyObject.transform);
        Open();
        StartCoroutine(ShowCopy(copyObject));
    }

    // What draws is kept: the engine's graphics and groups, not its touch controls, nor the game's own behaviours.
    private static bool IsPicture(Behaviour part) =>
        part is Graphic || (part is not Selectable && part.GetType().Assembly == typeof(Graphic).Assembly);

    private GameObject NewHolder()
    {
        var holder = new GameObject("CopyHolder");
        holder.SetActive(false);
        holder.transform.SetParent(transform, false);
        return holder;
    }

    private IEnumerator ShowCopy(GameObject copy)
    {
        yield return null;
        if (copy && ReferenceEquals(copy, copyObject))
            copy.transform.SetParent(content ? content! : transform, true);
    }

    public override void Close()
    {
        if (_mirrorer)
            Destroy(_mirrorer!);
        _mirrorer = null;
        base.Close();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        if (copyObject)
            Destroy(copyObject!);
        copyObject = null;
    }
}
