using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// The free reward offered to a player who stood still: the game pauses while it is up; the claim may show an
/// interstitial first (the reward comes whatever the ad did), then the reward's icons fly to the HUD and the
/// popup closes. Successive popups of one run go through the remote reward list in turn.
/// </summary>
public sealed class FreeRewardPopUp : UIPopup
{
    /// <summary>Scale of the flying icons.</summary>
    public const float IconScale = 3.5f;

    public Image? icon;
    public Text? earnText;
    public AnimatedButton? claimButton;

    private CurrencyGroup? _currentCurrencyGroup;
    private int _rewardIndex;
    private bool _claimEnabled;

    /// <summary>How many rewards were claimed in this run.</summary>
    public int RewardIndex => _rewardIndex;

    public CurrencyGroup? CurrentReward => _currentCurrencyGroup;

    private int PauseKey => GetInstanceID();

    /// <summary>The list entry at the reward index, wrapping; null when the remote list is empty.</summary>
    public CurrencyGroup? GetCurrencyGroup()
    {
        List<CurrencyGroup>? rewards = OfferRemote.Config.afkControllerContainer.freeRewardPopUpRewards;
        if (rewards is null || rewards.Count == 0)
            return null;
        return rewards[_rewardIndex % rewards.Count];
    }

    public override void Open()
    {
        if (isOpened)
            return;
        CurrencyGroup? group = GetCurrencyGroup();
        if (group is null)
        {
            // Nothing to give: the popup stays closed rather than offering an empty reward.
            Log.Warning("FreeRewardPopUp: the remote reward list is empty; nothing is offered.", this);
            return;
        }
        _currentCurrencyGroup = group;
        base.Open();
        _claimEnabled = true;
        if (claimButton)
            claimButton!.SetButton(true);
        HandleElements();
    }

    public void HandleElements()
    {
        if (_currentCurrencyGroup is not { } group)
            return;
        if (icon)
            icon!.sprite = OfferSprites.Rewarded(group.currencyType) ?? icon.sprite;
        if (earnText)
            earnText!.text = "+" + ((int)group.value).ToKiloFormat();
    }

    public override void OnCompletelyOpened()
    {
        // A claim tapped while the popup was still growing has resumed already: pausing now would never end.
        if (_claimEnabled && isOpened)
            GamePause.PauseGame(PauseKey);
        base.OnCompletelyOpened();
    }

    /// <summary>The claim: once per popup; an interstitial first when one may show now.</summary>
    public void OnButtonClick()
    {
        if (!_claimEnabled || !isOpened)
            return;
        _claimEnabled = false;
        if (claimButton)
            claimButton!.SetButton(false);
        if (AdsManager.Instance is { } ads && ads && ads.CanShowInter)
            AdsManager.ShowInterstitialAd(_ => GainReward());
        else
            GainReward();
    }

    public void GainReward()
    {
        _rewardIndex++;
        GamePause.ResumeGame(PauseKey);
        Vector3 from = icon ? icon!.transform.position : transform.position;
        UIToUICurrencySender.SendCurrencies(_currentCurrencyGroup, new Vector2(from.X, from.Y), IconScale, Close);
    }

    protected override void OnDisable()
    {
        // A popup taken away while up must not leave the game paused.
        GamePause.ResumeGame(PauseKey);
    }
}
