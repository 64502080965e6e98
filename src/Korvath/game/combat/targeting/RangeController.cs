using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of every "is something of interest within a radius" detector. The check runs on one frame in
/// five (by the engine's frame count) unless locked; the subclasses say what the check looks for.
/// </summary>
public abstract class RangeController : Behaviour, ICharacterSetter
{
    /// <summary>The check runs on frames whose number is divisible by this.</summary>
    public const int CheckFrameInterval = 5;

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
        if (!checkLock && Time.frameCount % CheckFrameInterval == 0)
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
