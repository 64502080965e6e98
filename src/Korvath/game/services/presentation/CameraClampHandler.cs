using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Navigation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Stops the camera leading the player at the edge of walkable ground: it follows the point ahead while walkable
/// ground lies under the control point, and the player otherwise.
/// </summary>
public class CameraClampHandler : Behaviour
{
    /// <summary>Metres within which the control point counts as on walkable ground.</summary>
    public const float OnMeshDistance = 0.1f;

    /// <summary>The walkable area's mask.</summary>
    public const int WalkableMask = 1;

    public Transform? player;
    public Transform? forwardDot;
    public Transform? clampControlPoint;
    public VirtualCamera? cam;

    private Transform? _follow;
    private TargetFollower? _followPoint;

    protected override void LateUpdate()
    {
        if (!cam || !clampControlPoint)
            return;
        bool onGround = NavMesh.SamplePosition(clampControlPoint!.position, out _, OnMeshDistance, WalkableMask);
        Transform? wanted = onGround ? forwardDot : player;
        // A camera that follows through a follow point (which smooths the way and carries the shot's turn) keeps
        // it: the point is sent after the wanted target instead, so the switch glides.
        Transform? follow = cam!.Follow;
        if (!ReferenceEquals(follow, _follow))
        {
            _follow = follow;
            _followPoint = follow && follow!.TryGetComponent(out TargetFollower? point) ? point : null;
        }
        if (_followPoint)
            _followPoint!.target = wanted;
        else
            cam.Follow = wanted;
    }
}
