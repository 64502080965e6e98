/*
 * Runs the timed revive offer and reports its outcome to the ReviveController. Open resets the bar
 * and the counter, and OnCompletelyOpened starts both over the same number of seconds. A ruby
 * payment or a finished advertisement goes to OnReviveDeal, while the decline button and the
 * expired countdown both pass through Decline. Callbacks can arrive late, so the handlers check
 * isOpened before they act. The wallet subscription lasts from Open to Close, the countdown
 * subscription from OnEnable to OnDisable.
 */
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.ReviveSystem;

/// <summary>
/// The revive offer: revive here for rubies or for an advertisement before the countdown runs out; the
/// decline button shows after a short delay. A short wallet opens the top-up with the countdown frozen.
/// </summary>
public class RevivePopup : UIPopup
{
    public static readonly Color Unaffordable = new(1f, 0.35f, 0.3f, 1f);

    public AnimatedButton? rewardedButton;
    public CostButton? rubyButton;
    public GameObject? continueButton;
    public CountDown? countDown;
    public Image? fillImage;

    private Action? _onFinished;
    private Action<CurrencyTypes, float, bool>? _onCurrency;
    private Action? _showContinue;
    private Action? _onTopUpClosed;
    /// <summary>
    /// Read from the settings once per opening, so the bar, the counter and the first label share
    /// one length.
    /// </summary>
    private int _seconds;

    public int CountDownSeconds => _seconds;

    protected override void OnEnable()
    {
        if (countDown)
            countDown!.SubscribeCountDownFinished(_onFinished ??= OnCountDownFinished);
    }

    protected override void OnDisable()
    {
        if (countDown && _onFinished is not null)
            countDown!.UnSubscribeCountDownFinished(_onFinished);
    }

    public override void Open()
    {
        if (isOpened)
            return;
        base.Open();
        // Fractions are cut off and anything below 1 becomes 1, so a setting of 0 still gives a
        // countdown of one second.
        _seconds = Math.Max(1, (int)ReviveController.Settings.reviveCountDownDuration);
        if (fillImage)
        {
            Tween.KillTarget(fillImage!);
            fillImage!.fillAmount = 1f;
        }
        if (countDown)
        {
            // A top-up that closes after the offer has ended returns early and leaves the counter
            // paused, so the pause is lifted here before the next start.
            countDown!.StopCounter();
            countDown.Continue();
            countDown.SetCountDownText(_seconds);
        }
        if (continueButton)
            continueButton!.SetActive(false);
        RefreshRubyButton();
        // The event is static and the isOpened check above lets one subscription through per
        // opening; Close removes the same kept delegate.
        CurrencyManager.onCurrencyChanged += _onCurrency ??= OnCurrencyChanged;
    }

    private void RefreshRubyButton()
    {
        // Without a configured cost the button keeps its last look, and OnRubyButtonClicked
        // ignores taps under the same condition.
        if (!rubyButton || ReviveController.Settings.reviveCost is not { } cost)
            return;
        rubyButton!.InitCurrencyGroup(cost, null);
        rubyButton.SetColor(CurrencyManager.HasCurrency(cost) ? Color.white : Unaffordable);
    }

    public void OnCurrencyChanged(CurrencyTypes type, float value, bool flag) => RefreshRubyButton();

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        if (!isOpened)
            return;
        // The linear ease keeps the bar in step with the counter: with 9 seconds, a third of the
        // bar is gone after 3.
        if (fillImage)
            fillImage!.TweenFill(0f, _seconds).SetEase(Ease.Linear);
        if (countDown)
            countDown!.StartCounter(_seconds);
        // The delay counts from the end of the opening animation, and ShowContinue checks again
        // whether the offer is still open.
        CoroutineExecuter.InvokeDelayed(this, ReviveController.Settings.continueButtonShowDelay, _showContinue ??= ShowContinue);
    }

    private void ShowContinue()
    {
        if (!isOpened || !continueButton)
            return;
        continueButton!.SetActive(true);
        Transform t = continueButton.transform;
        t.localScale = Vector3.Zero;
        t.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void OnRubyButtonClicked()
    {
        if (!isOpened || ReviveController.Settings.reviveCost is not { } cost)
            return;
        if (CurrencyManager.HasCurrency(cost))
        {
            CurrencyManager.SpendCurrency(cost);
            AnalyticsManager.Instance?.SendReviveBuyEvent(cost.currencyType);
            ReviveController.Current?.OnReviveDeal();
            return;
        }
        // The counter and the bar run independently, so both have to be stopped while the player
        // is in the top-up.
        if (countDown)
            countDown!.Pause();
        if (fillImage)
            Tween.KillTarget(fillImage!);
        // With no top-up panel the offer resumes at once; otherwise it would stay frozen.
        if (IAPManager.TopUp is TopUpPanel topUp && topUp)
            topUp.OpenTopUp(cost.currencyType, _onTopUpClosed ??= OnTopUpClosed);
        else
            OnTopUpClosed();
    }

    private void OnTopUpClosed()
    {
        if (!isOpened)
            return;
        if (countDown)
            countDown!.Continue();
        // The old bar tween was killed, so a new one runs from the current fill over the time
        // left: paused at 4 of 9 seconds, the bar goes from about 0.44 to 0 in 4 seconds.
        if (fillImage && countDown)
            fillImage!.TweenFill(0f, Math.Max(0f, countDown!.remainedDurationSeconds)).SetEase(Ease.Linear);
    }

    public void OnRewardedButtonClicked()
    {
        if (!isOpened)
            return;
        AdsManager.ShowRewardedAd(ok =>
        {
            // The result comes back later, so it counts only if the advertisement succeeded and
            // the offer is still open.
            if (!ok || !isOpened)
                return;
            ReviveController.Current?.OnReviveDeal();
            AnalyticsManager.Instance?.SendReviveBuyEvent();
        });
    }

    public void OnContinueButtonClicked() => Decline();

    public void OnCountDownFinished() => Decline();

    // The countdown may end while the popup is already closing after a taken revive: only an open offer declines.
    private void Decline()
    {
        if (!isOpened)
            return;
        Close();
        ReviveController.Current?.OnContinueReviveClicked();
    }

    /// <summary>
    /// A decline arrives here twice, from Decline and again from the controller's handler; only a
    /// call that finds the popup open does the work.
    /// </summary>
    public override void Close()
    {
        if (!isOpened)
            return;
        base.Close();
        if (_onCurrency is not null)
            CurrencyManager.onCurrencyChanged -= _onCurrency;
        if (fillImage)
            Tween.KillTarget(fillImage!);
        if (countDown)
            countDown!.StopCounter();
    }
}
