using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Keeps a widget of the floating-text canvas over a world object: every late frame, after the camera has
/// moved, its local position becomes the target's point on that canvas plus <see cref="offset"/> (x, y), with
/// z = offset z. Without a target (or once it is destroyed) the widget stays where it is.
/// </summary>
[ExecutionOrder(ExecutionOrder.AfterCamera)]
public class WorldObjectFollowerFromUI : Behaviour
{
    public Transform? target;
    public Vector3 offset;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (target is null || !target || FloaterTextCreator.Instance is not { } creator)
            return;
        Vector3 point = creator.GetUIPositionFromWorld(target.position);
        transform.localPosition = new Vector3(point.X + offset.X, point.Y + offset.Y, offset.Z);
    }
}
