using System.Numerics;

namespace Korvath.Engine.Desktop;

/// <summary>Scene lighting of one 3D pass in the engine's frame: one directional light, ambient, fog and sky colour (linear 0-1 RGB).</summary>
public readonly record struct WorldLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    Vector3 SkyColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>Warm sun from above-front-left, cool sky ambient, fog far enough to soften only the horizon.</summary>
    public static WorldLighting Default => new(
        Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f)),
        new Vector3(0.82f, 0.78f, 0.7f),
        new Vector3(0.34f, 0.37f, 0.45f),
        new Vector3(0.62f, 0.80f, 0.93f),
        40f,
        140f);
}
