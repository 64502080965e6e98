namespace Korvath.Services.Store;

/// <summary>The store's localised texts and price of a product.</summary>
public sealed class ProductMetadata
{
    public decimal localizedPrice { get; init; }

    public string localizedPriceString { get; init; } = "";

    public string isoCurrencyCode { get; init; } = "";

    public string localizedTitle { get; init; } = "";

    public string localizedDescription { get; init; } = "";
}
