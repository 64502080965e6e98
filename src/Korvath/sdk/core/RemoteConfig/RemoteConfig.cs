using BrevantSDK.Core.Utilities;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace BrevantSDK.Core.RemoteConfig;

/// <summary>
/// Makes a typed record of T from the fetched key/value texts and turns a record back into a table for the
/// defaults. The held record is replaced, never changed in place; a fetch that does not convert leaves it as it was.
/// </summary>
public class RemoteConfig<T> : IRemoteConfig
    where T : class, new()
{
    private T? _configs;

    /// <summary>The held record; a defaults record is made and kept on the first read.</summary>
    public T Configs
    {
        get => _configs ??= new T();
        set => _configs = value;
    }

    object IRemoteConfig.Configs
    {
        get => Configs;
        set => Configs = (T)value;
    }

    /// <summary>Replaces the record with one read from the table (keys naming no member are ignored).</summary>
    /// <exception cref="JsonException">A value does not convert; logged, and the held record stays.</exception>
    public void Set(IDictionary<string, object?> table)
    {
        try
        {
            string text = JsonConvert.SerializeObject(table);
            T next = JsonConvert.DeserializeObject<T>(text) ?? new T();
            _configs = next;
        }
        catch (JsonException e)
        {
            BrevantLogger.LogException(e);
            throw;
        }
    }

    /// <summary>The record as a table from its JSON keys to plain values; members without value left out.</summary>
    /// <exception cref="JsonException">The record cannot be written; logged.</exception>
    public Dictionary<string, object?> ToDictionary()
    {
        try
        {
            string text = JsonConvert.SerializeObject(Configs);
            return ToMap(JObject.Parse(text));
        }
        catch (JsonException e)
        {
            BrevantLogger.LogException(e);
            throw;
        }
    }

    private static object? ToPlain(JToken token) => token switch
    {
        JObject o => ToMap(o),
        JArray a => a.Select(ToPlain).ToList(),
        JValue v => v.Value,
        _ => token.ToString(),
    };

    private static Dictionary<string, object?> ToMap(JObject o)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (JProperty p in o.Properties())
            map[p.Name] = ToPlain(p.Value);
        return map;
    }
}
