using BrevantSDK.Core.Utilities;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>
/// Builder of event parameters. The table travels as one JSON object text in "values" (made by
/// <see cref="ToJson"/>), beside free text in "customData".
/// </summary>
public class Params : IJson
{
    /// <summary>The parameter table as JSON object text, written by <see cref="ToJson"/>.</summary>
    public string values = "";

    public string customData = "";

    private IDictionary<string, object?> _keyValues = new OrderedDictionary<string, object?>();

    public static Params New() => new();

    /// <summary>A builder over <paramref name="table"/> itself (not a copy) when it holds an entry; else an empty one.</summary>
    public static Params New(IDictionary<string, object?>? table)
    {
        var p = new Params();
        try
        {
            if (table is { Count: > 0 })
                p._keyValues = table;
        }
        catch (InvalidOperationException)
        {
            // A table that cannot even report its size: the empty builder is the safe answer.
        }
        return p;
    }

    public Params Set(string key, string? value) => Put(key, value);

    public Params Set(string key, int value) => Put(key, value);

    public Params Set(string key, double value) => Put(key, value);

    public Params Set(string key, float value) => Put(key, value);

    public Params Set(string key, long value) => Put(key, value);

    public Params Set(string key, bool value) => Put(key, value);

    public Params Set(string customData)
    {
        this.customData = customData ?? "";
        return this;
    }

    /// <summary>Writes the table into "values", then returns this builder's JSON; null when it cannot be written.</summary>
    public string? ToJson()
    {
        try
        {
            values = MiniJson.Serialize(_keyValues);
            return FieldJson.ToJson(this);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            BrevantLogger.LogException(e);
            return null;
        }
    }

    private Params Put(string key, object? value)
    {
        _keyValues[key] = value;
        return this;
    }
}
