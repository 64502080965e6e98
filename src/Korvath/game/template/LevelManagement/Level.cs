using _Game.Scripts.Play;
using Korvath.Engine;

namespace _Game.Scripts.LevelManagement;

/// <summary>
/// The root of a template level: its play state and the channels it raises on the way. It is loaded at its
/// first frame, starts on the first touch and ends once through success or failure (each optionally
/// preceded by a before-step that the menus or the level's own listeners answer).
/// </summary>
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

    public LevelEvents levelEvents = new();
    public bool hasLevelBeforeSuccess = true;
    public bool hasLevelBeforeFail = true;
    public State state = State.NotLoaded;

    private Player? _player;

    public bool IsFinished => state is State.BeforeSuccess or State.Succeed or State.BeforeFail or State.Failed;

    /// <summary>The runner player under this level, found at the first frame.</summary>
    public Player? Player => _player;

    protected override void Start()
    {
        state = State.NotLoaded;
        _player = GetComponentInChildren<Player>();
        state = State.Loaded;
        Raise(levelEvents.onLevelLoad);
    }

    protected override void OnDestroy()
    {
        if (state != State.NotLoaded)
            Raise(levelEvents.onLevelUnload);
    }

    /// <summary>The first touch of the level starts it (only from the loaded state).</summary>
    public void OnFirstTouch()
    {
        if (state != State.Loaded)
            return;
        state = State.Started;
        Raise(levelEvents.onLevelStart);
    }

    /// <summary>Answer to the before-success channel: the level succeeds.</summary>
    public void OnLevelBeforeSuccess() => LevelManager.Instance?.SuccessCurrentLevel();

    /// <summary>Answer to the before-fail channel: the level fails.</summary>
    public void OnLevelBeforeFail() => LevelManager.Instance?.FailCurrentLevel();

    internal void StartBeforeSuccess()
    {
        if (state == State.BeforeSuccess || !hasLevelBeforeSuccess)
            return;
        state = State.BeforeSuccess;
        Raise(levelEvents.onLevelBeforeSuccess);
    }

    internal void Succeed()
    {
        if (state == State.Succeed)
            return;
        state = State.Succeed;
        Raise(levelEvents.onLevelSuccess);
        Raise(levelEvents.onLevelFinished);
    }

    internal void StartBeforeFail()
    {
        if (state == State.BeforeFail || !hasLevelBeforeFail)
            return;
        state = State.BeforeFail;
        Raise(levelEvents.onLevelBeforeFail);
    }

    internal void Fail()
    {
        if (state == State.Failed)
            return;
        state = State.Failed;
        Raise(levelEvents.onLevelFail);
        Raise(levelEvents.onLevelFinished);
    }

    private static void Raise(OlvoStudio.Events.VoidEvent? channel)
    {
        if (channel != null)
            channel.Raise();
    }
}
