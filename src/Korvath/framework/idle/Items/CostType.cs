using System.Runtime.Serialization;

namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>How an idle-kit price is paid.</summary>
public enum CostType
{
    [EnumMember(Value = "currency")] Currency = 0,
    [EnumMember(Value = "rewarded")] Rewarded = 1,
    [EnumMember(Value = "both")] Both = 2,
}
