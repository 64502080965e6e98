using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>
/// A strip at the edge of fallable ground: when the player's ground checker leaves it on the strip's negative-z
/// side the player walked onto the ground, on the other side off it.
/// </summary>
public class PlayerGroundCheckerActivator : Behaviour
{
    public Renderer? model;
    public FallableArea? fallableArea;

    protected override void Start()
    {
        if (model)
            model!.enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other || !other.TryGetComponent(out PlayerGroundChecker? checker) || !checker)
            return;
        Transform frame = model ? model!.transform : transform;
        Vector3 local = frame.InverseTransformPoint(checker!.transform.position);
        checker.OnBridgeInteracted(fallableArea, local.Z < 0f);
    }
}
