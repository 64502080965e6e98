/*
 * Supplies the prefix and id pattern with which the shared parser reads building keys.
 */
namespace OlvoStudio.RemoteConfigs;

/// <summary>Parses the idle kit's "building_…" keys.</summary>
public sealed class BuildingConfigParser : RemoteConfigParser<BuildingConfigParser>
{
    public override string Prefix { get; set; } = "building";

    /// <summary>
    /// The greedy id stops before the property words: "building_farm_input_capacity" gives "farm",
    /// because "_.*_capacity" needs a word before "_capacity".
    /// </summary>
    public override string RegexId { get; set; } = "(?<=building_).*(?=_buy|_.*_capacity|_.*_speed|_.*_duration)";
}
