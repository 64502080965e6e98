/*
 * Carries the values of one level as nullable fields, so that a value not sent remotely (null) can
 * be told from one sent as zero or false.
 */
using System.Globalization;
using Newtonsoft.Json;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.RemoteConfigs;

/// <summary>One level's remote values of an idle building or character; a member the JSON leaves out stays absent.</summary>
public sealed class IdleRemoteItem
{
    /// <summary>
    /// Ignoring nulls works both ways: an explicit JSON null leaves the field untouched on reading,
    /// and a null field is not written out.
    /// </summary>
    [JsonProperty("is_fibonacci_increment", NullValueHandling = NullValueHandling.Ignore)]
    public bool? IsFibonacciIncrement;

    [JsonProperty("cost", NullValueHandling = NullValueHandling.Ignore)]
    public int? Cost;

    [JsonProperty("purchase_count", NullValueHandling = NullValueHandling.Ignore)]
    public int? PurchaseCount;

    [JsonProperty("cost_type", NullValueHandling = NullValueHandling.Ignore)]
    public CostType? CostType;

    [JsonProperty("value", NullValueHandling = NullValueHandling.Ignore)]
    public float? Value;

    /// <summary>
    /// Absent values print as nothing: with only Cost set to 50 the text is "IsFibonacciIncrement:
    /// , Cost: 50, CostType: , Value: ".
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}",
            "IsFibonacciIncrement", IsFibonacciIncrement, "Cost", Cost, "CostType", CostType, "Value", Value);
}
