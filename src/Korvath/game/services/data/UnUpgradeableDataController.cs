using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>
/// The data controller of an object that gets a fixed level from its owner (an enemy, a breakable
/// building): it pushes nothing by itself; <see cref="InitWithLevel"/> builds and pushes the stats of a level
/// from the asset's steps.
/// </summary>
public class UnUpgradeableDataController : DataController
{
    /// <summary>Only fetches the asset; the stats come with <see cref="InitWithLevel"/>.</summary>
    public override void Init() => FetchData();

    /// <summary>
    /// Pushes the stats of <paramref name="level"/>: at level 0 a copy of the asset's defaults; at level n the
    /// value of step n − 1 of every stat the asset sells, and the default value of every other stat, all at
    /// current level n − 1. A level beyond a stat's steps takes its last step (and is logged).
    /// </summary>
    public void InitWithLevel(int level)
    {
        FetchData();
        if (data is null)
            return;
        UpgradeStats stats;
        if (level <= 0)
        {
            // A copy: a subclass adjusting the stats must not change the shared asset.
            stats = new UpgradeStats(data.defaultUpgradeStats.upgradeBlocks);
        }
        else
        {
            stats = new UpgradeStats();
            var currentLevel = (ushort)Math.Min(level - 1, ushort.MaxValue);
            if (data is UpgradeableData upgradeable)
            {
                List<UpgradeContainer> containers = upgradeable.upgradeContainers;
                for (int i = 0; i < containers.Count; i++)
                {
                    UpgradeContainer container = containers[i];
                    if (container is null || container.groups.Count == 0)
                        continue;
                    int step = level - 1;
                    if (step >= container.groups.Count)
                    {
                        Log.Warning("UnUpgradeableDataController: '" + data.key + "' has " + container.groups.Count + " steps of "
                            + container.upgradeTypes + ", not " + level + "; the last step is used.", this);
                        step = container.groups.Count - 1;
                    }
                    stats.upgradeBlocks.Add(new UpgradeBlock(container.groups[step].value, container.upgradeTypes, currentLevel));
                }
            }
            stats.InitMap();
            List<UpgradeBlock> defaults = data.defaultUpgradeStats.upgradeBlocks;
            for (int i = 0; i < defaults.Count; i++)
            {
                if (defaults[i] is { } block && !stats.TryGetBlock(block.upgradeType, out _))
                    stats.upgradeBlocks.Add(new UpgradeBlock(block.value, block.upgradeType, currentLevel));
            }
        }
        stats.InitMap();
        InitUpgradeStats(ref stats);
        UpdateData(stats);
    }

    /// <summary>A subclass's chance to adjust the stats before they are pushed; the base rebuilds their lookup.</summary>
    public virtual void InitUpgradeStats(ref UpgradeStats stats) => stats.InitMap();
}
