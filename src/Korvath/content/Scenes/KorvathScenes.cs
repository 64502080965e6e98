using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Content.Scenes;

/// <summary>
/// The build list: 0 the boot scene, 1 the managers, 2 the first level. The boot loads the others by
/// index, so the order is part of the game.
/// </summary>
public static class KorvathScenes
{
    public const string BootName = "Boot";
    public const string ManagersName = "Managers";
    public const string Level1Name = "Level1";

    /// <summary>The three scenes in build order, for hosts that take their build list as options.</summary>
    public static IReadOnlyList<SceneDefinition> Definitions { get; } =
    [
        new SceneDefinition(BootName, BootScene.Build),
        new SceneDefinition(ManagersName, ManagersScene.Build),
        new SceneDefinition(Level1Name, Level1Scene.Build),
    ];

    /// <summary>Fills the build list (kept when a host was given its own).</summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad, -900)]
    public static void Register()
    {
        if (SceneBuildList.Count > 0)
            return;
        for (int i = 0; i < Definitions.Count; i++)
            SceneBuildList.Add(i, Definitions[i].Name, Definitions[i].Build);
    }
}
