using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Upgrade-data and price helpers.</summary>
public static partial class KorvathExtensions
{
    /// <summary>The asset the data manager maps under the same key (possibly a remote replacement), else the given one.</summary>
    public static T FetchData<T>(T asset)
        where T : NonUpgradeableData
    {
        if (asset is null || DataManager.Instance is not { } manager)
            return asset!;
        return manager.TryGetData(asset.key, out NonUpgradeableData? mapped) && mapped is T typed ? typed : asset;
    }

    /// <summary>Whether a price asks for <paramref name="currencyTypes"/> in its main group or in any further group.</summary>
    public static bool HasCurrencyType(this CostGroup costGroup, CurrencyTypes currencyTypes)
    {
        if (costGroup.mainCurrencyGroup is { } main && main.currencyType == currencyTypes)
            return true;
        List<Exchange.CurrencyGroup>? more = costGroup.multipleCurrencyGroup;
        if (more is null)
            return false;
        for (int i = 0; i < more.Count; i++)
        {
            if (more[i] is { } group && group.currencyType == currencyTypes)
                return true;
        }
        return false;
    }
}
