using System.Numerics;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The shooting-range dummy's pose driver: it swings the dummy up (active) or down over half a second; its animator stays off.</summary>
public class DummyAnimatorController : CharacterAnimatorController
{
    /// <summary>Seconds of the swing.</summary>
    public const float SwingSeconds = 0.5f;

    protected override void Awake()
    {
        base.Awake();
        if (animator)
            animator!.enabled = false;
    }

    /// <summary>Swings to Euler (90, 0, 0) when active and (0, 0, 0) when not, back to the local origin.</summary>
    public void SetActive(bool state)
    {
        transform.TweenLocalRotate(state ? new Vector3(90f, 0f, 0f) : Vector3.Zero, SwingSeconds).SetLink(gameObject);
        transform.TweenLocalMove(Vector3.Zero, SwingSeconds).SetLink(gameObject);
    }
}
