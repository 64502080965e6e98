using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The weapon a fighting character holds: damage with its random spread, fire interval, range, the attack
/// cool-down, the off-hand dual copy, the critical roll and the fall out of a dead owner's hand. Every frame it
/// decides whether to attack from the owner's range controller, aiming rig, animator and its own cool-down.
/// </summary>
public abstract class Weapon : Behaviour, IWeapon, ICharacterSetter, IArmoredCharacterAttachment, IUpdateableData, IEndGameModelListener
{
    /// <summary>Half width, in fire intervals, of the window in which the off-hand copy fires (around half the interval).</summary>
    public const float DualWindowSeconds = 0.1f;

    public WeaponTypes weaponType;

    /// <summary>Damage of one attack before the spread.</summary>
    public int damage = 10;

    /// <summary>Seconds between two attacks.</summary>
    public float fireInterval = 1f;

    /// <summary>Attack range, world units; the attack range controller takes it as its radius.</summary>
    public float range = 8f;

    /// <summary>The weapon's visible model.</summary>
    public GameObject? model;

    public bool canAttack;

    /// <summary>Editor switch: the weapon never attacks.</summary>
    public bool attackLock;

    public bool inAttackCooldown;
    public float currentCooldown;

    /// <summary>Used only while the weapon lies on the ground after its owner died.</summary>
    public Collider? col;
    public Rigidbody? rb;

    public bool hasPopped;
    public bool hasDualWeapon;
    public bool isDualWeapon;
    public Weapon? dualWeapon;

    /// <summary>Where the model sits in the hand, and on the back while holstered (hidden when there is no holster).</summary>
    public Transform? handPoint;
    public Transform? holsterPoint;

    /// <summary>False keeps the weapon in the holster and silent (the player at the base).</summary>
    public bool inHand = true;

    protected float _originalDamage;
    private (Vector3 position, Quaternion rotation, Transform? parent) _startValues;
    private bool _startRecorded;

    public ArmoredCharacter? ArmoredCharacter { get; set; }

    /// <summary>Attacks made since creation.</summary>
    public int ShotsFired { get; protected set; }

    /// <summary>The dual-weapon reward is claimed and not yet released (the rewarded offer or the permanent one).</summary>
    public static bool IsDualRewardActive =>
        RewardedManager.Instance is { } rewarded && rewarded && rewarded.rewardDualWeaponContainer.isActive;

    public abstract void EnableWeapon(bool state);

    public virtual void Attack()
    {
    }

    public abstract void FireAttackFx();

    protected override void Start()
    {
        InitStartValues();
        if (ArmoredCharacter && ArmoredCharacter!.attackRangeController is { } range && range)
            range.SetRadius();
    }

    public void InitStartValues()
    {
        if (_startRecorded)
            return;
        _startRecorded = true;
        _startValues = (transform.localPosition, transform.localRotation, transform.parent);
    }

    public virtual void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;

    protected override void Update() => ControlShooting();

    public virtual void HandleAttackCoolDown()
    {
        if (!inAttackCooldown)
            return;
        currentCooldown += Time.deltaTime;
        if (hasDualWeapon && IsDualRewardActive && dualWeapon)
        {
            float half = 0.5f * fireInterval;
            if (currentCooldown >= half - DualWindowSeconds && currentCooldown <= half + DualWindowSeconds
                && !dualWeapon!.ControlShootability() && dualWeapon.CanAttack())
                dualWeapon.Attack();
        }
        if (currentCooldown >= fireInterval)
            inAttackCooldown = false;
    }

    public virtual void ControlShooting()
    {
        HandleAttackCoolDown();
        if (isDualWeapon || !inHand || ControlShootability() || !CanAttack())
            return;
        Attack();
        ResetAttackCoolDown();
    }

    /// <summary>True blocks the attack: the locked pose has not settled, the weapon fell, or something stands between owner and target.</summary>
    public virtual bool ControlShootability()
    {
        ArmoredCharacter? owner = ArmoredCharacter;
        if (hasPopped)
            return true;
        if (!owner)
            return false;
        if (owner!.characterAnimatorController is { } animator && animator && !animator.isLockedAnimationCompleted)
            return true;
        return owner.attackRangeController is { } range && range && range.isThereObstacleBetweenTarget;
    }

    public bool CanAttack() =>
        canAttack && !attackLock && !inAttackCooldown && !(ArmoredCharacter && ArmoredCharacter!.IsShootingDisabled);

    public virtual void ResetAttackCoolDown()
    {
        inAttackCooldown = true;
        currentCooldown = 0f;
    }

