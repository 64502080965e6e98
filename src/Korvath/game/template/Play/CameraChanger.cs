/*
 * Picks the live camera by priority: ChangeCam walks the whole list, giving the chosen kind the
 * higher value and the rest the lower one. Start selects the follower camera. The other methods
 * adjust a camera through GetCameraBy without touching priorities, so they can prepare one that is
 * not live yet.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Play;

/// <summary>Switches between the level's virtual cameras by raising the chosen kind's priority.</summary>
public sealed class CameraChanger : Singleton<CameraChanger>
{
    public int higherPriority = 10;
    public int lowerPriority = 1;
    public CameraBrain? brain;
    public List<CamItem> cameras = [];

    protected override void Start() => ChangeCam(CamType.Follower);

    /// <summary>Every camera of <paramref name="type"/> goes live (following the target when given); the others step back.</summary>
    public void ChangeCam(CamType type, Transform? target = null)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera? cam = cameras[i].cam;
            if (cam == null)
                continue;
            bool chosen = cameras[i].type == type;
            // This relies on higherPriority staying above lowerPriority; with 10 and 1 the chosen
            // kind wins.
            cam.Priority = chosen ? higherPriority : lowerPriority;
            // Without a target the camera keeps the Follow and LookAt it already had.
            if (chosen && target != null)
            {
                cam.Follow = target;
                cam.LookAt = target;
            }
            // A collider on the camera object is enabled only while its kind is chosen, so that
            // trigger or contact volume follows the switch.
            var collider = cam.GetComponent<Collider>();
            if (collider != null)
                collider.enabled = chosen;
        }
    }

    /// <summary>The first camera of the kind, or null.</summary>
    public VirtualCamera? GetCameraBy(CamType type)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].type == type && cameras[i].cam != null)
                return cameras[i].cam;
        }
        return null;
    }

    public void ChangeCameraBy(CamType type, Vector3 followOffset, Vector3 aimOffset)
    {
        VirtualCamera? cam = GetCameraBy(type);
        if (cam == null)
            return;
        cam.FollowOffset = followOffset;
        cam.TrackedObjectOffset = aimOffset;
    }

    /// <summary>
    /// Retargets only the first camera of the kind, whereas ChangeCam with a target retargets all
    /// of them.
    /// </summary>
    public void ChangeFollower(CamType type, Transform follower)
    {
        VirtualCamera? cam = GetCameraBy(type);
        if (cam == null)
            return;
        cam.Follow = follower;
        cam.LookAt = follower;
    }
}
