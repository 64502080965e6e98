namespace Korvath.Engine.Haptics;

/// <summary>
/// Vibration feedback. The desktop has no vibration device: each call is counted and the first play of
/// each preset writes one debug line, so tests and logs can see what a phone would have felt.
/// <see cref="HapticPreset.None"/> plays nothing but is counted like any request.
/// </summary>
public static class Haptics
{
    private static readonly int[] PresetCounts = new int[10];
    private static readonly bool[] Announced = new bool[10];
    private static bool _emphasisAnnounced;

    /// <summary>Master switch; while false, requests are ignored (and not counted).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>: requests are ignored.</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Haptics played (presets and emphasis) since the host started.</summary>
    public static int PlayCount { get; private set; }

    /// <summary>Emphasis haptics played since the host started.</summary>
    public static int EmphasisCount { get; private set; }

    /// <summary>How often <paramref name="preset"/> was played since the host started.</summary>
    public static int CountOf(HapticPreset preset) =>
        (uint)preset < (uint)PresetCounts.Length ? PresetCounts[(int)preset] : 0;

    public static void Play(HapticPreset preset)
    {
        if (!Enabled || IsPaused)
            return;
        int index = (uint)preset < (uint)PresetCounts.Length ? (int)preset : (int)HapticPreset.None;
        PresetCounts[index]++;
        PlayCount++;
        if (!Announced[index])
        {
            Announced[index] = true;
            Log.Debug($"Haptics: {(HapticPreset)index} requested (no vibration device on this platform).");
        }
    }

    /// <summary>A short emphasis pulse; <paramref name="amplitude"/> and <paramref name="frequency"/> are 0-1.</summary>
    public static void PlayEmphasis(float amplitude, float frequency)
    {
        if (!Enabled || IsPaused)
            return;
        EmphasisCount++;
        PlayCount++;
        if (!_emphasisAnnounced)
        {
            _emphasisAnnounced = true;
            Log.Debug($"Haptics: emphasis {Math.Clamp(amplitude, 0f, 1f):0.##}/{Math.Clamp(frequency, 0f, 1f):0.##} requested (no vibration device on this platform).");
        }
    }

    public static void Pause() => IsPaused = true;

    public static void Resume() => IsPaused = false;

    internal static void Reset()
    {
        Array.Clear(PresetCounts);
        Array.Clear(Announced);
        _emphasisAnnounced = false;
        Enabled = true;
        IsPaused = false;
        PlayCount = 0;
        EmphasisCount = 0;
    }
}
