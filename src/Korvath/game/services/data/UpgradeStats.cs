using Korvath.Engine.Persistence;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>
/// The stats of one object as a list of blocks (saved and pushed whole), with a lookup by stat type that
/// is rebuilt after loading and never stored.
/// </summary>
public class UpgradeStats
{
    [JsonProperty("upgrade_blocks")]
    public List<UpgradeBlock> upgradeBlocks = [];

    [NonSerialized]
    [JsonIgnore]
    private Dictionary<UpgradeTypes, UpgradeBlock>? upgradeContainersMap;

    public UpgradeStats()
    {
    }

    /// <summary>A copy of <paramref name="blocks"/>: new block objects with the same fields, in the same order.</summary>
    public UpgradeStats(List<UpgradeBlock> blocks)
    {
        upgradeBlocks = new List<UpgradeBlock>(blocks.Count);
        for (int i = 0; i < blocks.Count; i++)
            upgradeBlocks.Add(blocks[i].Copy());
    }

    /// <summary>The lookup by stat type, built on first use; the first block of a type wins.</summary>
    public Dictionary<UpgradeTypes, UpgradeBlock> UpgradeContainersMap
    {
        get
        {
            if (upgradeContainersMap is null)
                InitMap();
            return upgradeContainersMap!;
        }
    }

    /// <summary>(Re)builds the lookup from the blocks; the first block of a type wins.</summary>
    public void InitMap()
    {
        upgradeContainersMap ??= [];
        upgradeContainersMap.Clear();
        for (int i = 0; i < upgradeBlocks.Count; i++)
        {
            UpgradeBlock block = upgradeBlocks[i];
            if (block is not null)
                upgradeContainersMap.TryAdd(block.upgradeType, block);
        }
    }

    /// <summary>The block of a stat; false when these stats have none.</summary>
    public bool TryGetBlock(UpgradeTypes type, out UpgradeBlock block) => UpgradeContainersMap.TryGetValue(type, out block!);

    /// <summary>The value of a stat, or <paramref name="fallback"/> when these stats have none.</summary>
    public float GetValue(UpgradeTypes type, float fallback = 0f) => TryGetBlock(type, out UpgradeBlock block) ? block.value : fallback;
}
