/*
 * Ties a shine animation and a countdown coroutine to the open state of a HUD button. Open
 * refreshes the elements and starts the shine, OnCompletelyOpened starts the countdown from the
 * subclass's GetTimerDuration, and both ways of closing stop the two. Pausing only sets a flag
 * that the coroutine reads at each step, so a paused countdown is still a running coroutine. At
 * the end it calls OnCountDownFinished, which a subclass can override to do more than close.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>
/// An offer's HUD side button: it slides in with a pulsing shine and counts down (game time, pausable); when the
/// countdown ends the button closes. A countdown of 0 ends at its first step.
/// </summary>
public abstract class RewardedButton : UIScreenButton
{
    public bool isTimerPaused;
    public Image? fillImage;
    public Text? countDownText;
    public Transform? shineTransform;

    private Sequence _shineAnim;
    private Coroutine? _timerCor;
    private readonly WaitForEndOfFrame _waitForEndOfFrame = new();
    private float _remaining;

    /// <summary>Seconds left of the running countdown.</summary>
    public float Remaining => _remaining;

    public bool IsTimerRunning => _timerCor is not null;

    protected override void Awake()
    {
        base.Awake();
        CloseImmediately();
    }

    public override void Open()
    {
        // Opening an open button is ignored, so it neither redraws the elements nor clears a
        // pause.
        if (IsOpened)
            return;
        HandleElements();
        StartShineAnim();
        // Clears a pause left over from the previous showing, which would otherwise freeze the new
        // countdown.
        isTimerPaused = false;
        base.Open();
    }

    public override void OnCompletelyOpened() => HandleTimer();

    public override void Close()
    {
        if (!IsOpened)
            return;
        KillShine();
        StopTimerRoutine();
        base.Close();
    }

    public override void CloseImmediately()
    {
        // There is no IsOpened check, unlike in Close, so Awake can use this to force the closed
        // state.
        KillShine();
        StopTimerRoutine();
        base.CloseImmediately();
    }

    public override void OnButtonClicked()
    {
        if (FeedbackManager.Instance is { } feedback)
            feedback.GenerateHaptic(HapticType.LightImpact);
        SoundManager.Instance?.PlaySound(SoundType.RwOfferButton);
        base.OnButtonClicked();
    }

    public virtual void OnCountDownFinished() => Close();

    /// <summary>The label shows the currency offer's show time, the fill is full.</summary>
    public virtual void HandleElements()
    {
        if (countDownText)
            countDownText!.text = KorvathExtensions.IntToFormattedTime((int)OfferRemote.Config.rewardedRemoteCurrencySettings.buttonShowDuration);
        if (fillImage)
            fillImage!.fillAmount = 1f;
    }

    public virtual void HandleTimer()
    {
        // A countdown still running is replaced, so two of them cannot lower _remaining at once.
        StopTimerRoutine();
        _timerCor = StartCoroutine(CountDown(GetTimerDuration()));
    }

    public abstract int GetTimerDuration();

    public void StartShineAnim()
    {
        KillShine();
        if (!shineTransform)
            return;
        Transform shine = shineTransform!;
        // Killing a pulse halfway can leave the transform enlarged, so the scale is reset before
        // the new sequence starts from it.
        shine.localScale = Vector3.One;
        // Drawn once per start: this sequence rests equally long in each loop, while buttons
        // opened together get different rhythms.
        float rest = 1f + Rng.value;
        _shineAnim = Tween.Sequence()
            .Append(shine.TweenScale(1.25f, 0.5f).SetDelay(1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo))
            .AppendInterval(rest)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(shine);
    }

    public void StopTimer() => isTimerPaused = true;

    public void ResumeTimer() => isTimerPaused = false;

    private IEnumerator CountDown(int duration)
    {
        float total = duration;
        _remaining = duration;
        // A value no countdown reaches, so the first step writes the label.
        int shownSeconds = int.MinValue;
        while (true)
        {
            yield return _waitForEndOfFrame;
            // Going back to the wait without subtracting means paused time costs nothing.
            if (isTimerPaused)
                continue;
            // Tested before the subtraction, so the step that reaches zero still draws its label
            // and empty fill, and the finish comes at the next unpaused step.
            if (!(_remaining > 0f))
            {
                // Cleared before the callback, because Close stops the routine held here, and that
                // would be the one making the call.
                _timerCor = null;
                OnCountDownFinished();
                yield break;
            }
            _remaining -= Time.deltaTime;
            // The label changes once a second: no new text on the other frames.
            int seconds = (int)_remaining;
            // The cast drops the fraction, so a 10 second countdown shows "9 sec" right after its
            // first step and "0 sec" through its last second.
            if (countDownText && seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countDownText!.text = seconds.ToString(CultureInfo.InvariantCulture) + " sec";
            }
            // The last subtraction usually goes a little below zero, hence the clamp.
            if (fillImage)
                fillImage!.fillAmount = total > 0f ? Math.Clamp(_remaining / total, 0f, 1f) : 0f;
        }
    }

    private void StopTimerRoutine()
    {
        if (_timerCor is not null)
            StopCoroutine(_timerCor);
        _timerCor = null;
    }

    private void KillShine()
    {
        if (_shineAnim.IsActive())
            _shineAnim.Kill();
        _shineAnim = default;
    }
}
