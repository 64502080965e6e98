using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One currency's data: the pickup template, the widget icon, what one piece is worth and whether it exists as single pieces.</summary>
public sealed class CurrencyItem : DataAsset
{
    public CurrencyTypes currencyType;

    /// <summary>Template of one pickup piece, spawned from the pool.</summary>
    public WorldCurrency? worldPrefab;

    public Sprite? icon;

    /// <summary>What one piece is worth when nothing else is said; also what a showcased first piece and a unique refund credit.</summary>
    public float value = 1f;

    /// <summary>The currency exists as single pieces (the boat parts).</summary>
    public bool isUnique;
}
