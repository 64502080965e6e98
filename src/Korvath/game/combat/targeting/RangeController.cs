using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of every "is something of interest within a radius" detector. The check runs on one frame in
/// five (by the engine's frame count) unless locked; the subclasses say what the check looks for. Each
/// detector keeps its own phase in the five (the detectors take them in turn), so a crowd's checks spread
/// over the five frames instead of all falling on the same one.
/// </summary>
public abstract class RangeController : Behaviour, ICharacterSetter
{
    /// <summary>The check runs once in this many frames.</summary>
    public const int CheckFrameInterval = 5;

    [NotCloned] private int _checkPhase = -1;

    // Detectors take the phases in turn, in the order of their first frame; a new game starts the count again.
    private static int _nextCheckPhase;

    [StaticReset]
    private static void ResetCheckPhases() => _nextCheckPhase = 0;

    /// <summary>
    /// Which frame of the five this detector checks on: it checks when (frame count + phase) is divisible by
    /// <see cref="CheckFrameInterval"/>. Detectors take the phases in turn, so a crowd spreads over the five.
    /// </summary>
    public int CheckPhase
    {
        get
        {
            if (_checkPhase < 0)
                _checkPhase = _nextCheckPhase++ % CheckFrameInterval;
            return _checkPhase;
        }
        set => _checkPhase = ((value % CheckFrameInterval) + CheckFrameInterval) % CheckFrameInterval;
    }

    /// <summary>True on the frames this detector checks on.</summary>
    public bool IsCheckFrame(int frameCount) => (frameCount + CheckPhase) % CheckFrameInterval == 0;

    /// <summary>Layers the overlap query looks at.</summary>
    public LayerMask targetMask;

    /// <summary>The detector's result.</summary>
    public bool thereIsTarget;

    /// <summary>World units.</summary>
    public float radius;

    /// <summary>While set the periodic check does not run.</summary>
    public bool checkLock;

    public abstract void SetCharacterRef(Character character);

    protected override void Update()
    {
        if (!checkLock && IsCheckFrame(Time.frameCount))
            CheckRange();
    }

    /// <summary>Switches the periodic check on (true) or off (false).</summary>
    public virtual void SetRangeController(bool state) => checkLock = !state;

    public abstract void CheckRange();

    public virtual void SetRadius()
    {
    }

    public virtual float GetRadius() => radius;

    /// <summary>The owner died: nothing is in range any more.</summary>
    public void OnCharacterDeath() => thereIsTarget = false;
}
