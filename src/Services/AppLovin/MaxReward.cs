namespace Korvath.Services.AppLovin;

/// <summary>The reward of a rewarded ad as configured on the ad unit.</summary>
public sealed class MaxReward(string label, int amount)
{
    public string Label { get; } = label;

    public int Amount { get; } = amount;
}
