using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Follows its target smoothly: each frame it closes the share clamp01((<see cref="followSpeed"/> + target speed ×
/// <see cref="decelerationFactor"/>) × frame time) of the gap, so a fast target is followed more tightly. The
/// player's camera follow point and the invasion camera use it.
/// </summary>
public class SmoothTargetFollower : TargetFollower
{
    private Vector3? _previousTargetPosition;
    public float followSpeed = 5f;
    public float decelerationFactor = 2f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!target || Mathf.Approximately(dt, 0f))
            return;
        Vector3 now = target!.position;
        Vector3 previous = _previousTargetPosition ?? now;
        float targetSpeed = Vector3.Distance(now, previous) / dt;
        _previousTargetPosition = now;
        float share = Mathf.Clamp01((followSpeed + targetSpeed * decelerationFactor) * dt);
        transform.position = Vector3.Lerp(transform.position, now, share);
    }

    /// <summary>The smooth step runs in Update; the plain copy of the base does not.</summary>
    protected override void LateUpdate()
    {
    }

    /// <summary>Jumps onto the target at once and forgets its speed (after a teleport).</summary>
    public void SnapToTarget()
    {
        _previousTargetPosition = null;
        if (target)
            transform.position = target!.position;
    }
}
