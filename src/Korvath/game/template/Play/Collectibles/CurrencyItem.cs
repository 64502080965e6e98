namespace _Game.Scripts.Play.Collectibles;

/// <summary>The collected amount of one collectible type.</summary>
public class CurrencyItem
{
    public CollectibleItem.Type type;
    public int amount;
}
