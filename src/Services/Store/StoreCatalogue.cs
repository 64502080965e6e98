using System.Globalization;
using Korvath.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Store;

/// <summary>
/// The stand-in store's price list: "store/catalogue.json" under the persistent data folder, else under the
/// game's assets. Each entry: "id", "type" (Consumable, NonConsumable, Subscription), "price", "currency",
/// "title", "description". Without a file every product is offered at the default price; with one, a product
/// it does not list is unknown to the store.
/// </summary>
public static class StoreCatalogue
{
    public const string RelativePath = "store/catalogue.json";
    public const decimal DefaultPrice = 0.99m;
    public const string DefaultCurrency = "USD";

    /// <summary>One product of the price list.</summary>
    public sealed class Entry
    {
        public string Id { get; init; } = "";

        public ProductType Type { get; init; }

        public decimal Price { get; init; } = DefaultPrice;

        public string Currency { get; init; } = DefaultCurrency;

        public string Title { get; init; } = "";

        public string Description { get; init; } = "";
    }

    /// <summary>The entries of the catalogue file, or null when there is none (or it cannot be read).</summary>
    public static IReadOnlyDictionary<string, Entry>? Load()
    {
        string? path = FindFile();
        if (path is null)
            return null;
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            if (root["products"] is JArray products)
            {
                foreach (var item in products.OfType<JObject>())
                {
                    string id = (string?)item["id"] ?? "";
                    if (id.Length == 0)
                        continue;
                    result[id] = new Entry
                    {
                        Id = id,
                        Type = Enum.TryParse((string?)item["type"], true, out ProductType t) ? t : ProductType.Consumable,
                        Price = item["price"] is { Type: JTokenType.Float or JTokenType.Integer } p ? p.Value<decimal>() : DefaultPrice,
                        Currency = (string?)item["currency"] ?? DefaultCurrency,
                        Title = (string?)item["title"] ?? "",
                        Description = (string?)item["description"] ?? "",
                    };
                }
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"Store stand-in: catalogue {path} unreadable, default prices used: {e.Message}");
            return null;
        }
    }

    /// <summary>The store's metadata for <paramref name="id"/>; null when the catalogue file exists and lacks it.</summary>
    internal static ProductMetadata? MetadataFor(IReadOnlyDictionary<string, Entry>? catalogue, string id)
    {
        if (catalogue is null)
            return Metadata(new Entry { Id = id });
        return catalogue.TryGetValue(id, out Entry? entry) ? Metadata(entry) : null;
    }

    /// <summary>
    /// A readable title for a product the price list gives none: the id's last dotted segment, its words split at
    /// "_" and "-" and capitalised ("com.studio.ruby_pack_1" → "Ruby Pack 1"); the id itself when that leaves nothing.
    /// </summary>
    public static string TitleFromId(string id)
    {
        string last = id[(id.LastIndexOf('.') + 1)..];
        string[] words = last.Split(['_', '-', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return id;
        for (int i = 0; i < words.Length; i++)
            words[i] = char.ToUpperInvariant(words[i][0]) + words[i][1..];
        return string.Join(" ", words);
    }

    /// <summary>"$4.99", "€4.99", "£4.99", else "4.99 CODE".</summary>
    public static string FormatPrice(decimal price, string currency)
    {
        string amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            _ => amount + " " + currency,
        };
    }

    private static ProductMetadata Metadata(Entry entry) => new()
    {
        localizedPrice = entry.Price,
        localizedPriceString = FormatPrice(entry.Price, entry.Currency),
        isoCurrencyCode = entry.Currency,
        localizedTitle = entry.Title.Length > 0 ? entry.Title : TitleFromId(entry.Id),
        localizedDescription = entry.Description,
    };

    private static string? FindFile()
    {
        if (!string.IsNullOrEmpty(Application.persistentDataPath))
        {
            string data = Path.Combine(Application.persistentDataPath, RelativePath);
            if (File.Exists(data))
                return data;
        }
        string assets = Path.Combine(AppContext.BaseDirectory, "assets", RelativePath);
        return File.Exists(assets) ? assets : null;
    }
}
