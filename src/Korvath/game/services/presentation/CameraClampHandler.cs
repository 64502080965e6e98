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

    protected override void LateUpdate()
    {
        if (!cam || !clampControlPoint)
            return;
        bool onGround = NavMesh.SamplePosition(clampControlPoint!.position, out _, OnMeshDistance, WalkableMask);
        cam!.Follow = onGround ? forwardDot : player;
    }
}
