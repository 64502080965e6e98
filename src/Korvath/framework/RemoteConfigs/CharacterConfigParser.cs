/*
 * Supplies the prefix and id pattern with which the shared parser reads character keys.
 */
namespace OlvoStudio.RemoteConfigs;

/// <summary>Parses the idle kit's "character_…" keys.</summary>
public sealed class CharacterConfigParser : RemoteConfigParser<CharacterConfigParser>
{
    public override string Prefix { get; set; } = "character";

    /// <summary>
    /// Here "_capacity" follows the id directly, so "character_worker_capacity" gives "worker", as
    /// does "character_worker_movement_speed".
    /// </summary>
    public override string RegexId { get; set; } = "(?<=character_).*(?=_hire|_capacity|_.*_speed|_.*_duration)";
}
