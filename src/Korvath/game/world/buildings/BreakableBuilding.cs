using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

// Stand-in: only what the callers need until the full component lands.
/// <summary>
/// A resource the player breaks by standing at it: while the player's break range marks it hittable it takes
/// one hit every <see cref="hitIntervalSeconds"/>; after <see cref="hitsToBreak"/> hits it pops its loot and
/// <see cref="StartResetProcess"/> runs.
/// </summary>
public class BreakableBuilding : Building, IBreakable
{
    public int hitsToBreak = 3;
    public float hitIntervalSeconds = 0.45f;
    public MultipleLootPopper? lootPopper;
    public Transform? model;

    private bool _enabled = true;
    private bool _broken;
    private int _hits;
    private float _nextHitAt;

    public bool CanBeLocked => _enabled && !_broken;

    public bool CanBeHit { get; set; }

    public bool IsBroken => _broken;

    public int Hits => _hits;

    protected override void Start()
    {
    }

    /// <summary>Choppable (true) or not.</summary>
    public void SetBuildingEnabled(bool state)
    {
        _enabled = state;
        if (!state)
            CanBeHit = false;
    }

    /// <summary>Grows back at once, whole again.</summary>
    public void ResetTreeInstantly()
    {
        _broken = false;
        _hits = 0;
        Transform t = model ? model! : transform;
        Tween.KillTarget(t);
        t.localScale = Vector3.One;
    }

    /// <summary>One hit of the player's melee weapon.</summary>
    public void Hit()
    {
        if (!CanBeLocked)
            return;
        _hits++;
        Transform t = model ? model! : transform;
        Tween.KillTarget(t);
        t.localScale = Vector3.One;
        t.TweenPunchScale(new Vector3(0.12f, 0.12f, 0.12f), 0.25f).SetUpdate(false);
        if (_hits < hitsToBreak)
            return;
        _broken = true;
        CanBeHit = false;
        if (lootPopper)
            lootPopper!.Pop();
        StartResetProcess();
    }

    /// <summary>Runs when the building has been broken down.</summary>
    public virtual void StartResetProcess()
    {
    }

    protected override void Update()
    {
        if (!CanBeHit || !CanBeLocked)
            return;
        if (Time.time < _nextHitAt)
            return;
        _nextHitAt = Time.time + hitIntervalSeconds;
        Hit();
    }
}
