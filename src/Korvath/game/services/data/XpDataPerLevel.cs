using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>
/// The experience table: entry i is the experience needed to leave level i + 1. The highest level is the
/// entry count minus one (the last entry is never a threshold); a single entry keeps the player at level 1.
/// </summary>
public sealed class XpDataPerLevel : DataAsset
{
    /// <summary>Where the shipped table lives in the resources.</summary>
    public const string ResourcePath = "Data/LevelData";

    public List<int> _xpDatas = [];
}
