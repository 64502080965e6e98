using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Turns after its target's rotation; within a degree of it the rotator takes over and spins (in the direction
/// the follower last turned).
/// </summary>
public class RotateFollower : TargetFollower
{
    /// <summary>Degrees of yaw within which the follower counts as caught up.</summary>
    public const float CaughtUpDegrees = 1f;

    public float lerpSpeed = 10f;
    public SelfRotator? _selfRotator;

    protected override void LateUpdate()
    {
        if (!target)
            return;
        float difference = transform.eulerAngles.Y - target!.eulerAngles.Y;
        if (MathF.Abs(difference) <= CaughtUpDegrees)
        {
            if (_selfRotator)
                _selfRotator!.enabled = true;
            return;
        }
        if (_selfRotator)
        {
            _selfRotator!.enabled = false;
            _selfRotator.IsRotatingToLeft = difference >= 0f;
        }
        transform.rotation = Quat.Lerp(transform.rotation, target.rotation, lerpSpeed * Time.deltaTime);
    }
}
