/*
 * Holds plain static values without change events, so a reader must fetch them again to notice a
 * change.
 */
namespace Korvath.Engine.Rendering;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Scene-wide lighting and fog the backend applies to every camera.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = DefaultAmbient;

    public static float ambientIntensity { get; set; } = 1f;

    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = DefaultFog;

    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;

    public static float fogDensity { get; set; } = 0.01f;

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; } = 300f;

    /// <summary>The light the sky and shadows follow (the first directional light when unset).</summary>
    public static Light? sun { get; set; }

    /// <summary>
    /// Computed on each read rather than stored: static initializers run in textual order, so a
    /// field declared down here would still be unset when ambientLight above is initialized.
    /// </summary>
    private static Color DefaultAmbient => new(0.21f, 0.23f, 0.26f, 1f);

    private static Color DefaultFog => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Repeats the initial values above by hand; a default changed there must be changed here too.
    /// </summary>
    internal static void ResetStatics()
    {
        ambientLight = DefaultAmbient;
        ambientIntensity = 1f;
        fog = false;
        fogColor = DefaultFog;
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        sun = null;
    }
}
