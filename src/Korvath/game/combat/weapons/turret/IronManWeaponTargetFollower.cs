using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The shoulder turret's aim point: it glides towards its target (fast once close), rests on
/// <see cref="defaultTarget"/> without one, and reports the aim as locked once it is within 0.2 m of a real target.
/// </summary>
public class IronManWeaponTargetFollower : TargetFollower
{
    public const float LockDistance = 0.2f;
    public const float SnapDistance = 1.2f;

    public bool _isTargetLocked;

    /// <summary>Where the aim rests without a target.</summary>
    public Transform? defaultTarget;

    /// <summary>Share of the gap closed per second (times 5 per frame once within 1.2 m).</summary>
    public float speed = 6f;

    protected override void Update()
    {
        float d = 100f;
        if (target)
        {
            Vector3 to = target!.position;
            d = Vector3.Distance(transform.position, to);
            float t = d < SnapDistance ? Math.Clamp(speed * 5f, 0f, 1f) : Math.Clamp(speed * Time.deltaTime, 0f, 1f);
            transform.position = Vector3.Lerp(transform.position, to, t);
        }
        if (!target || ReferenceEquals(target, defaultTarget))
        {
            target = defaultTarget;
            _isTargetLocked = false;
        }
        else
        {
            _isTargetLocked = d < LockDistance;
        }
    }

    // The plain follower's late copy of the target position is off for the aim point.
    protected override void LateUpdate()
    {
    }
}
