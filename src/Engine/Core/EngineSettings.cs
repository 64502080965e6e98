using Newtonsoft.Json.Linq;

namespace Korvath.Engine;

/// <summary>
/// Project-wide engine settings from "assets/settings/engine.json": tags, layer names, named input buttons
/// and the physics layer matrix. Built-in tags and layers are always present.
/// </summary>
public static class EngineSettings
{
    private static readonly string[] BuiltInTags = ["Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];
    private static readonly HashSet<string> Tags = new(StringComparer.Ordinal);
    private static readonly string[] LayerNames = new string[32];
    private static JObject _raw = new();

    static EngineSettings() => ApplyDefaults();

    /// <summary>Folder holding the shipped assets (default: "assets" beside the binaries).</summary>
    public static string AssetsRoot { get; private set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The settings document, for modules that own a section of it ("buttons", "physics").</summary>
    public static JObject Raw => _raw;

    public static IReadOnlyCollection<string> AllTags => Tags;

    public static bool IsTag(string tag) => tag is not null && Tags.Contains(tag);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? LayerNames[layer] ?? string.Empty : string.Empty;

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (LayerNames[i] == name)
                return i;
        return -1;
    }

    /// <summary>Adds tags at run time (tests and tools); shipped games list them in the settings file.</summary>
    public static void AddTag(string tag) => Tags.Add(tag);

    internal static void Load(string assetsRoot)
    {
        AssetsRoot = assetsRoot;
        ApplyDefaults();
        var path = Path.Combine(assetsRoot, "settings", "engine.json");
        if (!File.Exists(path))
            return;
        try
        {
            _raw = JObject.Parse(File.ReadAllText(path));
            if (_raw["tags"] is JArray tags)
                foreach (var t in tags)
                    if (t.Type == JTokenType.String)
                        Tags.Add((string)t!);
            if (_raw["layers"] is JArray layers)
                for (int i = 0; i < Math.Min(32, layers.Count); i++)
                    if (layers[i].Type == JTokenType.String && ((string)layers[i]!).Length > 0)
                        LayerNames[i] = (string)layers[i]!;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or IOException or InvalidCastException)
        {
            Log.Error($"EngineSettings: {path} is unreadable, using built-in tags and layers. {e.Message}");
        }
    }

    private static void ApplyDefaults()
    {
        Tags.Clear();
        foreach (var t in BuiltInTags)
            Tags.Add(t);
        Array.Clear(LayerNames);
        LayerNames[0] = "Default";
        LayerNames[1] = "TransparentFX";
        LayerNames[2] = "Ignore Raycast";
        LayerNames[4] = "Water";
        LayerNames[5] = "UI";
        _raw = new JObject();
    }
}

/// <summary>A set of layers as a bit mask.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static int NameToLayer(string layerName) => EngineSettings.NameToLayer(layerName);

    public static string LayerToName(int layer) => EngineSettings.LayerToName(layer);

    /// <summary>Mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = EngineSettings.NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
