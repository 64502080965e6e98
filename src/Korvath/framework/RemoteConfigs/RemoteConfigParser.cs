/*
 * Turns the flat remote keys of one prefix into nested tables: id, then property, then level.
 * RemoteConfigData.Initialize calls Create on the shared instance of each concrete parser, which
 * supplies only the prefix and the id pattern. Create first collects the ids through ParseIdList
 * and ParseId, then rebuilds every possible key from prefix, id and property word, and passes the
 * values it finds to CreateProperty. A new property word must therefore be known both to the enum
 * and to the id patterns.
 */
using System.Globalization;
using System.Runtime.Serialization;
using System.Text.RegularExpressions;
using Korvath.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using OlvoStudio.Utilities.Extensions;

namespace OlvoStudio.RemoteConfigs;

/// <summary>
/// Shared parsing of flat idle keys "{prefix}_{id}_{property word}", each holding a JSON table of levels
/// ("lvl_1", "lvl_2", …). One parser object per concrete type, made on first use. Parsing never fails
/// outward: a step that meets an error returns what it built so far.
/// </summary>
public abstract class RemoteConfigParser<T> : IRemoteConfigParser
    where T : RemoteConfigParser<T>, new()
{
    [ProcessWide("a stateless parser per record type, made on first use; a generic type cannot hold a [StaticReset]")]
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    public abstract string Prefix { get; set; }

    /// <summary>
    /// Must agree with Prefix: the pattern finds the ids, but Create looks the values up under
    /// Prefix.
    /// </summary>
    public abstract string RegexId { get; set; }

    /// <summary>The id in <paramref name="input"/>: the first match of <see cref="RegexId"/>, or null.</summary>
    /// <exception cref="ArgumentException"><see cref="RegexId"/> is empty.</exception>
    public virtual string? ParseId(string input)
    {
        if (string.IsNullOrEmpty(RegexId))
            throw new ArgumentException("RegexId cannot be empty");
        // A match that takes over a second throws RegexMatchTimeoutException, which ParseIdList
        // catches.
        MatchCollection matches = Regex.Matches(input, RegexId, RegexOptions.Singleline | RegexOptions.ExplicitCapture, TimeSpan.FromSeconds(1));
        return matches.Count == 0 ? null : matches[0].Value;
    }

    public HashSet<string?> ParseIdList(IDictionary<string, object?> remotes)
    {
        // A set, because an id usually appears in several keys: "building_farm_buy" and
        // "building_farm_input_capacity" add "farm" once. Keys that don't match add a single null,
        // which Create skips.
        var ids = new HashSet<string?>();
        try
        {
            foreach (string key in remotes.Keys)
            {
                if (string.IsNullOrEmpty(key))
                    continue;
                ids.Add(ParseId(key));
            }
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            Log.Warning("RemoteConfigParser: reading the " + Prefix + " ids stopped: " + e.Message);
        }
        return ids;
    }

    public IdleRemotePropertyDictionary? CreateProperty(IdleRemotePropertyType propertyType, object? jsonObject)
    {
        try
        {
            // The value may be JSON text or an already parsed object; the latter goes through
            // JToken to reach the same table type.
            Dictionary<string, IdleRemoteItem>? table = jsonObject is string text
                ? JsonConvert.DeserializeObject<Dictionary<string, IdleRemoteItem>>(text)
                : jsonObject is null ? null : JToken.FromObject(jsonObject).ToObject<Dictionary<string, IdleRemoteItem>>();
            if (table is null || table.Count == 0)
                return null;

            var levels = new Dictionary<int, IdleRemoteItem>();
            foreach (KeyValuePair<string, IdleRemoteItem> entry in table)
            {
                // "lvl_3" and a bare "3" both give level 3. Names that are not numbers, and level
                // -1, are dropped without a warning; if two names give the same level, the first
                // one read stays.
                string number = entry.Key.Replace("lvl" + "_", "", StringComparison.Ordinal);
                if (int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level != -1)
                    levels.TryAdd(level, entry.Value);
            }
            // Wrapped as a one-property table so that Create can store it directly as a new id's
            // entry or merge it into an existing one.
            return new IdleRemotePropertyDictionary { [propertyType] = levels };
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException)
        {
            // Unreadable JSON gives an empty table, whereas a null or empty value gives null.
            // Create skips only null, so an id with unreadable levels can still appear in the
            // result.
            Log.Warning("RemoteConfigParser: the " + propertyType + " levels could not be read: " + e.Message);
            return [];
        }
    }

    public virtual IdleRemoteItems Create(IDictionary<string, object?> remotes)
    {
        var items = new IdleRemoteItems();
        try
        {
            IdleRemotePropertyType[] types = TypeExtensions.Values<IdleRemotePropertyType>();
            foreach (string? id in ParseIdList(remotes))
            {
                // Keys without an id name no property of any id.
                if (id is null)
                    continue;
                string basis = Prefix + "_" + id;
                for (int i = 0; i < types.Length; i++)
                {
                    // For id "farm" and InputCapacity this gives "building_farm_input_capacity";
                    // most combinations usually have no remote value and are passed over.
                    string key = basis + "_" + KeyWord(types[i]);
                    if (!remotes.TryGetValue(key, out object? value))
                        continue;
                    IdleRemotePropertyDictionary? table = CreateProperty(types[i], value);
                    if (table is null)
                        continue;
                    // The first property found creates the id's entry; later ones are merged into
                    // it, since assigning again would lose the earlier properties.
                    if (items.TryGetValue(id, out IdleRemotePropertyDictionary? existing))
                        existing.TryAdd(types[i], table);
                    else
                        items[id] = table;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("RemoteConfigParser: reading the " + Prefix + " values stopped: " + e.Message);
        }
        return items;
    }

    /// <summary>
    /// Takes the word from the EnumMember attribute, so InputCapacity gives "input_capacity"; a
    /// member without one falls back to its C# name.
    /// </summary>
    private static string KeyWord(IdleRemotePropertyType type) =>
        type.GetAttributeOfType<EnumMemberAttribute>()?.Value ?? type.ToString();
}
