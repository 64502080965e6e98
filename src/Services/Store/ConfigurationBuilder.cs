/*
 * Collects product definitions and an optional deferred-purchase listener for the store's start,
 * with each adding or setting method returning the same builder so calls can be chained. Products
 * enter the list only through AddProduct, which keeps their ids unique.
 */
namespace Korvath.Services.Store;

/// <summary>The products and listeners the store is started with.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = [];

    private ConfigurationBuilder(StandardPurchasingModule module) => Module = module;

    public StandardPurchasingModule Module { get; }

    public IReadOnlyList<ProductDefinition> products => _products;

    /// <summary>Google Play's deferred-purchase listener, set before the store starts.</summary>
    public Action<Product>? GooglePlayDeferredPurchaseListener { get; private set; }

    public static ConfigurationBuilder Instance(StandardPurchasingModule module) => new(module);

    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        // The last definition of an id wins: adding "gems" as Consumable and then as Subscription
        // leaves one entry, the Subscription, at the end of the list.
        _products.RemoveAll(p => p.id == id);
        _products.Add(new ProductDefinition(id, type));
        return this;
    }

    public ConfigurationBuilder AddProducts(IEnumerable<ProductDefinition> definitions)
    {
        foreach (var d in definitions)
            AddProduct(d.id, d.type);
        return this;
    }

    public ConfigurationBuilder SetGooglePlayDeferredPurchaseListener(Action<Product> listener)
    {
        GooglePlayDeferredPurchaseListener = listener;
        return this;
    }
}
