using Korvath.Engine.Scenes;

namespace Korvath.Engine.Navigation;

/// <summary>Authoring of a scene's navigation mesh from its builder.</summary>
public static class SceneBuilderNavigationExtensions
{
    /// <summary>
    /// Adds a "NavMesh" object whose areas (filled by <paramref name="author"/>) are baked into the navigation mesh
    /// when the scene becomes active and removed with it.
    /// </summary>
    public static NavSurface AddNavMesh(this SceneBuilder builder, Action<NavBuilder> author, string name = "NavMesh")
    {
        var surface = builder.Create<NavSurface>(name);
        author(surface.builder);
        if (surface.gameObject.activeInHierarchy)
            surface.builder.Build(); // the areas arrived after the object woke
        return surface;
    }
}
