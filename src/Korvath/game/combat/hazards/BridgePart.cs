using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>A bridge plank: it drops with a push and hides 2 s of real time later, and can be flown back to where it lay.</summary>
public class BridgePart : FallablePart
{
    /// <summary>Downward part of the drop's push.</summary>
    public const float DropImpulse = -3.5f;

    public const float HideAfterSeconds = 2f;

    public const float ResetSeconds = 1f;

    public (Vector3 Position, Quaternion Rotation)? _oldTransform;
    public bool _isReset;

    /// <summary>The plank is down (it fell and was not put back since).</summary>
    public bool HasFallen { get; private set; }

    public override void Fall(bool dontDestroy)
    {
        if (rb)
        {
            rb!.isKinematic = false;
            rb.AddForce(Rng.insideUnitSphere * 2f + new Vector3(0f, DropImpulse, 0f), ForceMode.Impulse);
        }
        _oldTransform = (transform.position, transform.rotation);
        HasFallen = true;
        if (gameObject.activeInHierarchy)
            StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(HideAfterSeconds);
        if (!_isReset)
            gameObject.SetActive(false);
    }

    /// <summary>Back to where it fell from (at once, or tweened over 1 s); nothing for a plank that never fell.</summary>
    public void Reset(bool immediately)
    {
        if (_oldTransform is not { } pose)
            return;
        gameObject.SetActive(true);
        if (rb)
        {
            rb!.isKinematic = true;
            rb.velocity = Vector3.Zero;
        }
        _isReset = true;
        HasFallen = false;
        if (immediately)
        {
            transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            return;
        }
        transform.TweenMove(pose.Position, ResetSeconds).SetLink(gameObject);
        Vector3 euler = Quat.ToEuler(pose.Rotation);
        transform.TweenRotate(euler, ResetSeconds).SetLink(gameObject);
    }
}
