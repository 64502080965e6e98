namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The game's analytics words (the framework's gateway has its own helper for products and power-ups).</summary>
public static class EventHelper
{
    /// <summary>The analytics word of a currency; null for <see cref="CurrencyTypes.Rewarded"/> and unknown values.</summary>
    public static string? CurrencyTypeToEventString(CurrencyTypes type) => type switch
    {
        CurrencyTypes.Coin => "coin",
        CurrencyTypes.Wood => "wood",
        CurrencyTypes.Stone => "stone",
        CurrencyTypes.Ruby => "ruby",
        CurrencyTypes.Bolt => "bolt",
        CurrencyTypes.Engine => "engine",
        CurrencyTypes.Anchor => "anchor",
        CurrencyTypes.Rudder => "rudder",
        CurrencyTypes.MilitaryTag => "tag",
        CurrencyTypes.Ticket => "ticket",
        _ => null,
    };
}
