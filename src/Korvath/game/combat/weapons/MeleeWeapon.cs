using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A blade: it shares the weapon's cool-down cycle, but an attack only plays the owner's swing; the hit itself
/// comes at the swing's animation event (<see cref="CastAttack"/>), as a box query around <see cref="boxCast"/>
/// that hurts every hittable collider inside once. The slash effect mirrors on every other swing in a row.
/// </summary>
public class MeleeWeapon : Weapon
{
    /// <summary>Seconds after the last swing when the slash stops alternating.</summary>
    public const float SlashToggleResetSeconds = 0.5f;

    /// <summary>Most colliders one swing takes.</summary>
    public const int ResultsSize = 15;

    /// <summary>Raised on every attack.</summary>
    public Action? onAttack;

    public ParticleSystem? slashFx;

    /// <summary>The renderer whose bounds and rotation define the hit box.</summary>
    public Renderer? boxCast;

    public int attackingLayers = Physics.DefaultRaycastLayers;

    /// <summary>Alternates with every swing; falls back to false 0.5 s after the last one.</summary>
    public bool slashToggle;

    // PERF: one buffer for every swing (a fresh one per swing would allocate); the query fills it from the start.
    protected readonly Collider[] _results = new Collider[ResultsSize];
    private float _slashToggleClock = -1f;

    /// <summary>Swings whose hit was cast since creation.</summary>
    public int SwingsCast { get; private set; }

    protected override void Start()
    {
        base.Start();
        EnableWeapon(false);
    }

    protected override void Update()
    {
        // The fall-back of the slash toggle, on game time.
        if (_slashToggleClock >= 0f)
        {
            _slashToggleClock += Time.deltaTime;
            if (_slashToggleClock >= SlashToggleResetSeconds)
            {
                _slashToggleClock = -1f;
                slashToggle = false;
            }
        }
        base.Update();
    }

    /// <summary>Switching on is refused while the weapon may not attack; otherwise the weapon's collider follows <paramref name="state"/>.</summary>
    public override void EnableWeapon(bool state)
    {
        if (state && (attackLock || !canAttack))
            return;
        if (col)
            col!.enabled = state;
    }

    public override void Attack()
    {
        FireAttackFx();
        EnableWeapon(false);
        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator)
            animator.MakeMeleeAttackAnim();
        ShotsFired++;
        onAttack?.Invoke();
    }

    public override void FireAttackFx()
    {
    }

    /// <summary>The plain damage: no spread, no power-up.</summary>
    public override int GetDamage() => damage;

    /// <summary>The hit of one swing: the slash, then every hittable collider in the box, once per collider.</summary>
    public void CastAttack()
    {
        HandleSlashFx();
        SwingsCast++;
        if (!boxCast)
            return;
        Bounds bounds = boxCast!.bounds;
        // The query's half extents are the box's full size, as the swing's reach was tuned with.
        int count = Physics.OverlapBoxNonAlloc(bounds.center, bounds.size, _results, boxCast.transform.rotation, attackingLayers);
        for (int i = 0; i < count; i++)
        {
            Collider hit = _results[i];
            _results[i] = null!;
            if (!hit || hit.gameObject.GetComponentInParent<IHittable>() is not { } hittable || !hittable.CanTakeHit)
                continue;
            Hit(hittable, hit);
        }
    }

    /// <summary>Hurts <paramref name="hittable"/> unless the weapon may not attack; a mortal target is also pushed or thrown.</summary>
    public virtual void Hit(IHittable hittable) => Hit(hittable, null);

    protected virtual void Hit(IHittable hittable, Collider? collider)
    {
        if (attackLock || !canAttack)
            return;
        hittable.GetDamage(GetDamage());
        if (hittable is not IMortal mortal)
            return;
        Vector3 own = ArmoredCharacter ? ArmoredCharacter!.transform.position : transform.position;
        // The direction comes from the owner's target; without one, from the collider the blade caught.
        Vector3 at = ArmoredCharacter && ArmoredCharacter!.attackRangeController is { } range && range && EngineObject.IsAlive(range.CurrentTarget)
            ? range.CurrentTarget!.GetTransform().position
            : collider ? collider!.transform.position : own;
        Vector3 d = at - own;
        d = d.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(d);
        d.Y = 1f;
        mortal.TryToKill(d, new Vector3(at.X, 1f, at.Z));
    }

    /// <summary>Mirrors the slash effect when the toggle is set and plays it.</summary>
    public virtual void FireSlashFx()
    {
        if (!slashFx)
            return;
        slashFx!.transform.localScale = new Vector3(slashToggle ? -1f : 1f, 1f, 1f);
        slashFx.Play();
    }

    public void HandleSlashFx()
    {
        FireSlashFx();
        slashToggle = !slashToggle;
        _slashToggleClock = 0f;
    }
}
