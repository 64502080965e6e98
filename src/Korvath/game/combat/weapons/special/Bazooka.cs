using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's bazooka: an attack only plays the boss's shot; the rocket leaves at the attack animation's event, a
/// fresh copy of the rocket template aimed at the player, which homes in through a ground marker after 2 s.
/// </summary>
public class Bazooka : BossAnimatorWeapon
{
    public const float HomingDelaySeconds = 2f;

    private Action? _fireRocket;

    /// <summary>Rockets launched since creation.</summary>
    public int RocketsFired { get; private set; }

    public override bool AbleToShoot() =>
        (ArmoredCharacter && ArmoredCharacter!.attackRangeController is { } range && range && range.thereIsTarget)
        || BossWeapons.Animator(this) is { isHeavyAttacking: true };

    public override bool ControlShootability() => hasPopped;

    public override void Attack()
    {
        // A plain shot would cut a running heavy attack before its launch event: the rocket would never leave.
        if (BossWeapons.Animator(this) is { isHeavyAttacking: true })
            return;
        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator)
            animator.Shoot();
    }

    protected override void Listen(BossAnimatorController animator) => animator.onAttacked.AddListener(_fireRocket ??= FireRocket);

    protected override void Unlisten(BossAnimatorController animator)
    {
        if (_fireRocket is not null)
            animator.onAttacked.RemoveListener(_fireRocket);
    }

    /// <summary>The animation event: a rocket at the player, when the bazooka may shoot.</summary>
    public void FireRocket()
    {
        if (fx)
            fx!.Play();
        if (!AbleToShoot() || bulletPrefab is not Rocket template || !template)
            return;
        Player? player = MiniGameManager.Instance is { } hub && hub ? hub.playerRef : null;
        if (!player)
            return;
        Transform point = localShootingPoint ? localShootingPoint! : transform;
        Transform? parent = PoolManager.Instance is { } pools && pools ? pools.transform : null;
        Rocket rocket = Instantiate(template, parent, false);
        rocket.transform.SetPositionAndRotation(point.position, point.rotation);
        rocket.transform.localScale = System.Numerics.Vector3.One;
        rocket.gameObject.SetActive(true);
        rocket.OnSpawn();
        CharacterType type = ArmoredCharacter ? ArmoredCharacter!.characterType : CharacterType.Npc;
        rocket.SetLayer(BulletLayer(type));
        rocket.Fire(bulletSpeed, 0f, damage, false, Rocket.MaxLifeSeconds);
        bool heavy = BossWeapons.Animator(this) is { isHeavyAttacking: true };
        rocket.FireRocket(player!.transform, heavy, HomingDelaySeconds, damage, false);
        RocketsFired++;
        ResetAttackCoolDown();
    }
}
