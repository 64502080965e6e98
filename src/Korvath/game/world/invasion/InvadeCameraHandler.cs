/*
 * Turns the invasion camera on and off and moves its framing from shop to shop. SetCamera switches
 * the camera, follower and target group on together; on closing, the camera goes off at once and
 * the other two only after a delay. UpdateTargets then feeds the invaders, radius, followed object
 * and offset into those parts. Open before updating, because opening clears the follower's target.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The invasion camera's view of one shop: what it follows, its offset and the group's framing radius.</summary>
[Serializable]
public struct InvadeCameraDataContainer
{
    public Transform? lookingObject;
    public Vector3 followOffset;
    public float radius;
}

/// <summary>
/// The invasion camera: a virtual camera that follows a smooth follower onto the shop under attack and
/// frames the invaders through a target group (members 0 to 2 are the invaders, member 3 is set in the scene).
/// </summary>
public class InvadeCameraHandler : Behaviour
{
    public const float TargetTweenSeconds = 2f;
    public const float CloseCleanUpSeconds = 7f;
    public const int InvaderMembers = 3;

    public VirtualCamera? cinemachineVirtualCamera;
    public CameraZoomer? cameraZoomer;
    public SmoothTargetFollower? smoothTargetFollower;
    public TargetGroup? cinemachineTargetGroup;

    private bool _isOpened;
    /// <summary>
    /// Goes up on each real open or close, so a delayed clean-up can tell that it is outdated.
    /// Open, close, open, close gives 1 to 4: the clean-up holding 2 does nothing, and the one
    /// holding 4 runs.
    /// </summary>
    private int _closeGeneration;

    public bool IsOpened => _isOpened;

    public void SetCamera(bool state)
    {
        // Without this, a repeated close would outdate the pending clean-up and start the wait
        // again.
        if (state == _isOpened)
            return;
        _isOpened = state;
        int generation = ++_closeGeneration;
        if (state)
        {
            if (cinemachineVirtualCamera)
                cinemachineVirtualCamera!.gameObject.SetActive(true);
            if (smoothTargetFollower)
            {
                // An empty target makes the next UpdateTargets place the follower directly instead
                // of letting it travel from the last shop.
                smoothTargetFollower!.target = null;
                smoothTargetFollower.gameObject.SetActive(true);
            }
            if (cinemachineTargetGroup)
                cinemachineTargetGroup!.gameObject.SetActive(true);
            return;
        }
        if (cinemachineVirtualCamera)
            cinemachineVirtualCamera!.gameObject.SetActive(false);
        CoroutineExecuter.InvokeDelayed(this, CloseCleanUpSeconds, () =>
        {
            if (generation != _closeGeneration || _isOpened)
                return;
            if (smoothTargetFollower)
            {
                smoothTargetFollower!.target = null;
                smoothTargetFollower.gameObject.SetActive(false);
            }
            if (cinemachineTargetGroup)
                cinemachineTargetGroup!.gameObject.SetActive(false);
        });
    }

    public void UpdateTargets(InvadeCameraDataContainer data, List<Enemy> enemies)
    {
        if (cinemachineTargetGroup)
        {
            TargetGroup group = cinemachineTargetGroup!;
            // Guarantees that index 3 exists; padded members have weight 0 until an invader takes
            // the slot.
            while (group.Targets.Length < InvaderMembers + 1)
                group.AddMember(group.transform, 0f, 0f);
            // Slots without a live enemy keep their previous target and weight.
            for (int i = 0; i < enemies.Count && i < InvaderMembers; i++)
            {
                if (enemies[i])
                {
                    group.Targets[i].target = enemies[i].transform;
                    if (group.Targets[i].weight <= 0f)
                        group.Targets[i].weight = 1f;
                }
            }
            float start = group.Targets[InvaderMembers].radius;
            // A call during a running radius tween replaces it, and the new one continues from the
            // radius reached so far.
            Tween.Kill(GetInstanceID());
            Tween.To(() => group.Targets.Length > InvaderMembers ? group.Targets[InvaderMembers].radius : start,
                    v =>
                    {
                        if (group.Targets.Length > InvaderMembers)
                            group.Targets[InvaderMembers].radius = v;
                    },
                    data.radius, TargetTweenSeconds)
                .SetId(GetInstanceID()).SetLink(gameObject);
        }
        if (smoothTargetFollower && data.lookingObject)
        {
            // Only the first target snaps the follower into place; later ones leave its position
            // alone.
            if (!smoothTargetFollower!.target)
                smoothTargetFollower.transform.position = data.lookingObject!.position;
            smoothTargetFollower.target = data.lookingObject;
        }
        if (cameraZoomer)
        {
            cameraZoomer!.Zoom(data.followOffset, TargetTweenSeconds);
        }
        else if (cinemachineVirtualCamera)
        {
            VirtualCamera cam = cinemachineVirtualCamera!;
            Tween.To(() => cam.FollowOffset, v => cam.FollowOffset = v, data.followOffset, TargetTweenSeconds).SetLink(cam.gameObject);
        }
    }
}
