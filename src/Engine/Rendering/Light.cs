namespace Korvath.Engine.Rendering;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>A light the backend's lit shader sums: directional (sun), point or spot, with optional shadows.</summary>
public sealed class Light : Behaviour
{
    [NotCloned] internal int _registryIndex = -1;

    public LightType type { get; set; } = LightType.Point;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in world units.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Full cone angle of spot lights in degrees.</summary>
    public float spotAngle { get; set; } = 30f;

    public LightShadows shadows { get; set; }

    public float shadowStrength { get; set; } = 1f;

    internal override void EngineActivate() => RenderRegistry.Add(this);

    internal override void EngineDeactivate() => RenderRegistry.Remove(this);

    internal override void EngineDestroy() => RenderRegistry.Remove(this);

    internal override void EngineAfterClone(Component source) => _registryIndex = -1;
}
