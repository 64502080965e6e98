using Korvath.Engine.Scenes;

namespace Korvath.Content.Scenes;

/// <summary>
/// Scenes that start on their own with <c>--scene NAME</c> instead of the game's boot: the kits and samples
/// carried in the build, each a builder of its own. The game's own flow never loads them.
/// </summary>
public static class StandaloneScenes
{
    /// <summary>Every scene that can be started by name, in the order <c>--scene</c> lists them.</summary>
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        IdleKitScene.Definition,
        TemplateScenes.Initialize,
        TemplateScenes.Splash,
        TemplateScenes.RunnerLevel,
        SdkSampleScenes.Demo,
        SdkSampleScenes.Nakama,
    ];

    /// <summary>The scene of that name (case-insensitive), or null.</summary>
    public static SceneDefinition? Find(string name)
    {
        foreach (var scene in All)
        {
            if (string.Equals(scene.Name, name, StringComparison.OrdinalIgnoreCase))
                return scene;
        }
        return null;
    }
}
