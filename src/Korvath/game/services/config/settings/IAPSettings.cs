namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The store products; the boot hands them to the purchase adapter.</summary>
public sealed class IAPSettings : Settings
{
    public List<ProductContainer> productList = [];
}
