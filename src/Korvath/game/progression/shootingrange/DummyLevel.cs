using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What a dummy does while it stands: the action, its timing and the directions it cycles through.</summary>
[Serializable]
public sealed class ActionParams
{
    public DummyActionType dummyActionType;

    /// <summary>Seconds of one move or turn; for a standing wait, how long the dummy stands.</summary>
    public float actionDuration = 1f;

    /// <summary>Moves or turns per action, and how often the dummy stands up again.</summary>
    public int actionLoopTime;

    public Ease actionEase = Ease.InOutSine;
    public List<DummyDirection> dummyRotateDirections = [];

    [NonSerialized]
    public Queue<DummyDirection> dummyRotateDirectionQueue = new();

    public List<DummyDirection> dummyMoveDirections = [];

    [NonSerialized]
    public Queue<DummyDirection> dummyMoveDirectionsQueue = new();

    public float waitAfterActionStepCompletedDuration;
    public float waitAfterActionDuration;

    /// <summary>Fresh working queues, filled from the two lists in order.</summary>
    public void ResetMovementQueues()
    {
        dummyRotateDirectionQueue ??= new Queue<DummyDirection>();
        dummyMoveDirectionsQueue ??= new Queue<DummyDirection>();
        dummyRotateDirectionQueue.Clear();
        dummyMoveDirectionsQueue.Clear();
        for (int i = 0; i < dummyRotateDirections.Count; i++)
            dummyRotateDirectionQueue.Enqueue(dummyRotateDirections[i]);
        for (int i = 0; i < dummyMoveDirections.Count; i++)
            dummyMoveDirectionsQueue.Enqueue(dummyMoveDirections[i]);
    }
}

/// <summary>A dummy's behaviour and pay in one level.</summary>
[Serializable]
public sealed class DummyBrainData
{
    public int earningWhenKill;

    /// <summary>Added by the dummy's health on a head shot.</summary>
    public int earningWhenHs;

    public int health = 1;

    /// <summary>Seconds (real time) before the first stand-up of a level.</summary>
    public float spawnDelay;

    /// <summary>Seconds (real time) down before standing up again.</summary>
    public float respawnDuration = 1f;

    /// <summary>Extra seconds after a kill before the dummy tips up.</summary>
    public float coolDownAfterDeath;

    public ActionParams actionParams = new();
}

/// <summary>One slot of a level and the behaviour of its dummy.</summary>
[Serializable]
public sealed class DummySlotData
{
    public int index;
    public DummyBrainData dummyBrainData = new();
}

/// <summary>One shooting-range level: the timer, the kill goal and its dummies.</summary>
[Serializable]
public sealed class DummyLevel
{
    /// <summary>Seconds of the level timer.</summary>
    public int timeToComplete = 30;

    public int dummyKillCountToComplete = 5;
    public DummySlotData[] dummySlotData = [];
}

/// <summary>The shooting range's level list (designer data, "Range/DummyLevels"); the list repeats after its last level.</summary>
public sealed class DummyLevels : DataAsset
{
    public const string ResourcePath = "Range/DummyLevels";

    public List<DummyLevel> dummyLevelList = [];
}
