namespace Korvath.Engine.Navigation;

/// <summary>
/// Scene object holding the walkable areas authored for its scene: they join the navigation mesh while the object
/// is active and leave it with the scene. Made by <see cref="SceneBuilderNavigationExtensions.AddNavMesh"/>.
/// </summary>
public sealed class NavSurface : Component
{
    [NotCloned]
    private NavBuilder _builder = new();

    public NavBuilder builder => _builder;

    internal override void EngineActivate() => _builder.Build();

    internal override void EngineDeactivate() => _builder.Remove();

    internal override void EngineDestroy() => _builder.Remove();
}
