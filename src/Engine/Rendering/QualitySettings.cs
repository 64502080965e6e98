namespace Korvath.Engine.Rendering;

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

/// <summary>
/// Graphics quality: two levels, "Low" (0) and "High" (1, the default), plus the shadow switch, shadow
/// distance and vertical sync the desktop backend honours. Changing the level does not touch the shadow
/// settings: the game switches those itself.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] LevelNames = ["Low", "High"];
    private static int _level = 1;

    public static string[] names => (string[])LevelNames.Clone();

    public static ShadowQuality shadows { get; set; } = ShadowQuality.All;

    /// <summary>World units from the camera within which shadows are drawn.</summary>
    public static float shadowDistance { get; set; } = 50f;

    /// <summary>0 = no vertical sync (the target frame rate applies), 1 = every refresh.</summary>
    public static int vSyncCount { get; set; } = 1;

    /// <summary>Raised after the level changed, with the new level.</summary>
    public static event Action<int>? levelChanged;

    public static int GetQualityLevel() => _level;

    /// <summary>Out-of-range levels are clamped (with a warning) rather than thrown: the level comes from saved data.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, LevelNames.Length - 1);
        if (clamped != index)
            Log.Warning($"Rendering: quality level {index} does not exist; using {LevelNames[clamped]}.");
        if (clamped == _level)
            return;
        _level = clamped;
        levelChanged?.Invoke(clamped);
    }

    internal static void ResetStatics()
    {
        _level = 1;
        shadows = ShadowQuality.All;
        shadowDistance = 50f;
        vSyncCount = 1;
        levelChanged = null;
    }
}
