using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>
/// The data controller of an object whose stats the player buys (the player, the weapons): it pushes the
/// saved stats of its asset and, from then on, the stats after every upgrade of that asset.
/// </summary>
public class UpgradeableDataController : DataController
{
    private Action<string, UpgradeStats>? _onLevelUpgrade;
    private bool _subscribed;

    /// <summary>Pushes the saved stats of the asset's key and follows its upgrades until the controller is destroyed.</summary>
    public override void Init()
    {
        FetchData();
        if (data is null)
            return;
        if (DataManager.Instance is { } manager && manager.upgradeStats.TryGetValue(data.key, out UpgradeStats? stats))
        {
            UpdateData(stats);
        }
        else
        {
            Log.Warning("UpgradeableDataController: '" + data.key + "' has no saved levels; its defaults are pushed.", this);
            base.Init();
        }
        // Init runs again when a weapon model is swapped: one subscription is enough.
        if (!_subscribed)
        {
            _onLevelUpgrade ??= OnLevelUpgrade;
            DataManager.OnLevelUpgrade += _onLevelUpgrade;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            DataManager.OnLevelUpgrade -= _onLevelUpgrade;
        _subscribed = false;
    }

    private void OnLevelUpgrade(string key, UpgradeStats stats)
    {
        if (data is not null && key == data.key)
            UpdateData(stats);
    }
}
