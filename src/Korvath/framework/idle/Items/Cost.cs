using Newtonsoft.Json;

namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>
/// A price with its paid progress. Only the paid fields reach a save file; the rest comes back from the
/// item asset on every load (<see cref="CopyFrom"/>).
/// </summary>
[Serializable]
public struct Cost
{
    [NonSerialized, JsonIgnore]
    public bool isFibonacciIncrement;

    [NonSerialized, JsonIgnore]
    public CostType costType;

    [NonSerialized, JsonIgnore]
    public Currency? currency;

    [NonSerialized, JsonIgnore]
    public int amount;

    public int paidAmount;

    [NonSerialized, JsonIgnore]
    public int rewardAmount;

    public int paidRewardAmount;

    public readonly int RemainingAmount => amount - paidAmount;

    /// <summary>Takes the price of <paramref name="other"/> and keeps what has been paid here.</summary>
    public void CopyFrom(Cost other)
    {
        isFibonacciIncrement = other.isFibonacciIncrement;
        costType = other.costType;
        currency = other.currency;
        amount = other.amount;
        rewardAmount = other.rewardAmount;
    }
}
