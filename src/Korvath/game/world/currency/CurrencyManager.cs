using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The wallet: the balance of every currency for the whole process, with earning, spending and the
/// affordability tests prices use. So far the balances live in memory only; the "currencies" store, the
/// currency items and the income multipliers come with the world economy.
/// </summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    /// <summary>The balance the advertisement pseudo-currency is held at, so that prices in it always pass.</summary>
    public const float RewardedBalance = 9999f;

    private static Dictionary<CurrencyTypes, float>? _currencyCounts;
    private static object? _countsHost;

    /// <summary>After every change of a balance: the currency, its new balance and whether it grew.</summary>
    public static event Action<CurrencyTypes, float, bool>? onCurrencyChanged;

    /// <summary>After every earning: the currency, the amount earned and true.</summary>
    public static event Action<CurrencyTypes, float, bool>? onCurrencyGained;

    /// <summary>The coin balance.</summary>
    public static float TotalCoin => Balance(CurrencyTypes.Coin);

    // The balances belong to the process; each engine host (a test process runs many) starts its own.
    private static Dictionary<CurrencyTypes, float> Counts
    {
        get
        {
            if (_currencyCounts is null || !ReferenceEquals(_countsHost, EngineHost.Current))
            {
                _currencyCounts = new Dictionary<CurrencyTypes, float> { [CurrencyTypes.Rewarded] = RewardedBalance };
                _countsHost = EngineHost.Current;
            }
            return _currencyCounts;
        }
    }

    public static void EarnCurrency(CurrencyTypes type, float amount)
    {
        float balance = Balance(type) + amount;
        Counts[type] = balance;
        onCurrencyChanged?.Invoke(type, balance, true);
        onCurrencyGained?.Invoke(type, amount, true);
    }

    public static void EarnCurrency(CurrencyGroup group) => EarnCurrency(group.currencyType, group.value);

    /// <summary>Takes the amount when the balance covers it; false and no change otherwise.</summary>
    public static bool SpendCurrency(CurrencyTypes type, float amount)
    {
        if (!HasCurrency(type, amount))
            return false;
        float balance = Balance(type) - amount;
        Counts[type] = balance;
        onCurrencyChanged?.Invoke(type, balance, false);
        return true;
    }

    public static bool SpendCurrency(CurrencyGroup group) => SpendCurrency(group.currencyType, group.value);

    /// <summary>Whether the balance covers <paramref name="howMuch"/> (equality passes).</summary>
    public static bool HasCurrency(CurrencyTypes type, float howMuch) => howMuch <= Balance(type);

    public static bool HasCurrency(CurrencyGroup group) => HasCurrency(group.currencyType, group.value);

    /// <summary>Whether every group of a price is covered, each on its own.</summary>
    public static bool HasCurrency(CostGroup cost)
    {
        if (!HasCurrency(cost.mainCurrencyGroup))
            return false;
        List<CurrencyGroup>? more = cost.multipleCurrencyGroup;
        if (more is null)
            return true;
        for (int i = 0; i < more.Count; i++)
        {
            if (more[i] is { } group && !HasCurrency(group))
                return false;
        }
        return true;
    }

    /// <summary>The balance; 0 for a currency never held.</summary>
    public float GetCurrentCurrencyAmount(CurrencyTypes type) => Balance(type);

    private static float Balance(CurrencyTypes type) => Counts.TryGetValue(type, out float balance) ? balance : 0f;
}
