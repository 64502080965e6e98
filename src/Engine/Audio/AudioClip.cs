namespace Korvath.Engine.Audio;

/// <summary>
/// A sound asset, found by name through the audio backend (the desktop synthesises a stand-in for a
/// missing file). Clips are shared by reference: clones of a source play the same clip object.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    private AudioClip(string name, float length)
    {
        ClipName = name;
        this.name = name;
        this.length = length;
    }

    /// <summary>The name the clip was loaded by (stays readable after destruction, for the backend).</summary>
    internal string ClipName { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length { get; }

    /// <summary>The clip of this name (cached for the run), or null with a warning when the backend has none.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (Cache.TryGetValue(name, out var clip) && !clip._destroyed)
            return clip;
        if (!AudioSystem.Backend.TryLoadClip(name, out var length))
        {
            Log.Warning($"Audio: no clip named '{name}'.");
            return null;
        }
        clip = new AudioClip(name, Math.Max(0f, length));
        Cache[name] = clip;
        return clip;
    }

    /// <summary>A clip that is not loaded from a file (procedural sounds, tests).</summary>
    public static AudioClip Create(string name, float lengthSeconds) => new(name ?? string.Empty, Math.Max(0f, lengthSeconds));

    internal static void ResetCache() => Cache.Clear();
}
