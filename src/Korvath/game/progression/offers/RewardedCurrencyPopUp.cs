/*
 * Runs the popup that hands out a CurrencyGroup chosen by the caller of OpenWithData, priced in
 * tickets. An ad or a paid ticket ends in GainRewards, which sends the icons flying and leaves the
 * popup up with its buttons off. OnFlown is that flight's callback: it closes the popup and tells
 * the currency controller about the gain. The group is kept in _currentCurrencyGroup from opening
 * on, and the later steps read it there.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine.UI;
using OlvoStudio.Utilities.Extensions;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>The currency offer's popup: the amount for a ticket or an ad; the icons fly to the HUD bar and the wallet is credited as they land.</summary>
public sealed class RewardedCurrencyPopUp : RewardedPopUp
{
    public const float IconScale = 3.5f;

    public Image? icon;
    public Text? earnText;

    private CurrencyGroup? _currentCurrencyGroup;
    private Action? _onFlown;

    public CurrencyGroup? CurrentGroup => _currentCurrencyGroup;

    private static RewardedCurrencyController? Controller =>
        RewardedManager.Instance is { } m && m ? m.rewardCurrencyContainer.rewardedCurrencyController : null;

    public void OpenWithData(CurrencyGroup group)
    {
        // An open popup keeps the offer it shows.
        if (isOpened)
            return;
        // Stored before Open, because the base Open calls HandleElements at once and that reads
        // the group.
        _currentCurrencyGroup = group;
        Open();
    }

    /// <summary>
    /// A negative remote amount becomes a price of 0.
    /// </summary>
    public override void SetPassGroup() =>
        passCurrencyGroup = new CurrencyGroup(CurrencyTypes.Ticket, Math.Max(0, OfferRemote.Config.rewardedRemoteCurrencySettings.ticketPassAmount));

    public override void HandleElements()
    {
        base.HandleElements();
        if (_currentCurrencyGroup is not { } group)
            return;
        if (icon)
            icon!.sprite = OfferSprites.Rewarded(group.currencyType) ?? icon.sprite;
        // The cast drops the fraction, so a value of 250.9 is formatted as 250.
        if (earnText)
            earnText!.text = "+" + ((int)group.value).ToKiloFormat();
    }

    public override void OnRwrCompleted()
    {
        if (_currentCurrencyGroup is { } group)
            AnalyticsManager.Instance?.SendRwrOfferBuyEvent(group.currencyType);
        GainRewards();
    }

    public override void OnGainWithTicketCompleted()
    {
        if (_currentCurrencyGroup is { } group)
            AnalyticsManager.Instance?.SendRwrOfferBuyEvent(group.currencyType, passCurrencyGroup.currencyType);
        GainRewards();
    }

    public override void GainRewards()
    {
        base.GainRewards();
        Vector3 from = icon ? icon!.transform.position : transform.position;
        // The popup stays open during the flight; base.GainRewards has already switched the
        // buttons off, so a second press cannot claim again.
        UIToUICurrencySender.SendCurrencies(_currentCurrencyGroup, new Vector2(from.X, from.Y), IconScale, _onFlown ??= OnFlown);
    }

    private void OnFlown()
    {
        Close();
        Controller?.OnRewardGained();
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        if (_currentCurrencyGroup is { } group)
            AnalyticsManager.Instance?.SendRwrOfferShowSkipEvent(group.currencyType, BasicEventType.Skip);
        Controller?.OnPopUpCloseButtonClicked();
        base.Close();
    }
}
