using Korvath.Engine;

namespace _Game.Scripts.LevelManagement;

/// <summary>The root of a template level and its play state.</summary>
public class Level : Behaviour
{
    public enum State
    {
        NotLoaded = 0,
        Loaded = 1,
        Started = 2,
        BeforeSuccess = 3,
        Succeed = 4,
        BeforeFail = 5,
        Failed = 6,
    }

    public State state = State.NotLoaded;

    public bool IsFinished => state is State.BeforeSuccess or State.Succeed or State.BeforeFail or State.Failed;
}
