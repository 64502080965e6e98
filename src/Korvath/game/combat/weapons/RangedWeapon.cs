using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Pooling;
using Korvath.Engine.Rendering;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A gun: fires pooled physics bullets from <see cref="localShootingPoint"/> with a random yaw set by its
/// accuracy, the spread damage and, when the critical roll succeeds, the critical bonus. Bullets of one template
/// share one pool, parented under the pool anchor.
/// </summary>
public class RangedWeapon : Weapon
{
    public const float DefaultBulletLife = 5f;

    /// <summary>Where bullets appear, with the rotation they start with.</summary>
    public Transform? localShootingPoint;

    public bool isTwoHanded;
    public float accuracy = 50f;
    public float bulletSpeed = 5f;
    public Bullet? bulletPrefab;
    public ParticleSystem? fx;
    public ParticleSystem? shellFx;

    /// <summary>Fires without a locked target.</summary>
    public bool byPassAttack;

    public SoundType soundType;
    protected float _bulletLife = DefaultBulletLife;

    /// <summary>A weapon of a non-player owner plays its shot sound too.</summary>
    public bool playSoundByPass;

    // The pool of this gun's bullet template, looked up once.
    private ObjectPool<Bullet>? _pool;
    private Bullet? _poolTemplate;

    private static readonly Dictionary<Bullet, ObjectPool<Bullet>> Pools = new(ReferenceEqualityComparer.Instance);

    // The scene object the pooled bullets live under; a new scene (or host) starts fresh pools.
    private static GameObject? _poolHolder;

    [StaticReset]
    private static void ResetStatics()
    {
        Pools.Clear();
        _poolHolder = null;
    }

    protected override void Start()
    {
        base.Start();
        _bulletLife = RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config
            && config.bulletLifeTimesPerWeapon is { } lives && lives.TryGetValue(weaponType, out float life)
            ? life
            : DefaultBulletLife;
    }

    public override void UpdateData(UpgradeStats stats)
    {
        base.UpdateData(stats);
        if (stats.TryGetBlock(UpgradeTypes.Accuracy, out UpgradeBlock a) && a.value > 0f)
            accuracy = a.value;
        if (stats.TryGetBlock(UpgradeTypes.BulletSpeed, out UpgradeBlock s) && s.value > 0f)
            bulletSpeed = s.value;
    }

    public override void ControlShooting()
    {
        if (hasPopped)
            return;
        canAttack = AbleToShoot();
        base.ControlShooting();
    }

    /// <summary>The owner has its target in range and its aim locked (or the gun bypasses both).</summary>
    public virtual bool AbleToShoot()
    {
        if (byPassAttack)
            return true;
        ArmoredCharacter? owner = ArmoredCharacter;
        if (!owner || !owner!.isAlive || owner.attackRangeController is not { } range || !range)
            return false;
        bool inRange = range is EnemyAttackRangeController enemyRange ? enemyRange.hasTargetInRifleAttackRadius : range.thereIsTarget;
        // A boss keeps its target after the player fell; nobody shoots at what can no longer be locked.
        if (!inRange || !EngineObject.IsAlive(range.CurrentTarget) || !range.CurrentTarget.CanBeLocked)
            return false;
        return owner.characterIKHandler is not { } ik || !ik || ik.isLocked;
    }

