using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>The tags the template's level pieces find each other by.</summary>
public static class RunnerTags
{
    public const string Player = "Player";
    public const string Finish = "Finish";
    public const string Obstacle = "Obstacle";
    public const string Follower = "Follower";
    public const string FollowerCam = "FollowerCam";
    public const string IdlePlayer = "IdlePlayer";

    /// <summary>Defines the template's own tags (the engine knows "Player" and "Finish").</summary>
    public static void Ensure()
    {
        EngineSettings.AddTag(Obstacle);
        EngineSettings.AddTag(Follower);
        EngineSettings.AddTag(FollowerCam);
        EngineSettings.AddTag(IdlePlayer);
    }

    /// <summary>CompareTag that answers false for a tag the settings do not define.</summary>
    public static bool Is(Component other, string tag) => EngineSettings.IsTag(tag) && other.CompareTag(tag);
}
