namespace Korvath.Engine.Audio;

/// <summary>How a 3D source fades with distance. Only linear fading is supported.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume within the minimum distance, silent beyond the maximum, linear between.</summary>
    Linear,
}
