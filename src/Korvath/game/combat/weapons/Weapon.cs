using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The gun a character holds. HACK: until the weapon tree with pooled bullets arrives, this stand-in fires a
/// hit-scan shot at the locked target whenever its owner has a target in range, the aiming pose has settled and
/// shooting is not locked; a short tracer shows the shot. Its range, damage and interval come from upgrade data.
/// </summary>
public class Weapon : Behaviour, ICharacterSetter, IArmoredCharacterAttachment, IUpdateableData
{
    /// <summary>Upward share of a killing shot's push.</summary>
    public const float KillLift = 0.6f;

    /// <summary>Seconds the tracer stays visible.</summary>
    public const float TracerSeconds = 0.06f;

    /// <summary>Attack range, world units; the attack range controller takes it as its radius.</summary>
    public float range = 8f;

    public int damage = 10;

    /// <summary>Seconds between two shots.</summary>
    public float fireInterval = 0.6f;

    /// <summary>Where shots leave from.</summary>
    public Transform? localShootingPoint;

    /// <summary>The gun's visible model.</summary>
    public GameObject? model;

    /// <summary>Where the model sits in the hand, and on the back while holstered (hidden when there is no holster).</summary>
    public Transform? handPoint;
    public Transform? holsterPoint;

    /// <summary>Shows each shot for a moment.</summary>
    public LineRenderer? tracer;

    /// <summary>False keeps the gun in the holster and silent (the player at the base).</summary>
    public bool inHand = true;

    public ArmoredCharacter? ArmoredCharacter { get; set; }

    /// <summary>Shots fired since creation.</summary>
    public int ShotsFired { get; private set; }

    private float _cooldown;
    private float _tracerLeft;

    public void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;

    /// <summary>Back in the owner's hand (or holster) and shown (the owner came back to life).</summary>
    public void SnapToHand() => Place();

    /// <summary>The owner died: the gun drops out of sight.</summary>
    public void Pop()
    {
        if (model)
            model!.SetActive(false);
        if (tracer)
            tracer!.enabled = false;
    }

    /// <summary>In the hand (true) or holstered (false).</summary>
    public void SetInHand(bool state)
    {
        inHand = state;
        Place();
    }

    private void Place()
    {
        if (!model)
            return;
        Transform? point = inHand ? handPoint : holsterPoint;
        if (point)
            model!.transform.SetParent(point, false);
        model!.SetActive(inHand || point);
    }

    public void OnEndGameModeActivated()
    {
    }

    /// <summary>Takes range, damage and fire interval from the stats that carry them.</summary>
    public void UpdateData(UpgradeStats stats)
    {
        if (stats.TryGetBlock(UpgradeTypes.Range, out UpgradeBlock r))
            range = r.value;
        if (stats.TryGetBlock(UpgradeTypes.Damage, out UpgradeBlock d))
            damage = (int)d.value;
        if (stats.TryGetBlock(UpgradeTypes.FireInterval, out UpgradeBlock f) && f.value > 0f)
            fireInterval = f.value;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_tracerLeft > 0f)
        {
            _tracerLeft -= dt;
            if (_tracerLeft <= 0f && tracer)
                tracer!.enabled = false;
        }
        if (_cooldown > 0f)
            _cooldown -= dt;
        if (_cooldown > 0f || !inHand || !CanFire(out ITargetable? target))
            return;
        _cooldown = fireInterval;
        Fire(target);
    }

    private bool CanFire([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ITargetable? target)
    {
        target = null;
        ArmoredCharacter? owner = ArmoredCharacter;
        if (!owner || !owner!.isAlive || owner.IsShootingDisabled)
            return false;
        AttackRangeController? range = owner.attackRangeController;
        // A boss keeps its target after the player fell; nobody shoots at what can no longer be locked.
        if (!range || !range!.thereIsTarget || !EngineObject.IsAlive(range.CurrentTarget) || !range.CurrentTarget.CanBeLocked)
            return false;
        if (owner.characterAnimatorController is not { } animator || !animator || !animator.isLockedAnimationCompleted)
            return false;
        target = range.CurrentTarget;
        return true;
    }

    private void Fire(ITargetable target)
    {
        ShotsFired++;
        ArmoredCharacter!.characterAnimatorController!.Shoot();
        Transform aim = target.GetBulletPointTransform();
        Vector3 from = localShootingPoint ? localShootingPoint!.position : transform.position;
        Vector3 to = aim.position;
        if (tracer)
        {
            tracer!.SetPosition(0, from);
            tracer.SetPosition(1, to);
            tracer.enabled = true;
            _tracerLeft = TracerSeconds;
        }
        if (FxManager.Instance is { } fx && fx)
            fx.PopFxOnce(FxTypes.BulletHit, to);
        if (!target.GetTransform().TryGetComponent(out IHittable? hittable) || !hittable.CanTakeHit)
            return;
        hittable.GetDamage(damage);
        if (hittable is IMortal mortal)
        {
            // Thrown away from the shooter and a little up, so a killing shot lifts the body off its feet.
            Vector3 away = Vec3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
            mortal.TryToKill(Vec3.Normalize(away + new Vector3(0f, KillLift, 0f)), to);
        }
    }
}
