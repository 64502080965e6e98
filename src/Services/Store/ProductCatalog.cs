/*
 * Turns the entries of StoreCatalogue into product definitions, carrying over only id and type,
 * and builds a new list on each load.
 */
namespace Korvath.Services.Store;

/// <summary>The product catalogue kept in the build (the store's catalogue file).</summary>
public sealed class ProductCatalog
{
    private ProductCatalog(IReadOnlyList<ProductDefinition> products) => allProducts = products;

    public IReadOnlyList<ProductDefinition> allProducts { get; }

    public static ProductCatalog LoadDefaultCatalog()
    {
        var list = new List<ProductDefinition>();
        var entries = StoreCatalogue.Load();
        // Without a catalogue the result is an empty list, not null.
        if (entries is not null)
            foreach (var entry in entries.Values)
                list.Add(new ProductDefinition(entry.Id, entry.Type));
        return new ProductCatalog(list);
    }
}
