using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The body of a virtual camera that holds its follow offset in the follow target's own frame: each late frame,
/// before the camera brain, the virtual camera's world offset becomes <see cref="followOffset"/> turned by the
/// target's rotation, so turning the camera follower turns the shot around it. The zoomers tween
/// <see cref="followOffset"/>.
/// </summary>
[ExecutionOrder(ExecutionOrder.CameraBrain - 10)]
public sealed class CameraTransposer : Behaviour
{
    /// <summary>Offset from the follow target, in the target's frame.</summary>
    public Vector3 followOffset = new(0f, 10f, -10f);

    /// <summary>Offset of the aimed point from the look-at target, in the follow target's frame (frames the target low on screen).</summary>
    public Vector3 lookOffset;

    public VirtualCamera? virtualCamera;

    protected override void Awake()
    {
        if (!virtualCamera)
            virtualCamera = GetComponent<VirtualCamera>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Writes the turned offset into the virtual camera now.</summary>
    public void Apply()
    {
        if (!virtualCamera)
            return;
        Transform? follow = virtualCamera!.Follow;
        Quaternion turn = follow ? follow!.rotation : Quaternion.Identity;
        virtualCamera.FollowOffset = Vector3.Transform(followOffset, turn);
        virtualCamera.TrackedObjectOffset = Vector3.Transform(lookOffset, turn);
    }
}
