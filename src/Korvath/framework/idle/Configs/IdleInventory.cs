using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Events;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Configs;

/// <summary>
/// The idle kit's money store: the total of every kit currency by its id, saved in the kit's inventory
/// file after every change, with a currency-changed channel. For now it holds only the money; the kit's
/// buildings and characters join it with the kit.
/// </summary>
[ExecutionOrder(-10)]
public sealed class IdleInventory : Singleton<IdleInventory>
{
    /// <summary>Key of the totals inside the inventory file.</summary>
    public const string CurrenciesKey = "currencies";

    /// <summary>Raised with the currency whose total changed.</summary>
    public ObjectEvent? onCurrencyChanged;

    private Dictionary<string, int> _currencies = new(StringComparer.Ordinal);
    private bool _loaded;

    /// <summary>The inventory file, relative to the persistent data folder.</summary>
    public static string FilePath => IdleFiles.GetFilePathBy(IdleFiles.Type.Inventory);

    /// <summary>Adds <paramref name="amount"/> to the total of <paramref name="currency"/>, saves at once and raises the channel.</summary>
    public static void EarnCurrency(int amount, Currency currency)
    {
        var inventory = Instance;
        if (inventory is null || currency == null)
            return;
        inventory.Load();
        inventory._currencies.TryGetValue(currency.id, out int total);
        inventory._currencies[currency.id] = total + amount;
        inventory.Save();
        if (inventory.onCurrencyChanged != null)
            inventory.onCurrencyChanged.Raise(currency);
    }

    /// <summary>The stored total of <paramref name="currency"/> (0 when it has none).</summary>
    public static int GetCurrency(Currency currency)
    {
        var inventory = Instance;
        if (inventory is null || currency == null)
            return 0;
        inventory.Load();
        return inventory._currencies.GetValueOrDefault(currency.id);
    }

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(Instance, this))
            Load();
    }

    private void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        try
        {
            var stored = Korvath.Engine.Persistence.SaveFiles.Load(CurrenciesKey, FilePath, _currencies);
            if (stored is not null)
                _currencies = new Dictionary<string, int>(stored, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("IdleInventory: the inventory file could not be read, starting empty: " + e.Message, this);
        }
    }

    private void Save()
    {
        try
        {
            Korvath.Engine.Persistence.SaveFiles.Save(CurrenciesKey, _currencies, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error("IdleInventory: could not save the inventory: " + e.Message, this);
        }
    }
}
