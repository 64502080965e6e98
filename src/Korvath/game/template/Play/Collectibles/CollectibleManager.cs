/*
 * Keeps one running amount per collectible type in a list and raises a channel whenever an amount
 * is added or removed. Start and the amount methods call SetUp first, so the list is filled even
 * if a pickup arrives before Start. Entry then finds or creates the type's record, and Pick scans
 * the list for the largest or smallest. Saving and loading happen only when SaveData or LoadData
 * is called.
 */
using Korvath.Engine;
using OlvoStudio.Events;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Play.Collectibles;

/// <summary>The collected amounts per collectible type, with the change channel and the record "CollectibleData".</summary>
public sealed class CollectibleManager : Singleton<CollectibleManager>, ISaveData
{
    public const string Key = "CollectibleData";

    public List<CurrencyItem> currencies = [];
    public List<CollectibleItem> allCollectableItems = [];
    public VoidEvent? onCurrencyChange;

    public string DataKey => Key;

    public static string FilePath => SaveFolder.AppendFilePath(Key);

    protected override void Start() => SetUp();

    /// <summary>Unless the list holds entries, one entry of amount 0 per type but None, in type order.</summary>
    public void SetUp()
    {
        // Existing entries, loaded ones included, are left alone, which makes repeated calls
        // harmless to the amounts.
        if (currencies.Count > 0)
            return;
        foreach (CollectibleItem.Type type in Enum.GetValues<CollectibleItem.Type>())
        {
            if (type != CollectibleItem.Type.None)
                currencies.Add(new CurrencyItem { type = type, amount = 0 });
        }
    }

    /// <summary>The item at the index of the type's value, or null when the list is shorter.</summary>
    public CollectibleItem? ItemOf(CollectibleItem.Type type)
    {
        // The enum value is the list position, so slot 0 belongs to None and CollectibleType1
        // reads slot 1, which needs at least two items.
        int index = (int)type;
        return index >= 0 && index < allCollectableItems.Count ? allCollectableItems[index] : null;
    }

    public void AddAmount(int amount, CollectibleItem.Type type)
    {
        // SetUp must run before Entry: on an empty list Entry would add just the requested type,
        // and SetUp would then skip the others.
        SetUp();
        Entry(type).amount += amount;
        Raise();
    }

    public void RemoveAmount(int amount, CollectibleItem.Type type)
    {
        SetUp();
        CurrencyItem entry = Entry(type);
        // The amount stops at zero: removing 5 from 3 leaves 0, and the channel is still raised.
        entry.amount = Math.Max(0, entry.amount - amount);
        Raise();
    }

    public int GetAmount(CollectibleItem.Type type)
    {
        SetUp();
        return Entry(type).amount;
    }

    public int GetCollectibleType1Amount() => GetAmount(CollectibleItem.Type.CollectibleType1);

    public CurrencyItem? MaxCurrencyItem() => Pick(largest: true);

    public CurrencyItem? MinCurrencyItem() => Pick(largest: false);

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(Key, currencies, FilePath);
        }
        catch (Exception e) when (e is Korvath.Engine.Persistence.SaveFileException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("CollectibleManager: could not save the collected amounts: " + e.Message, this);
        }
    }

    public void LoadData()
    {
        try
        {
            // A successful load replaces the whole list, so entries obtained earlier no longer
            // belong to it. A null result or a caught exception keeps the current list, and the
            // change channel is not raised.
            currencies = EngineSaves.Load(Key, FilePath, currencies) ?? currencies;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or Korvath.Engine.Persistence.SaveFileException)
        {
            Log.Warning("CollectibleManager: could not read the collected amounts, keeping the current ones: " + e.Message, this);
        }
    }

    /// <summary>
    /// Returns the live record, not a copy, so callers change the stored amount through it. An
    /// unknown type gets a new entry at 0, so even reading an amount can lengthen the list.
    /// </summary>
    private CurrencyItem Entry(CollectibleItem.Type type)
    {
        for (int i = 0; i < currencies.Count; i++)
        {
            if (currencies[i].type == type)
                return currencies[i];
        }
        var created = new CurrencyItem { type = type };
        currencies.Add(created);
        return created;
    }

    private CurrencyItem? Pick(bool largest)
    {
        CurrencyItem? best = null;
        for (int i = 0; i < currencies.Count; i++)
        {
            CurrencyItem entry = currencies[i];
            if (entry.type == CollectibleItem.Type.None)
                continue;
            // The strict comparison lets the earliest entry win a tie: with 4, 7, 7 the largest is
            // the second entry. The result stays null if the list has no entry besides None.
            if (best is null || (largest ? entry.amount > best.amount : entry.amount < best.amount))
                best = entry;
        }
        return best;
    }

    private void Raise()
    {
        if (onCurrencyChange != null)
            onCurrencyChange.Raise();
    }
}
