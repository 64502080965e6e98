using Korvath.Engine;

namespace OlvoStudio.ArcadeIdleSystem.Configs;

/// <summary>
/// The tags by which the kit's pieces find each other: "Zone" on storage triggers, "IdlePlayer" on the
/// player's collider and "ResourceItem" on loose items. They are registered before the first scene, so a
/// scene built with the kit needs nothing in the engine settings.
/// </summary>
public static class IdleTags
{
    public const string Zone = "Zone";
    public const string IdlePlayer = "IdlePlayer";
    public const string ResourceItem = "ResourceItem";

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad, -980)]
    internal static void Register()
    {
        EngineSettings.AddTag(Zone);
        EngineSettings.AddTag(IdlePlayer);
        EngineSettings.AddTag(ResourceItem);
    }
}
