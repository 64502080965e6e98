using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace Korvath.Content.Scenes;

/// <summary>
/// The exchanger's trades and the shops' floating indicators, from Resources/Shops/Shops.json; a broken value
/// is repaired with one log line, a broken trade is dropped.
/// </summary>
public sealed class ShopsTuning
{
    public const string ResourcePath = "Shops/Shops";

    /// <summary>How close (metres) the player stands to the exchanger's counter for its popup.</summary>
    public float exchangerRadius = 2f;

    /// <summary>The exchanger's counter pad, relative to its zone.</summary>
    public float[] exchangerPadOffset = [0f, 0f, 0f];

    /// <summary>Height of the indicators' rest point above the shop's ground.</summary>
    public float indicatorHeight = 3.4f;

    public List<Trade> trades = [];

    public sealed class Trade
    {
        public int give;
        public float giveAmount;
        public int get;
        public float getAmount;
    }

    public static Vector3 Point(float[]? xyz) => Content.Prefabs.CastTuning.Point(xyz);

    public static ShopsTuning Load()
    {
        ShopsTuning? loaded = Resources.LoadJson<ShopsTuning>(ResourcePath);
        if (loaded is null)
        {
            Log.Warning("Shops: " + ResourcePath + " is missing or unreadable; the exchanger has no trades.");
            return new ShopsTuning();
        }
        loaded.Validate();
        return loaded;
    }

    /// <summary>Repairs what would break the shops: a trade of an unknown currency or without amounts goes.</summary>
    public void Validate()
    {
        trades ??= [];
        exchangerPadOffset ??= [0f, 0f, 0f];
        if (!(exchangerRadius > 0.5f))
        {
            Log.Warning("Shops: exchangerRadius " + exchangerRadius + " is too small; 2 m is used.");
            exchangerRadius = 2f;
        }
        if (!float.IsFinite(indicatorHeight) || indicatorHeight < 0f)
        {
            Log.Warning("Shops: indicatorHeight " + indicatorHeight + " is not a height; 3.4 m is used.");
            indicatorHeight = 3.4f;
        }
        for (int i = trades.Count - 1; i >= 0; i--)
        {
            Trade? t = trades[i];
            string? fault = t is null ? "is empty"
                : !Tradable(t.give) || !Tradable(t.get) ? "names a currency the exchanger does not trade"
                : t.give == t.get ? "gives back what it takes"
                : !(t.giveAmount > 0f) || !(t.getAmount > 0f) || !float.IsFinite(t.giveAmount) || !float.IsFinite(t.getAmount) ? "has no amounts"
                : null;
            if (fault is null)
                continue;
            Log.Warning("Shops: trade " + i + " " + fault + "; it is left out.");
            trades.RemoveAt(i);
        }
    }

    // Only the soft currencies change hands; boat parts, tags, tickets and the advertisement price do not.
    private static bool Tradable(int type) => type >= (int)CurrencyTypes.Coin && type <= (int)CurrencyTypes.Bolt;

    /// <summary>The trades as the exchanger's data asset.</summary>
    public ExchangeData ToData()
    {
        var data = new ExchangeData { name = "exchange_data" };
        for (int i = 0; i < trades.Count; i++)
        {
            Trade t = trades[i];
            data.exchangeParts.Add(new ExchangePart
            {
                cost = new CurrencyGroup((CurrencyTypes)t.give, t.giveAmount),
                value = new CurrencyGroup((CurrencyTypes)t.get, t.getAmount),
            });
        }
        return data;
    }
}