    /// <summary>The damage of one attack: the spread, then for the player the bonus-damage power-up and the dual share.</summary>
    public virtual int GetDamage()
    {
        int d = damage;
        int s = GameManager.Instance is { } game && game && game.allSettings.combatSettings is { } combat && combat
            ? combat.shootDamageValueDeflection
            : 0;
        return RollDamage(d, s, ArmoredCharacter is Player, PowerUpController.GetPowerUp(PowerUpType.BonusDamage),
            (hasDualWeapon || isDualWeapon) && IsDualRewardActive, DualDamageMultiplier());
    }

    /// <summary>
    /// The damage rules on their own: a spread of <paramref name="spreadPercent"/> drawn from [d - b, d + b), then
    /// for the player the power-up and, with the dual reward, half of it times the remote dual multiplier. Each
    /// multiplier truncates on its own.
    /// </summary>
    public static int RollDamage(int d, int spreadPercent, bool isPlayer, float powerUp, bool dual, float dualMultiplier)
    {
        int b = (int)(d * spreadPercent / 100f);
        int c = b == 0 ? d : Rng.Range(d - b, d + b);
        if (!isPlayer)
            return c;
        int r = (int)MathF.Floor(powerUp * c);
        return dual ? (int)(r * 0.5f * dualMultiplier) : r;
    }

    /// <summary>Damage plus the critical bonus: the bonus is truncated before it is added.</summary>
    public static float ApplyCrit(float damage, float critMultiplier) => damage + (int)(critMultiplier * damage / 100f);

    private static float DualDamageMultiplier() =>
        RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config
            ? config.dualWeaponRemoteSettings.damageMultiplier
            : 1f;

    /// <summary>A uniform draw in [0, 100] below the owner's critical chance.</summary>
    public bool GetCrit() => Rng.Range(0f, 100f) < (ArmoredCharacter ? ArmoredCharacter!.critChance : 0f);

    /// <summary>Takes damage, fire interval and range from the stats that carry them, then applies the end-game multiplier.</summary>
    public virtual void UpdateData(UpgradeStats stats)
    {
        if (stats.TryGetBlock(UpgradeTypes.Damage, out UpgradeBlock d))
        {
            damage = (int)d.value;
            _originalDamage = damage;
        }
        if (stats.TryGetBlock(UpgradeTypes.FireInterval, out UpgradeBlock f) && f.value > 0f)
            fireInterval = f.value;
        if (stats.TryGetBlock(UpgradeTypes.Range, out UpgradeBlock r))
            range = r.value;
        HandleEndGameMode();
    }

    public void HandleEndGameMode()
    {
        bool endGame = GameManager.Instance is { } game && game && game.IsEndGameActivated;
        float m = endGame && RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config
            ? config.endGameRemoteSettings.endGameEnemyPowerMultiplier
            : 1f;
        damage = (int)(_originalDamage * m);
    }

    public void OnEndGameModeActivated() => HandleEndGameMode();

    /// <summary>The owner died: the weapon falls out of the hand as a physics object.</summary>
    public virtual void Pop()
    {
        InitStartValues();
        hasPopped = true;
        if (col)
        {
            col!.enabled = true;
            col.isTrigger = false;
            col.gameObject.layer = Math.Max(0, LayerMask.NameToLayer("GroundInteractable"));
        }
        if (rb)
        {
            transform.SetParent(null, worldPositionStays: true);
            rb!.isKinematic = false;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            rb.AddForce(Rng.insideUnitSphere, ForceMode.Impulse);
        }
        if (hasDualWeapon && IsDualRewardActive && dualWeapon)
            dualWeapon!.Pop();
    }

    /// <summary>Back in the owner's hand at the exact pose it had at start (the owner came back to life).</summary>
    public void SnapToHand()
    {
        SnapOne();
        if (IsDualRewardActive && dualWeapon)
            dualWeapon!.SnapOne();
    }

    private void SnapOne()
    {
        InitStartValues();
        hasPopped = false;
        canAttack = true;
        if (rb)
        {
            rb!.interpolation = RigidbodyInterpolation.None;
            rb.isKinematic = true;
        }
        if (col)
            col!.enabled = false;
        transform.SetParent(_startValues.parent, worldPositionStays: false);
        transform.localPosition = _startValues.position;
        transform.localRotation = _startValues.rotation;
        Place();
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
        if (point && !ReferenceEquals(model, gameObject))
            model!.transform.SetParent(point, false);
        else if (point && ReferenceEquals(model, gameObject) && !hasPopped)
            transform.SetParent(point, false);
        model!.SetActive(inHand || point);
    }

    public void ActivateWeapon(bool state)
    {
        if (model)
            model!.SetActive(state);
    }

    protected override void OnDisable() => EnableWeapon(false);
}