    protected override void OnEnable()
    {
        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator)
            animator.SetTwoHanded(isTwoHanded);
    }

    public override void EnableWeapon(bool state)
    {
    }

    public override void Attack()
    {
        FireAttackFx();
        ShootManuel();
    }

    public override void FireAttackFx()
    {
        bool player = ArmoredCharacter is Player;
        if (player || playSoundByPass)
            SoundManager.Instance?.PlaySound(soundType);
    }

    /// <summary>
    /// Fires one bullet. Empty arguments take their defaults: the shooting point's rotation, a random yaw in
    /// [-100 / accuracy, 100 / accuracy] degrees, and <see cref="Weapon.GetDamage"/>.
    /// </summary>
    public virtual void ShootManuel(Quaternion? bulletRotation = null, float? deflection = null, float? damage = null)
    {
        Transform point = localShootingPoint ? localShootingPoint! : transform;
        Vector3 position = point.position;
        Quaternion rotation = bulletRotation ?? point.rotation;
        float spread = 100f / MathF.Max(accuracy, 0.0001f);
        float yaw = deflection ?? Rng.Range(-spread, spread);
        bool crit = GetCrit();
        float value = damage ?? GetDamage();
        if (crit)
            value = ApplyCrit(value, ArmoredCharacter ? ArmoredCharacter!.critMultiplier : 0f);
        HandleAnimator();
        ShotsFired++;
        if (bulletPrefab)
        {
            if (_pool is null || !ReferenceEquals(_poolTemplate, bulletPrefab))
            {
                _pool = PoolFor(bulletPrefab!);
                _poolTemplate = bulletPrefab;
            }
            Bullet bullet = _pool.Get();
            bullet.transform.SetPositionAndRotation(position, rotation);
            CharacterType type = ArmoredCharacter ? ArmoredCharacter!.characterType : CharacterType.Npc;
            bullet.SetLayer(BulletLayer(type));
            bullet.Fire(bulletSpeed, yaw, (int)value, crit, GetBulletLife());
        }
        if (fx)
            fx!.Play();
        if (shellFx)
            shellFx!.Play();
        ResetAttackCoolDown();
    }

    /// <summary>The layer a character's bullets fly on: "PlayerBullet", "EnemyBullet", else "Default".</summary>
    public static int BulletLayer(CharacterType type) => Math.Max(0, type switch
    {
        CharacterType.Player => LayerMask.NameToLayer("PlayerBullet"),
        CharacterType.Enemy => LayerMask.NameToLayer("EnemyBullet"),
        _ => LayerMask.NameToLayer("Default"),
    });

    public virtual void HandleAnimator()
    {
        if (!ArmoredCharacter || ArmoredCharacter!.characterAnimatorController is not { } animator || !animator)
            return;
        if (isDualWeapon)
            animator.DualShoot();
        else
            animator.Shoot();
    }

    public virtual float GetBulletLife() => _bulletLife;

    /// <summary>Makes <paramref name="count"/> bullets of the template ready ahead of the fight.</summary>
    public static void WarmPool(Bullet template, int count)
    {
        ObjectPool<Bullet> pool = PoolFor(template);
        var taken = new Bullet[count];
        for (int i = 0; i < count; i++)
            taken[i] = pool.Get();
        for (int i = 0; i < count; i++)
            taken[i].Despawn();
    }

    private static ObjectPool<Bullet> PoolFor(Bullet template)
    {
        if (!_poolHolder)
        {
            Pools.Clear();
            _poolHolder = new GameObject("Bullets");
            if (PoolManager.Instance is { } anchor && anchor)
                _poolHolder.transform.SetParent(anchor.transform, false);
        }
        return Pools.TryGetValue(template, out ObjectPool<Bullet>? pool) ? pool : MakePool(template);
    }

    // Apart from the look-up, so that finding a pool does not make the new pool's closure.
    private static ObjectPool<Bullet> MakePool(Bullet template)
    {
        ObjectPool<Bullet>? made = null;
        made = new ObjectPool<Bullet>(
            () =>
            {
                Bullet copy = Instantiate(template, _poolHolder!.transform, false);
                copy.Pool = made;
                return copy;
            },
            b => b.OnSpawn(),
            b => b.OnDespawn(),
            b => { if (b) Destroy(b.gameObject); },
            collectionCheck: false,
            defaultCapacity: 16,
            maxSize: 256);
        Pools[template] = made;
        return made;
    }

    /// <summary>Bullets made so far for <paramref name="template"/> (out and waiting).</summary>
    public static int PooledCount(Bullet template) => Pools.TryGetValue(template, out ObjectPool<Bullet>? pool) ? pool.CountAll : 0;
}
