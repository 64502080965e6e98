using _Game.Scripts.LevelManagement;

namespace _Game.Scripts.Play;

/// <summary>Whether the runner's moving parts may move: only while the current level is started.</summary>
internal static class LevelGate
{
    public static bool IsStarted()
    {
        var manager = LevelManager.Instance;
        var level = manager != null ? manager.CurrentLevel : null;
        return level != null && level.state == Level.State.Started;
    }

    public static bool IsFinished()
    {
        var manager = LevelManager.Instance;
        var level = manager != null ? manager.CurrentLevel : null;
        return level != null && level.IsFinished;
    }
}
