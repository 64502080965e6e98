using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>
/// An offer's popup with three buttons: pay the pass currency (a ticket by default), watch a rewarded ad, or
/// close. The buttons work only once the open animation has ended; the player is shielded while the popup is
/// up and until 0.2 s (real time) after it has closed. A failed or unfinished ad leaves the popup as it was
/// and grants nothing.
/// </summary>
public abstract class RewardedPopUp : UIPopup
{
    /// <summary>Real seconds the shield stays after the popup has closed.</summary>
    public const float ShieldReleaseDelaySeconds = 0.2f;

    public CostButton? ticketButton;
    public AnimatedButton? rwrButton;
    public AnimatedButton? closeButton;
    public CurrencyGroup passCurrencyGroup = new(CurrencyTypes.Ticket, 1f);

    private bool _buttonsEnabled;
    private Action<CurrencyTypes, float, bool>? _onCurrencyChanged;
    private Action? _releaseShield;
    private bool _adRequested;

    /// <summary>The three buttons take presses.</summary>
    public bool ButtonsEnabled => _buttonsEnabled;

    private int ShieldKey => GetInstanceID();

    protected override void Awake()
    {
        _onCurrencyChanged = OnCurrencyChanged;
        _releaseShield = () => SetShield(false);
    }

    protected override void Start() => SetPassGroup();

    public override void Open()
    {
        if (isOpened)
            return;
        SetButtons(false);
        base.Open();
        CurrencyManager.onCurrencyChanged -= _onCurrencyChanged;
        CurrencyManager.onCurrencyChanged += _onCurrencyChanged;
        HandleElements();
        SetShield(true);
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        SetButtons(true);
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        SetButtons(false);
        base.Close();
        CurrencyManager.onCurrencyChanged -= _onCurrencyChanged;
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        CoroutineExecuter.InvokeDelayed(this, ShieldReleaseDelaySeconds, _releaseShield!);
    }

    protected override void OnDisable()
    {
        CurrencyManager.onCurrencyChanged -= _onCurrencyChanged;
        SetShield(false);
    }

    /// <summary>The price in the pass currency, from the offer's remote settings.</summary>
    public abstract void SetPassGroup();

    /// <summary>The buttons off; each offer adds its reward.</summary>
    public virtual void GainRewards() => SetButtons(false);

    public virtual void ExitButtonClicked() => Close();

    public virtual void OnGainWithTicketCompleted() => GainRewards();

    /// <summary>The ticket button shows the price, red when the wallet cannot pay it.</summary>
    public virtual void HandleElements()
    {
        if (ticketButton)
            ticketButton!.InitCurrencyGroup(passCurrencyGroup, null);
    }

    public virtual void OnRewardedButtonClicked()
    {
        if (!_buttonsEnabled || _adRequested)
            return;
        _adRequested = true;
        AdsManager.ShowRewardedAd(success =>
        {
            _adRequested = false;
            // The popup may have gone (a respawn) while the ad was up: nothing is granted then.
            if (success && this && isOpened)
                OnRwrCompleted();
        });
    }

    public virtual void OnRwrCompleted() => GainRewards();

    public void SetButtons(bool state)
    {
        _buttonsEnabled = state;
        if (ticketButton)
            ticketButton!.Enabled = state;
        if (rwrButton)
            rwrButton!.Enabled = state;
        if (closeButton)
            closeButton!.Enabled = state;
    }

    /// <summary>Bound to the ticket button: pays the pass currency, or opens the top-up when the wallet is short.</summary>
    public void OnTicketButtonClicked()
    {
        if (!_buttonsEnabled)
            return;
        if (CurrencyManager.SpendCurrency(passCurrencyGroup))
        {
            OnGainWithTicketCompleted();
            return;
        }
        if (IAPManager.TopUp is { } topUp && topUp)
            topUp.OpenTopUp(passCurrencyGroup.currencyType, null);
        else
            Log.Info("Offers: not enough " + passCurrencyGroup.currencyType + " and no top-up panel in the scene.");
    }

    /// <summary>Bound to the close button.</summary>
    public void OnCloseButtonClicked()
    {
        if (_buttonsEnabled)
            ExitButtonClicked();
    }

    public void OnCurrencyChanged(CurrencyTypes type, float total, bool increased)
    {
        if (type == passCurrencyGroup.currencyType && isOpened)
            HandleElements();
    }

    private void SetShield(bool state)
    {
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player && player.shieldEffectHandler is { } shield && shield)
            shield.SetEffect(state, ShieldKey);
    }
}
