namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>
/// Where one offer's reward is applied and removed. Listeners subscribe to the two events; <see cref="isActive"/>
/// tells whether the reward is applied now.
/// </summary>
[Serializable]
public abstract class RewardedContainer
{
    public bool isActive;

    public event Action? onRewardClaimed;
    public event Action? onRewardReleased;

    public abstract void ClaimRewarded();

    public abstract void ReleaseRewarded();

    protected void RaiseClaimed() => onRewardClaimed?.Invoke();

    protected void RaiseReleased() => onRewardReleased?.Invoke();
}
