using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.SpecificComponents;

/// <summary>
/// The subscription suit's own effects: its thrusters while firing, and the face mask that slides open and
/// shut (0 is shut, 100 fully open). A new mask move always replaces the running one.
/// </summary>
public sealed class IronManSkinAnimationEventHandler : Behaviour
{
    public const int TweenId = 1231204;
    public const float MaskSeconds = 0.25f;

    public List<ParticleSystem> particles = [];
    /// <summary>The face mask; it lifts by <see cref="openLift"/> when fully open.</summary>
    public Transform? rnd;
    public float openLift = 0.18f;

    private float _mask;
    private Vector3 _shutPosition;
    private bool _hasShutPosition;

    public float MaskValue => _mask;

    protected override void OnDisable() => Tween.Kill(TweenId);

    public void OnFireAnimStart()
    {
        for (int i = 0; i < particles.Count; i++)
            if (particles[i] != null)
                particles[i].Play();
    }

    public void OnFireAnimEnd()
    {
        for (int i = 0; i < particles.Count; i++)
            if (particles[i] != null)
                particles[i].Stop();
    }

    public void OnAnimationStart() => SetMask(100f);

    public void OnFaceMaskOpening() => MoveMask(0f, 100f);

    public void OnFaceMaskClosing() => MoveMask(100f, 0f);

    private void MoveMask(float from, float to)
    {
        Tween.Kill(TweenId);
        SetMask(from);
        Tween.To(() => _mask, SetMask, to, MaskSeconds).SetEase(Ease.Linear).SetId(TweenId);
    }

    private void SetMask(float value)
    {
        _mask = value;
        if (rnd == null)
            return;
        if (!_hasShutPosition)
        {
            _shutPosition = rnd.localPosition;
            _hasShutPosition = true;
        }
        rnd.localPosition = _shutPosition + new Vector3(0f, openLift * value / 100f, 0f);
    }
}
