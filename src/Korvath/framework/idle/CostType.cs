using System.Runtime.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>How an idle-kit price is paid; written as "currency", "rewarded" or "both".</summary>
[JsonConverter(typeof(StringEnumConverter))]
public enum CostType
{
    [EnumMember(Value = "currency")]
    Currency = 0,
    [EnumMember(Value = "rewarded")]
    Rewarded = 1,
    [EnumMember(Value = "both")]
    Both = 2,
}
