using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>
/// A data asset whose stats are bought step by step: per stat a container of steps, each with the value it
/// gives and its price. After k steps a stat has the value of step k − 1; at level 0 it has its default.
/// </summary>
public class UpgradeableData : NonUpgradeableData
{
    [JsonProperty("upgrade_containers")]
    public List<UpgradeContainer> upgradeContainers = [];

    [NonSerialized]
    [JsonIgnore]
    private Dictionary<UpgradeTypes, UpgradeContainer>? upgradeContainerMap;

    [NonSerialized]
    [JsonIgnore]
    private bool _isInitialized;

    public bool IsInitialized => _isInitialized;

    /// <summary>Builds the lookups once: each container under its stat (the first of a type wins) and the default stats' map.</summary>
    public void Init()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        upgradeContainerMap = [];
        for (int i = 0; i < upgradeContainers.Count; i++)
        {
            UpgradeContainer container = upgradeContainers[i];
            if (container is not null)
                upgradeContainerMap.TryAdd(container.upgradeTypes, container);
        }
        defaultUpgradeStats.InitMap();
    }

    /// <summary>The steps of a stat; false when the asset sells none for it.</summary>
    public bool TryGetContainer(UpgradeTypes type, out UpgradeContainer container)
    {
        Init();
        return upgradeContainerMap!.TryGetValue(type, out container!);
    }
}
