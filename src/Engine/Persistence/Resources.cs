using System.Text;
using Korvath.Engine.Json;
using Korvath.Engine.Persistence;

namespace Korvath.Engine;

/// <summary>
/// Read-only game data under <see cref="AssetsRoot"/>/resources: data assets (settings, event
/// channels, databases) and plain JSON records. Data assets are cached one instance per (type, path)
/// for the run, so a runtime write is seen by every reader and channels keep their listeners. A missing
/// asset gives null, a warning once per path, and is not cached, so a later call tries again. Nothing is
/// ever written back. Safe to call from any thread.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(Type Type, string Path), DataAsset> Cache = [];
    private static readonly HashSet<string> WarnedMissing = new(StringComparer.Ordinal);
    private static string _assetsRoot = DefaultAssetsRoot;

    private static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The assets folder (default: "assets" beside the executable). Setting it clears the cache.</summary>
    public static string AssetsRoot
    {
        get => _assetsRoot;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (Gate)
            {
                _assetsRoot = value;
                Cache.Clear();
                WarnedMissing.Clear();
            }
        }
    }

    /// <summary>
    /// The data asset at "resources/&lt;path&gt;.json": a new <typeparamref name="T"/> filled by
    /// <see cref="FieldJson.FromJsonOverwrite"/> on first use, the same instance afterwards. Null when the
    /// file is missing. A malformed file is logged as an error and gives an instance with its defaults
    /// (cached like any other, so the game keeps one shared instance).
    /// </summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or climbs out with "..".</exception>
    public static T? Load<T>(string path)
        where T : DataAsset, new()
    {
        string key = Normalize(path);
        lock (Gate)
        {
            if (Cache.TryGetValue((typeof(T), key), out DataAsset? cached))
                return (T)cached;
        }

        string? text = ReadAsset(key, ".json");
        if (text is null)
            return null;

        var asset = new T();
        try
        {
            FieldJson.FromJsonOverwrite(text, asset);
        }
        catch (ArgumentException e)
        {
            Log.Error("Resources: '" + key + ".json' is not valid JSON (" + e.Message + "); " + typeof(T).Name + " keeps its defaults.");
        }
        if (string.IsNullOrEmpty(asset.name))
            asset.name = LastSegment(key);

        lock (Gate)
        {
            // Another thread may have loaded it meanwhile: the first instance stays the only one.
            if (Cache.TryGetValue((typeof(T), key), out DataAsset? raced))
                return (T)raced;
            Cache[(typeof(T), key)] = asset;
            return asset;
        }
    }

    /// <summary>A fresh record read from "resources/&lt;path&gt;.json" on every call; null when missing or malformed.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or climbs out with "..".</exception>
    public static T? LoadJson<T>(string path)
        where T : class, new()
    {
        string key = Normalize(path);
        string? text = ReadAsset(key, ".json");
        if (text is null)
            return null;
        try
        {
            return FieldJson.FromJson<T>(text);
        }
        catch (ArgumentException e)
        {
            Log.Error("Resources: '" + key + ".json' cannot be read as " + typeof(T).Name + " (" + e.Message + ").");
            return null;
        }
    }

    /// <summary>The text of "resources/&lt;path&gt;" (the path includes its extension); null when missing.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or climbs out with "..".</exception>
    public static string? LoadText(string path) => ReadAsset(Normalize(path), "");

    /// <summary>Forgets every loaded asset and restores the default assets folder.</summary>
    internal static void ResetForHost()
    {
        lock (Gate)
        {
            Cache.Clear();
            WarnedMissing.Clear();
            _assetsRoot = DefaultAssetsRoot;
        }
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/');
    }

    private static string? ReadAsset(string key, string extension)
    {
        string folder = Path.Combine(AssetsRoot, "resources");
        string file = PersistencePaths.ResolveUnder(folder, key + extension, allowEmpty: false);
        try
        {
            if (File.Exists(file))
                return File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Resources: could not read '" + key + extension + "' (" + e.Message + ").");
            return null;
        }

        bool first;
        lock (Gate)
            first = WarnedMissing.Add(key + extension);
        if (first)
            Log.Warning("Resources: no asset at '" + key + extension + "'.");
        return null;
    }

    private static string LastSegment(string key)
    {
        int slash = key.LastIndexOf('/');
        return slash < 0 ? key : key[(slash + 1)..];
    }
}
