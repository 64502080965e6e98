namespace Korvath.Engine.Cameras;

/// <summary>Shape of a blend between two virtual cameras.</summary>
public enum CameraBlendStyle
{
    Cut = 0,
    EaseInOut = 1,
    EaseIn = 2,
    EaseOut = 3,
    Linear = 6,
}

/// <summary>How the brain blends on a switch: style and duration in seconds (0 cuts).</summary>
[Serializable]
public struct CameraBlendDefinition
{
    public CameraBlendStyle Style;

    /// <summary>Seconds; 0 or less cuts.</summary>
    public float Time;

    public CameraBlendDefinition(CameraBlendStyle style, float time)
    {
        Style = style;
        Time = time;
    }

    /// <summary>Blend weight for progress <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(CameraBlendStyle style, float t)
    {
        t = Mathf.Clamp01(t);
        return style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.Linear => t,
            _ => t * t * (3f - 2f * t),
        };
    }
}
