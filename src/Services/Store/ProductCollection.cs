/*
 * Keeps products in the order they were added, next to an index by id; Add fills both together.
 */
namespace Korvath.Services.Store;

/// <summary>The products the store made available.</summary>
public sealed class ProductCollection
{
    private readonly Dictionary<string, Product> _byId = new(StringComparer.Ordinal);
    private readonly List<Product> _all = [];

    public IReadOnlyList<Product> all => _all;

    public Product? WithID(string id) => _byId.GetValueOrDefault(id);

    internal void Add(Product product)
    {
        // The first product with an id wins; a later duplicate reaches neither collection.
        if (_byId.TryAdd(product.definition.id, product))
            _all.Add(product);
    }
}
