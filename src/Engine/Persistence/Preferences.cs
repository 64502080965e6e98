using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Engine.Persistence;

/// <summary>
/// Small typed key-value settings (volumes, flags, last seen versions) kept in memory and stored in
/// "&lt;data&gt;/prefs.json". The file is read on first use and written whole by <see cref="Save"/>,
/// which the host also calls at quit. Safe to call from any thread.
/// </summary>
/// <remarks>
/// A file that cannot be read at load (permissions, a lock, a folder in its place) is left exactly as it
/// is and never written over in that run; a file whose content is broken is kept aside under a stamped name.
/// File shape: <c>{"key":{"type":"int","value":3},"other":{"type":"string","value":"x"}}</c>, type one of
/// "int", "float", "string". A key holds one type at a time; a getter of another type returns its default.
/// </remarks>
public static class Preferences
{
    internal const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Store = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static bool _warnedNoFolder;

    // The file was there but could not be read at load: its content is unknown, so it is never written over.
    private static string? _unreadable;

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Store.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Store.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Store.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.String! : defaultValue;
        }
    }

    /// <summary>Stores a string; null is stored as "".</summary>
    public static void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Store.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            Store.Remove(key);
        }
    }

    /// <summary>Removes every key from memory; the file follows at the next <see cref="Save"/>.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            Store.Clear();
        }
    }

    /// <summary>
    /// Writes the whole store to "prefs.json" atomically. Does nothing if the store was never touched
    /// (the file on disk is then already what memory would hold), nor when the file could not be read at
    /// load (its settings are still in it; this run's changes stay in memory). A failed write is logged,
    /// never thrown: this runs at quit.
    /// </summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!_loaded)
                return;
            string? path = FilePath();
            if (path is null)
                return;
            if (_unreadable is not null)
            {
                Log.Warning("Preferences: not saved: '" + path + "' could not be read at start (" + _unreadable + ") and is left as it is.");
                return;
            }
            try
            {
                StoredFile.Write(path, Encoding.UTF8.GetBytes(Serialize()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Exception("Preferences: could not write '" + path + "'.", e);
            }
        }
    }

    /// <summary>Drops the in-memory store so the next host reads its own folder.</summary>
    internal static void ResetForHost()
    {
        lock (Gate)
        {
            Store.Clear();
            _loaded = false;
            _warnedNoFolder = false;
            _unreadable = null;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            Store[key] = entry;
        }
    }

    private static string? FilePath()
    {
        string root = PersistencePaths.Root;
        if (string.IsNullOrEmpty(root))
        {
            if (!_warnedNoFolder)
            {
                _warnedNoFolder = true;
                Log.Warning("Preferences: no persistent data folder is set; preferences live in memory only.");
            }
            return null;
        }
        return Path.Combine(Path.GetFullPath(root), FileName);
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        string? path = FilePath();
        if (path is null)
            return;

        StoredFileContent content = StoredFile.Read(path);
        switch (content.Status)
        {
            case StoredFileStatus.Missing:
                return;
            case StoredFileStatus.Unreadable:
                // Maybe fine later (a lock, permissions): keep the file exactly as it is and run on defaults.
                _unreadable = content.Problem;
                Log.Error("Preferences: could not read '" + path + "' (" + content.Problem + "); using defaults, and the file is left as it is: nothing is saved over it in this run.");
                return;
            case StoredFileStatus.TooLarge:
                KeepAside(path, content.Problem);
                return;
        }

        if (!TryParse(content.Text))
        {
            Store.Clear();
            KeepAside(path, "it is corrupt");
        }
    }

    private static bool TryParse(string text)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            if (JToken.ReadFrom(reader) is not JObject root)
                return false;
            foreach (var property in root.Properties())
            {
                if (property.Value is not JObject item || item["value"] is not JValue value)
                    return false;
                switch ((string?)item["type"])
                {
                    case "int" when value.Type == JTokenType.Integer:
                        Store[property.Name] = new Entry(Kind.Int, (int)value, 0f, null);
                        break;
                    case "float" when value.Type is JTokenType.Float or JTokenType.Integer:
                        Store[property.Name] = new Entry(Kind.Float, 0, (float)value, null);
                        break;
                    case "float" when value.Type == JTokenType.String && float.TryParse((string?)value, NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                        // Non-finite floats are written as the strings "NaN", "Infinity", "-Infinity".
                        Store[property.Name] = new Entry(Kind.Float, 0, special, null);
                        break;
                    case "string" when value.Type == JTokenType.String:
                        Store[property.Name] = new Entry(Kind.String, 0, 0f, (string)value!);
                        break;
                    default:
                        return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or OverflowException or FormatException or InvalidCastException or ArgumentException)
        {
            return false;
        }
    }

    private static void KeepAside(string path, string problem)
    {
        try
        {
            string aside = StoredFile.KeepAside(path);
            Log.Warning("Preferences: '" + path + "' cannot be used (" + problem + "); starting empty, the bad file is kept as '" + aside + "'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved: then it must not be written over either.
            _unreadable = problem + ", and it could not be moved aside";
            Log.Error("Preferences: '" + path + "' cannot be used (" + problem + ") and could not be moved aside (" + e.Message + "); starting empty, nothing is saved over it in this run.");
        }
    }

    private static string Serialize()
    {
        var sb = new StringBuilder(64 + Store.Count * 32);
        using var sw = new StringWriter(sb, CultureInfo.InvariantCulture);
        using var writer = new JsonTextWriter(sw) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture };
        writer.WriteStartObject();
        foreach (var pair in Store)
        {
            writer.WritePropertyName(pair.Key);
            writer.WriteStartObject();
            writer.WritePropertyName("type");
            switch (pair.Value.Kind)
            {
                case Kind.Int:
                    writer.WriteValue("int");
                    writer.WritePropertyName("value");
                    writer.WriteValue(pair.Value.Int);
                    break;
                case Kind.Float:
                    writer.WriteValue("float");
                    writer.WritePropertyName("value");
                    writer.WriteValue(pair.Value.Float);
                    break;
                default:
                    writer.WriteValue("string");
                    writer.WritePropertyName("value");
                    writer.WriteValue(pair.Value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
        return sb.ToString();
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
