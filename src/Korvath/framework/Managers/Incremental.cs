namespace OlvoStudio.Managers;

/// <summary>An upgrade price of the level template: the price paid last, the next price and the level.</summary>
public sealed class Incremental
{
    public int oldPrice;
    public int price;
    public int level;
}
