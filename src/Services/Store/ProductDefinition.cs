namespace Korvath.Services.Store;

/// <summary>A product the game asks the store for: its id and type.</summary>
public sealed class ProductDefinition(string id, ProductType type)
{
    public string id { get; } = id;

    public ProductType type { get; } = type;
}
