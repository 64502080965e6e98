/*
 * Shows and hides a shop's floating indicator with tweens on a child transform. The shop's handler
 * and the trigger class below each report a wish to SetAnimator, which records it and calls Play
 * or Stop. Both of those first end the tweens already running, by target and by instance id, so a
 * change of mind halfway does not leave two animations on one object.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;

/// <summary>
/// The floating indicator over a shop: it spins, bobs between heights 1 and 1.5 and pops in and out with
/// scale tweens. Two sources drive it, the handler and the player's distance; it shows only while neither
/// wants it hidden.
/// </summary>
public sealed class FlyingWorldObjectAnimator : Behaviour
{
    public Transform? obj;

    /// <summary>
    /// Null means that this source has not reported yet. Only an explicit false blocks showing, so
    /// one source can show the indicator before the other has spoken.
    /// </summary>
    private bool? _isOpenedByDistance;
    private bool? _isOpenedByIndicator;
    private Action? _onHidden;

    public bool IsShown => obj is { } o && o && o.gameObject.activeSelf;

    /// <summary>One source's wish: false hides at once, true shows unless the other source holds it hidden.</summary>
    public void SetAnimator(bool fromIndicator, bool state)
    {
        bool? current = fromIndicator ? _isOpenedByIndicator : _isOpenedByDistance;
        // A repeated wish is dropped, so it does not restart the animation; the first report
        // always passes, because null equals neither state.
        if (current == state)
            return;
        if (fromIndicator)
            _isOpenedByIndicator = state;
        else
            _isOpenedByDistance = state;
        if (!state)
        {
            Stop();
            return;
        }
        // If the handler asks to show while the player stands at the shop, the wish is only
        // recorded; the player's leaving then finds it and plays.
        bool? other = fromIndicator ? _isOpenedByDistance : _isOpenedByIndicator;
        if (other != false)
            Play();
    }

    public void Play()
    {
        if (obj is not { } o || !o)
            return;
        o.gameObject.SetActive(true);
        Tween.KillTarget(o);
        // The scale and spin tweens carry no id and the bob sequence is tagged with one, hence
        // both kinds of kill.
        Tween.Kill(GetInstanceID());
        o.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        // From a yaw of 90 the target is 450, a full turn further, so the restarting loop shows no
        // jump.
        float yaw = MathF.Abs(o.localEulerAngles.Y) + 360f;
        o.TweenRotate(new Vector3(0f, yaw, 0f), 5f, RotateMode.FullTurn).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        // The time to sink to height 1 matches the bob's pace: about 1.5 s from 1.25 and 3 s from
        // 1.5. The lower bound keeps the duration positive at or below height 1.
        float settle = Math.Max(0.001f, o.localPosition.Y.Remap(1f, 1.5f, 0.001f, 3f));
        o.TweenLocalMoveY(1f, settle).SetEase(Ease.Linear).SetId(GetInstanceID());
        Sequence bob = Tween.Sequence();
        bob.Append(o.TweenLocalMoveY(1.5f, 3f).SetEase(Ease.Linear));
        bob.Append(o.TweenLocalMoveY(1f, 3f).SetEase(Ease.Linear));
        // The delay lets the object reach height 1 before bobbing begins. The sequence starts and
        // ends at that height, so its loops join smoothly.
        bob.SetDelay(settle).SetLoops(-1, LoopType.Yoyo).SetId(GetInstanceID());
    }

    public void Stop()
    {
        if (obj is not { } o || !o)
            return;
        Tween.Kill(GetInstanceID());
        Tween.KillTarget(o);
        // The object stays active during the shrink and is switched off by Hide at the end.
        o.TweenScale(0f, 0.35f).SetEase(Ease.InBack).OnComplete(_onHidden ??= Hide);
    }

    public void StopWithoutAnimation()
    {
        if (obj is not { } o || !o)
            return;
        Tween.KillTarget(o);
        o.gameObject.SetActive(false);
    }

    private void Hide()
    {
        // Checked again because the object may have been destroyed while the shrink ran.
        if (obj is { } o && o)
            o.gameObject.SetActive(false);
    }
}

/// <summary>The shop's trigger: the indicator hides while the player stands at the shop.</summary>
public sealed class IndicatorDisappearer : Behaviour
{
    public const string PlayerTag = "IdlePlayer";

    public GameObject? go;
    public FlyingWorldObjectAnimator? flyingWorldObjectAnimator;
    public List<Renderer> renderers = [];

    /// <summary>
    /// Switches only the drawing, leaving wishes and tweens alone; the invasion code uses it to
    /// blank the indicator while the shop is in ruins.
    /// </summary>
    public void SetRenderers(bool state)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is { } r && r)
                r.enabled = state;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other) && flyingWorldObjectAnimator is { } animator && animator)
            animator.SetAnimator(false, false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Leaving only withdraws the distance objection; the indicator stays hidden if the
        // handler's last wish was false.
        if (IsPlayer(other) && flyingWorldObjectAnimator is { } animator && animator)
            animator.SetAnimator(false, true);
    }

    /// <summary>
    /// Either sign is enough, so an untagged collider counts when its object has a Player
    /// component.
    /// </summary>
    private static bool IsPlayer(Collider other) => other.CompareTag(PlayerTag) || other.GetComponent<Player>() is not null;
}
