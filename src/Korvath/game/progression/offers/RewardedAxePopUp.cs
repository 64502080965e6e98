/*
 * Runs the axe popup in one of two modes chosen by _hasFirstAxeTaken: a free take that skips the
 * base popup's ad step, or the base's paid paths. Awake loads the flag, HandleElements lays out
 * the buttons from it, and the first GainRewards turns it on and saves it. Both completion
 * callbacks report to analytics and then meet in GainRewards, which claims the axe through the
 * reward container.
 */
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The special axe's popup: the first axe is free (no ad, no ticket button); later ones cost an ad or the pass currency.</summary>
public sealed class RewardedAxePopUp : RewardedPopUp
{
    public const string FreeText = "FREE";
    public const string WatchAdText = "WATCH AD";

    private bool _hasFirstAxeTaken;
    public Text? durationText;
    public Image? rwrImage;

    public bool HasFirstAxeTaken => _hasFirstAxeTaken;

    private float _rwrButtonX;

    protected override void Awake()
    {
        base.Awake();
        // The button's own x is kept here because HandleElements moves it to 0 for the free offer
        // and needs this value to put it back for the paid one.
        if (rwrButton)
            _rwrButtonX = RectTransform.Of(rwrButton!.gameObject).anchoredPosition.X;
        // Only a stored 1 counts as taken; a missing key or another number leaves the first axe
        // free.
        _hasFirstAxeTaken = Preferences.HasKey(PlayerPrefKeys.FirstAxeTaken) && Preferences.GetInt(PlayerPrefKeys.FirstAxeTaken) == 1;
    }

    public override void SetPassGroup()
    {
        SpecialAxeRemoteSettings settings = OfferRemote.Config.specialAxeRemoteSettings;
        // The price is built as a new group, so the popup does not hold the config's own object.
        // Without a configured price it is 1 ticket.
        passCurrencyGroup = settings.passCurrencyGroup is { } group ? new CurrencyGroup(group.currencyType, group.value) : new CurrencyGroup(CurrencyTypes.Ticket, 1f);
        // Seconds become minutes by a float division: 300 gives "5 min" and 90 gives "1.5 min",
        // with a point in any locale.
        if (durationText)
            durationText!.text = string.Format(CultureInfo.InvariantCulture, "{0} min", settings.useDuration / 60f);
    }

    public override void HandleElements()
    {
        if (ticketButton)
            ticketButton!.gameObject.SetActive(_hasFirstAxeTaken);
        if (rwrImage)
            rwrImage!.gameObject.SetActive(_hasFirstAxeTaken);
        if (rwrButton)
        {
            rwrButton!.SetText(_hasFirstAxeTaken ? WatchAdText : FreeText);
            // Alone on its row the free button stands in the middle.
            RectTransform rect = RectTransform.Of(rwrButton.gameObject);
            rect.anchoredPosition = new System.Numerics.Vector2(_hasFirstAxeTaken ? _rwrButtonX : 0f, rect.anchoredPosition.Y);
        }
        base.HandleElements();
    }

    public override void OnRewardedButtonClicked()
    {
        if (_hasFirstAxeTaken)
        {
            base.OnRewardedButtonClicked();
            return;
        }
        // The free path does not go through the base click handler, so it checks ButtonsEnabled
        // itself.
        if (ButtonsEnabled)
            OnRwrCompleted();
    }

    public override void OnRwrCompleted()
    {
        // Sent before GainRewards, which sets the flag; afterwards the first take would no longer
        // be reported as free.
        AnalyticsManager.Instance?.SendSpecialAxeOfferBuyEvent(null, !_hasFirstAxeTaken);
        GainRewards();
    }

    public override void OnGainWithTicketCompleted()
    {
        AnalyticsManager.Instance?.SendSpecialAxeOfferBuyEvent(passCurrencyGroup.currencyType, false);
        GainRewards();
    }

    public override void ExitButtonClicked()
    {
        AnalyticsManager.Instance?.SendSpecialAxeOfferShowSkipEvent(BasicEventType.Skip);
        Close();
    }

    public override void GainRewards()
    {
        if (RewardedManager.Instance is { } m && m)
            m.rewardAxeContainer.ClaimRewarded();
        base.GainRewards();
        // Later takes stop here, so the preference is written only by the first one.
        if (_hasFirstAxeTaken)
            return;
        _hasFirstAxeTaken = true;
        Preferences.SetInt(PlayerPrefKeys.FirstAxeTaken, 1);
        Preferences.Save();
    }
}
