namespace Korvath.Engine.Rendering;

/// <summary>
/// One of the shaders the desktop backend draws ("Lit", "Unlit", "Rim", "ImageSlide", "UI/Default",
/// "UI/RectHole", "UI/CircleIris", "UI/Shine"). Shaders are looked up by name; property names map to ids that
/// stay the same for the whole process (they are never persisted).
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>Every shader name the backend knows.</summary>
    public static readonly IReadOnlyList<string> BuiltInNames = ["Lit", "Unlit", "Rim", "ImageSlide", "UI/Default", "UI/RectHole", "UI/CircleIris", "UI/Shine"];

    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> WarnedNames = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = [string.Empty];

    private Shader(string name)
    {
        this.name = name;
        renderQueue = name.StartsWith("UI/", StringComparison.Ordinal) ? 3000 : 2000;
    }

    /// <summary>Default queue of materials using this shader: 2000 for geometry, 3000 for UI.</summary>
    public int renderQueue { get; }

    public bool isSupported => true;

    /// <summary>The named built-in shader, or null (with one warning per name) for any other name.</summary>
    public static Shader? Find(string name)
    {
        lock (ByName)
        {
            if (ByName.TryGetValue(name ?? string.Empty, out var s) && !s._destroyed)
                return s;
            for (int i = 0; i < BuiltInNames.Count; i++)
            {
                if (BuiltInNames[i] == name)
                {
                    s = new Shader(name);
                    ByName[name] = s;
                    return s;
                }
            }
            if (WarnedNames.Add(name ?? string.Empty))
                Log.Warning($"Rendering: shader '{name}' does not exist.");
            return null;
        }
    }

    /// <summary>Id of a material property name; the same name gives the same id for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (PropertyIds)
        {
            if (PropertyIds.TryGetValue(name, out int id))
                return id;
            id = PropertyNames.Count;
            PropertyNames.Add(name);
            PropertyIds[name] = id;
            return id;
        }
    }

    /// <summary>The name behind a property id (empty for an unknown id).</summary>
    public static string PropertyName(int id)
    {
        lock (PropertyIds)
            return id > 0 && id < PropertyNames.Count ? PropertyNames[id] : string.Empty;
    }

    /// <summary>Nothing to warm up: the backend compiles its few shaders at start.</summary>
    public static void WarmupAllShaders()
    {
    }

    // Property ids stay (game code caches them in static fields); shader objects go with the host.
    internal static void ResetStatics()
    {
        lock (ByName)
        {
            ByName.Clear();
            WarnedNames.Clear();
        }
    }
}

/// <summary>Shader warm-up entry point; a no-op because the backend compiles its shaders at start.</summary>
public static class ShaderWarmup
{
    public static void WarmupAll()
    {
    }
}
