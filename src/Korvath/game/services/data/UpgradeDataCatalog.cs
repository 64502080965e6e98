using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>
/// The list of the shipped upgrade-data files ("resources/Data/UpgradeDataCatalog.json"): which file holds
/// which kind of asset, which assets' levels are saved, and the player's. One file per asset; each asset's
/// identity is its key. The scene builder hands the loaded assets to the data manager.
/// </summary>
public sealed class UpgradeDataCatalog : DataAsset
{
    public const string ResourcePath = "Data/UpgradeDataCatalog";

    /// <summary>The player's asset (an upgradeable asset listed below).</summary>
    public string player = "";

    public List<string> upgradeables = [];
    public List<string> buyables = [];
    public List<string> weapons = [];

    /// <summary>Assets with level-0 stats only.</summary>
    public List<string> fixedStats = [];

    /// <summary>The assets (by path) whose bought levels are saved.</summary>
    public List<string> saved = [];

    /// <summary>Loads every listed asset: all of them, the saved ones and the player's. Missing files are left out (and logged by the resources).</summary>
    public (List<NonUpgradeableData> All, List<NonUpgradeableData> Saved, NonUpgradeableData? Player) Load()
    {
        var all = new List<NonUpgradeableData>();
        var saved = new List<NonUpgradeableData>();
        NonUpgradeableData? playerAsset = null;
        var savedPaths = new HashSet<string>(this.saved, StringComparer.Ordinal);
        void Add(string path, NonUpgradeableData? asset)
        {
            if (asset is null)
                return;
            all.Add(asset);
            if (savedPaths.Contains(path))
                saved.Add(asset);
            if (path == player)
                playerAsset = asset;
        }
        for (int i = 0; i < upgradeables.Count; i++)
            Add(upgradeables[i], Resources.Load<UpgradeableData>(upgradeables[i]));
        for (int i = 0; i < buyables.Count; i++)
            Add(buyables[i], Resources.Load<BuyableData>(buyables[i]));
        for (int i = 0; i < weapons.Count; i++)
            Add(weapons[i], Resources.Load<WeaponData>(weapons[i]));
        for (int i = 0; i < fixedStats.Count; i++)
            Add(fixedStats[i], Resources.Load<NonUpgradeableData>(fixedStats[i]));
        return (all, saved, playerAsset);
    }
}
