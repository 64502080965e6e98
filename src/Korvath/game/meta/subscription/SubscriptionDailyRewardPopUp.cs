/*
 * Lets a subscriber collect the repeatable reward. Start and outside callers open the popup, which
 * shows the configured rewards; the click asks the subscription adapter for the claim, and only a
 * granted claim leads through Gain to Send. Send then calls itself with a delay until the list is
 * done and closes the popup.
 */
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.Subscription;

/// <summary>
/// The subscriber's repeatable reward: opens by itself a second into the level when the reward is due, and
/// after each subscription; the claim flies the rewards into the wallet one after another.
/// </summary>
public class SubscriptionDailyRewardPopUp : UIPopup
{
    public const float StartDelay = 1f;
    public const float RewardGap = 0.2f;
    public const float IconScale = 3.5f;

    public List<CurrencyUIGroup> repeatableRewardCurrencyGroups = [];
    public AnimatedButton? claimButton;

    private static List<CurrencyGroup>? Rewards => ShopRemote.Config.subscriptionRemoteSettings.subscriptionRewards.repeatableRewards;

    protected override void Start()
    {
        Tween.DelayedCall(StartDelay, () =>
        {
            // The conditions are read after the delay, not at Start, so a service that initialises
            // within that second still counts; the first check covers a popup destroyed meanwhile.
            if (this && IAPManager.IsSubscriptionInit && Brevant.SubscriptionAdapter!.IsRepeatableRewardAvailable)
                Open();
        }, unscaled: true);
    }

    public override void Open()
    {
        if (isOpened)
            return;
        base.Open();
        // Enabled again on each opening, because the previous claim click left it disabled.
        claimButton?.SetButton(true);
        ShowRewards(repeatableRewardCurrencyGroups, Rewards);
    }

    public void OnButtonClicked()
    {
        // Disabled before the claim, so a second tap cannot start another run while the rewards
        // are being sent.
        claimButton?.SetButton(false);
        if (IAPManager.IsSubscriptionInit && Brevant.SubscriptionAdapter!.TryClaimRepeatableReward())
            Gain();
        else
            Close();
    }

    private void Gain()
    {
        List<CurrencyGroup>? rewards = Rewards;
        // Send reads rewards[index] without a check, so an empty list has to end here.
        if (rewards is null || rewards.Count == 0)
        {
            Close();
            return;
        }
        Send(rewards, 0);
    }

    // One reward now, the next one a little later in game time; the popup closes after the last.
    private void Send(List<CurrencyGroup> rewards, int index)
    {
        // The delayed call can arrive after the popup is destroyed.
        if (!this)
            return;
        Vector2Of(index, out System.Numerics.Vector2 from);
        UIToUICurrencySender.SendCurrencies(rewards[index], from, IconScale);
        if (index + 1 >= rewards.Count)
        {
            Close();
            return;
        }
        // With three rewards the sends happen at 0, 0.2 and 0.4 seconds, and the popup starts
        // closing right after the third.
        Tween.DelayedCall(RewardGap, () => Send(rewards, index + 1), unscaled: false);
    }

    private void Vector2Of(int index, out System.Numerics.Vector2 screen)
    {
        // A reward without a group of its own starts from the popup's position.
        Transform at = index < repeatableRewardCurrencyGroups.Count && repeatableRewardCurrencyGroups[index] is { } group && group
            ? group.transform
            : transform;
        screen = RectTransformUtility.WorldToScreenPoint(null, at.position);
    }

    /// <summary>Hides every group, then shows group i with reward i.</summary>
    public static void ShowRewards(List<CurrencyUIGroup> groups, List<CurrencyGroup>? rewards)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i] != null)
                groups[i].gameObject.SetActive(false);
        }
        for (int i = 0; rewards is not null && i < rewards.Count && i < groups.Count; i++)
        {
            // A skipped entry does not shift the rest: if reward 1 is null, group 1 stays hidden
            // and reward 2 still goes to group 2.
            if (groups[i] == null || rewards[i] is null)
                continue;
            groups[i].gameObject.SetActive(true);
            groups[i].Init(rewards[i], true, true);
        }
    }
}
