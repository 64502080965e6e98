namespace Korvath.Engine.Rendering;

/// <summary>
/// Named sprites (currency badges, buttons, icons). The desktop backend paints its procedural atlas at start and
/// registers every sprite here. Without a backend (headless runs) every name gets a blank placeholder; once a
/// backend registered its sprites, a missing name still gets a placeholder, with one warning per name.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Placeholders = new(StringComparer.Ordinal);
    private static bool _filled;

    /// <summary>Whether a backend has registered sprites (then missing names warn).</summary>
    public static bool IsFilled => _filled;

    public static int Count => ByName.Count;

    public static void Register(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sprite);
        ByName[name] = sprite;
        _filled = true;
    }

    public static bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite)
    {
        if (name is not null && ByName.TryGetValue(name, out var s) && !s.IsDestroyed)
        {
            sprite = s;
            return true;
        }
        sprite = null;
        return false;
    }

    /// <summary>The registered sprite, or a blank placeholder named <paramref name="name"/> (cached per name).</summary>
    public static Sprite Get(string name)
    {
        name ??= string.Empty;
        if (TryGet(name, out var s))
            return s;
        if (Placeholders.TryGetValue(name, out var placeholder) && !placeholder.IsDestroyed)
            return placeholder;
        if (_filled)
            Log.Warning($"Rendering: sprite '{name}' is not in the atlas; using a placeholder.");
        placeholder = Sprite.CreatePlaceholder(name);
        Placeholders[name] = placeholder;
        return placeholder;
    }

    internal static void ResetStatics()
    {
        ByName.Clear();
        Placeholders.Clear();
        _filled = false;
    }
}
