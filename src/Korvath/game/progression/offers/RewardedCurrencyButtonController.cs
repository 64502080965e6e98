/*
 * Passes open, close, pause and resume requests to one or two currency buttons and skips a button
 * that is not assigned. The caller decides whether to open the second one, while the group actions
 * check the remote setting themselves.
 */
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The currency offer's main button and, when the remote settings ask for two, the second one.</summary>
public sealed class RewardedCurrencyButtonController : Behaviour
{
    public RewardedCurrencyButton? rewardedCurrencyButton;
    public RewardedCurrencyButton? rewardedCurrencyButton2;

    private static bool HasDouble => OfferRemote.Config.rewardedRemoteCurrencySettings.hasDoubleButton;

    public void OpenButtonsWithData(CurrencyGroup first, CurrencyGroup second)
    {
        OpenMainButtonWithData(first);
        // The double-button setting is not tested here; RewardedCurrencyController tests it before
        // choosing this method over the single one.
        if (rewardedCurrencyButton2)
            rewardedCurrencyButton2!.OpenWithData(second);
    }

    public void OpenMainButtonWithData(CurrencyGroup group)
    {
        if (rewardedCurrencyButton)
            rewardedCurrencyButton!.OpenWithData(group);
    }

    public void CloseButtons() => ForEach(b => b.Close());

    public void StopTimers() => ForEach(b => b.StopTimer());

    public void ResumeTimers() => ForEach(b => b.ResumeTimer());

    /// <summary>
    /// The setting is read on each call, so the second button is reached only while two buttons are
    /// asked for.
    /// </summary>
    private void ForEach(Action<RewardedCurrencyButton> act)
    {
        if (rewardedCurrencyButton)
            act(rewardedCurrencyButton!);
        if (HasDouble && rewardedCurrencyButton2)
            act(rewardedCurrencyButton2!);
    }
}
