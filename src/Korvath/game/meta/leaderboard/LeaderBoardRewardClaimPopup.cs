using System.Collections;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.InviteFriendSystem;
using Korvath.Engine.UI;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>Hands out the reward of an ended tournament: the first touch while it is open credits every group and closes it.</summary>
public sealed class LeaderBoardRewardClaimPopup : UIPopup
{
    public List<Text> rewardGroups = [];

    private List<CurrencyGroup> _rewards = [];
    private Action? _onCredited;

    public IReadOnlyList<CurrencyGroup> Rewards => _rewards;

    /// <param name="onCredited">Called once the wallet holds the rewards (the owner lets go of them then).</param>
    public void OpenWithRewards(List<CurrencyGroup> rewards, Action? onCredited = null)
    {
        for (int i = rewardGroups.Count - 1; i >= 0; i--)
        {
            bool active = i < rewards.Count;
            rewardGroups[i].gameObject.SetActive(active);
            if (active)
                rewardGroups[i].text = InviteFriendPopup.RewardText(rewards[i]);
        }
        _rewards = [.. rewards];
        _onCredited = onCredited;
        Open();
        StartCoroutine(WaitForTouch());
    }

    private IEnumerator WaitForTouch()
    {
        while (isOpened)
        {
            if (UniversalInput.touchCount > 0)
            {
                foreach (CurrencyGroup group in _rewards)
                    CurrencyManager.EarnCurrency(group);
                _rewards = [];
                Action? credited = _onCredited;
                _onCredited = null;
                credited?.Invoke();
                Close();
                yield return null;
                yield break;
            }
            yield return null;
        }
    }
}
