namespace Korvath.Services.Store;

/// <summary>A product as the store knows it: definition, texts and price, and the receipt of its last purchase.</summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, ProductMetadata metadata)
    {
        this.definition = definition;
        this.metadata = metadata;
    }

    public ProductDefinition definition { get; }

    public ProductMetadata metadata { get; }

    /// <summary>The receipt (JSON text) of the product's last purchase; null while it has none.</summary>
    public string? receipt { get; internal set; }

    public string? transactionID { get; internal set; }

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}
