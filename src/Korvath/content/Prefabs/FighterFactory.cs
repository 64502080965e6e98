/*
 * Builds the object trees of the player, the enemies and bosses, and the target dummies from their
 * tuning data. BuildPlayer and BuildEnemy start with Frame.Build, because the weapon, the ragdoll
 * and the aiming rig all take their bones and bodies from the Frame it returns; BuildDummy needs
 * no agent or animator and builds its body directly. Each then adds its components and, as a last
 * stage, stores the references between them on the character. An enemy's root carries the kind's
 * scale, so lengths in metres are divided by it before they go on a child. The lock ring's mesh is
 * the one piece of state the fighters share.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Content.Prefabs;

/// <summary>
/// Assembles the fighters as a scene file would hold them: the body, the navigation agent and colliders, and
/// every attached part with its references. Called from a scene builder the fighters wake with their scene;
/// called from a prefab builder they stay asleep until instantiated.
/// </summary>
public static partial class FighterFactory
{
    public const string PlayerTag = "IdlePlayer";
    public const string EnemyTag = "Enemy";

    /// <summary>Radius, metres, of the player's main capsule and agent.</summary>
    public const float PlayerRadius = 0.4f;

    /// <summary>Height, metres, of a fighter's main capsule before its scale.</summary>
    public const float CapsuleHeight = 1.9f;

    /// <summary>Diameter, metres, of the range circle at scale 1 (the circle scales to the weapon's range).</summary>
    public const float RangeCircleDiameter = 2f * PlayerAttackRangeController.CircleUnitRadius;

    private static readonly Color RangeCircleColor = new(1f, 1f, 1f, 0.3f);
    private static readonly Color TracerColor = new(1f, 0.9f, 0.45f, 1f);
    private static readonly Color AggroRingColor = new(0.9f, 0.15f, 0.1f, 0.18f);
    [ProcessWide("a built mesh shared by every fighter, rebuilt when destroyed with its host")]
    private static Mesh? _ring;

    /// <summary>
    /// This and EnemyLayer pass on the looked-up index as it is, so code that assigns one to a
    /// GameObject clamps it to 0 first. RagdollLayer has that clamp built in.
    /// </summary>
    public static int PlayerLayer => LayerMask.NameToLayer("Player");
    public static int EnemyLayer => LayerMask.NameToLayer("Enemy");
    public static int RagdollLayer => Math.Max(0, LayerMask.NameToLayer("Ragdoll"));

    /// <summary>The player, with its gun holstered and the war stance off.</summary>
    public static Player BuildPlayer(CastTuning cast)
    {
        PlayerTuning t = cast.player;
        var root = new GameObject("Player") { tag = PlayerTag };
        root.layer = Math.Max(0, PlayerLayer);
        var look = new CharacterBody.Look
        {
            shirt = t.shirtColor,
            trousers = t.trousersColor,
            skin = t.skinColor,
            headgear = t.hairColor,
            bulk = 1f,
            backpack = true,
            backpackColor = t.backpackColor,
            gun = true,
            ragdollMassKg = t.ragdollMassKg,
        };
        // At scale 1 the agent and the capsule get the same radius of 0.4 and height of 1.9; they
        // differ only for scaled enemies.
        Frame frame = Frame.Build(root, look, PlayerRadius, 1f);
        CharacterBody body = frame.Body;

        var player = root.AddComponent<Player>();
        player.characterType = CharacterType.Player;

        var movement = root.AddComponent<PlayerMovement>();
        movement.dynamicObject = body.Model;
        movement.agent = frame.Agent;
        movement.rotateSpeed = t.rotateSpeedDegreesPerSecond;

        var animator = root.AddComponent<PlayerAnimatorController>();
        animator.animator = frame.Animator;

        var targetable = root.AddComponent<PlayerTargetable>();
        targetable.characterType = CharacterType.Player;
        targetable.bulletPoint = frame.BulletPoint;

        var health = root.AddComponent<PlayerHealthController>();

        var ragdoller = root.AddComponent<PlayerRagdoller>();
        // The target hangs from the root and not from a limb, so the pose of the falling body
        // doesn't shake it.
        Transform deathCam = Child("DeathCamTarget", root.transform, new Vector3(0f, CharacterBody.HipHeight, 0f));
        ragdoller.deathCamTarget = deathCam;
        FillRagdoll(ragdoller, frame);

        var ik = root.AddComponent<PlayerIKHandler>();
        var aimPoint = new GameObject("AimPoint");
        aimPoint.transform.SetParent(root.transform, false);
        // Until a target is followed, the point rests 3 metres straight ahead at chest height,
        // which gives the aim constraints a level forward direction.
        aimPoint.transform.localPosition = new Vector3(0f, CharacterBody.ChestHeight, 3f);
        var aimFollower = aimPoint.AddComponent<SmoothTargetFollower>();
        aimFollower.followSpeed = 14f;
        ik.ikTarget = aimFollower;
        // This flag and the dual argument below belong together: FillRig creates shootingPoint2
        // only when dual is true, so the flag alone would leave the second arm without a
        // constraint.
        ik.ableToDualShoot = true;
        FillRig(ik, frame, dual: true);

        var range = root.AddComponent<PlayerAttackRangeController>();
        range.targetMask = LayerMask.GetMask("Enemy");
        range.targetableCharacterType = CharacterType.Enemy;
        range.passiveRadius = t.passiveRadiusMetres;
        range.switchTargetZoneRadius = t.switchTargetZoneRadiusMetres;
        Transform circle = Child("RangeCircle", root.transform, new Vector3(0f, 0.03f, 0f));
        // At zero scale the circle can't be seen; it appears once its transform is scaled up. The
        // disc inside is sized for scale 1, so a scale of s shows a radius of s *
        // CircleUnitRadius.
        circle.localScale = Vector3.Zero;
        var disc = new GameObject("Disc");
        disc.transform.SetParent(circle, false);
        // A sprite stands upright in its XY plane, so a quarter turn about X lays it flat on the
        // ground.
        disc.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        var discRenderer = disc.AddComponent<SpriteRenderer>();
        discRenderer.sprite = Sprites.Get("Circle");
        discRenderer.color = RangeCircleColor;
        disc.AddComponent<SpriteWorldSize>().sizeMetres = RangeCircleDiameter;
        range.circleTransform = circle;
        range.circleSpriteRndr = discRenderer;

        var breaker = root.AddComponent<PlayerBreakRangeController>();
        breaker.targetMask = LayerMask.GetMask("Breakable");
        breaker.radius = t.breakRadiusMetres;

        var guard = root.AddComponent<PlayerOnGuardRangeController>();
        var guardHandler = root.AddComponent<PlayerGuardHandler>();

        // The dot is a child of the model and not of the root, so it turns with the visible body.
        var dot = Child("CameraDot", body.Model.transform, Vector3.Zero).gameObject.AddComponent<CameraDotController>();
        dot.offset = PlayerOnGuardRangeController.BaseDotOffset;

        // The interval and range are starting values. The weapon is also listed below as a
        // receiver of its own WeaponData, apart from the data that movement, health and the player
        // share.
        RangedWeapon weapon = BuildWeapon(frame, fireInterval: 0.45f, range: 9f, t.weapon);
        weapon.inHand = false;
        AimProbe(weapon);
        var weaponData = weapon.gameObject.AddComponent<UpgradeableDataController>();
        weaponData.data = Resources.Load<WeaponData>(t.weaponDataPath);
        weaponData.updateableDatas = [weapon];
        // The catalogue shows the gun in the hand or carried on the body; the changer equips the remembered weapons.
        BuildArsenal(player, frame, weapon, t);
        BuildTurret(player, frame, t);

        var data = root.AddComponent<PlayerDataController>();
        data.data = Resources.Load<UpgradeableData>(t.dataPath);
        // These receivers are passed by reference, so they must have been added by now. A new
        // component that takes values from the player's data has to join this list.
        data.updateableDatas = [movement, health, player];

        var shield = root.AddComponent<ShieldEffectHandler>();
        var burning = root.AddComponent<BurningEffectHandler>();
        burning.damagePerSecond = new Vector2Int(4, 8);
        var fx = root.AddComponent<PlayerFxPopper>();
        fx.medKitEffect = BuildMedKitEffect(root);
        PlayerXpHandler xp = BuildXpReceiver(root, t);

        // The components find each other through these fields. They are filled before the method
        // returns, so they are in place when the player wakes with its scene or is copied from a
        // prefab; a part added above needs its line here too.
        player.characterMovement = movement;
        player.characterAnimatorController = animator;
        player.currentEquippedWeapon = weapon;
        player.attackRangeController = range;
        player.targetable = targetable;
        player.characterHealthController = health;
        player.ragdoller = ragdoller;
        player.characterIKHandler = ik;
        player.playerBreakRangeController = breaker;
        player.cameraDotController = dot;
        player.playerOnGuardRangeController = guard;
        player.playerGuardHandler = guardHandler;
        player.playerXpHandler = xp;
        player.playerDataController = data;
        player.playerBurningEffectHandler = burning;
        player.shieldEffectHandler = shield;
        player.playerFxPopper = fx;
        return player;
    }

    // The point experience orbs fly into (at the chest) and the burst that plays there at a level-up.
    private static PlayerXpHandler BuildXpReceiver(GameObject root, PlayerTuning t)
    {
        var xp = root.AddComponent<PlayerXpHandler>();
        Transform insert = Child("XpInsertPoint", root.transform, new Vector3(0f, t.xpInsertHeightMetres, 0f));
        xp.xpInsertTransform = insert;
        var burst = new GameObject("LevelUpFx");
        burst.transform.SetParent(insert, false);
        var particles = burst.AddComponent<ParticleSystem>();
        particles.main.playOnAwake = false;
        particles.main.loop = false;
        // The duration equals the particles' lifetime and the whole burst leaves at time 0, so the
        // last particle dies just as the system ends.
        particles.main.duration = t.levelUpFxSeconds;
        particles.main.startLifetime = t.levelUpFxSeconds;
        particles.main.startSpeed = 3f;
        particles.main.startSize = 0.2f;
        particles.main.startColor = t.levelUpColor;
        // With a rate of zero nothing trickles out over time; the burst below is the sole source
        // of particles.
        particles.emission.rateOverTime = 0f;
        particles.emission.SetBursts([new Burst(0f, t.levelUpParticles)]);
        particles.shape.shapeType = ParticleSystemShapeType.Sphere;
        particles.shape.radius = 0.4f;
        xp.levelUpFx = particles;
        return xp;
    }

    // The med kit's heal: a burst of green motes rising around the body.
    private static ParticleSystem BuildMedKitEffect(GameObject root)
    {
        Transform at = Child("MedKitFx", root.transform, new Vector3(0f, 1f, 0f));
        var particles = at.gameObject.AddComponent<ParticleSystem>();
        particles.main.playOnAwake = false;
        particles.main.loop = false;
        // All 24 motes start at time 0 and live for the full 0.8 seconds. At 2 metres a second
        // each travels 1.6 metres, so one that starts at the edge of the 0.5 metre sphere ends
        // about 2.1 metres from its centre.
        particles.main.duration = 0.8f;
        particles.main.startLifetime = 0.8f;
        particles.main.startSpeed = 2f;
        particles.main.startSize = 0.18f;
        particles.main.startColor = new Color(0.35f, 0.95f, 0.45f, 1f);
        particles.emission.rateOverTime = 0f;
        particles.emission.SetBursts([new Burst(0f, 24)]);
        particles.shape.shapeType = ParticleSystemShapeType.Sphere;
        particles.shape.radius = 0.5f;
        return particles;
    }

    /// <summary>An enemy (or, by its kind's role, a boss) of <paramref name="kind"/>, facing along +z.</summary>
    public static Enemy BuildEnemy(FighterKind kind)
    {
        // The comparison is exact and case-sensitive, and the flag selects the boss variant of
        // several components below. A role spelled "boss" would build an ordinary enemy.
        bool boss = kind.role == "Boss";
        var root = new GameObject(kind.name) { tag = EnemyTag };
        root.layer = Math.Max(0, EnemyLayer);
        // The scale applies to every child of the root, so positions and sizes set on children
        // below are in body units and not in metres.
        root.transform.localScale = new Vector3(kind.bodyScale);
        var look = new CharacterBody.Look
        {
            shirt = kind.bodyColor,
            trousers = kind.trousersColor,
            skin = kind.skinColor,
            headgear = kind.headgearColor,
            glow = kind.glowColor,
            bulk = kind.bulk,
            helmet = !boss && kind.bulk <= 1.2f,
            horns = boss,
            gun = true,
            rifle = kind.isRifle,
            ragdollMassKg = kind.ragdollMassKg,
        };
        // The radius goes in divided by the scale because the capsule sits under the scaled root.
        // With an agent radius of 0.9 and a scale of 1.5 the capsule gets 0.6, which shows as 0.9
        // metres, and Frame.Build multiplies the agent's 0.6 back to 0.9.
        Frame frame = Frame.Build(root, look, kind.agentRadiusMetres / kind.bodyScale, kind.bodyScale);
        // Sets the agent's radius straight from the data, so it carries no rounding from the
        // division and multiplication in Frame.Build.
        frame.Agent.radius = kind.agentRadiusMetres;
        frame.Agent.angularSpeed = 360f;
        frame.Agent.acceleration = 12f;
        frame.Agent.stoppingDistance = 0.3f;

        // Boss is handled as an Enemy from here on, so one path wires both; the type is tested
        // again only where a boss needs an extra part.
        Enemy enemy = boss ? root.AddComponent<Boss>() : root.AddComponent<Enemy>();
        enemy.characterType = CharacterType.Enemy;

        EnemyMovement movement = boss ? root.AddComponent<BossMovement>() : root.AddComponent<EnemyMovement>();
        movement.dynamicObject = frame.Body.Model;
        movement.agent = frame.Agent;
        movement.mappedSpeed = kind.mappedSpeedTenths;
        movement.triggeredMappedSpeed = 1;

        CharacterAnimatorController animator;
        if (boss)
        {
            // The boss brain's heavy attack runs on the boss animator.
            animator = root.AddComponent<BossAnimatorController>();
        }
        else
        {
            // The separate local is needed because isRifle belongs to EnemyAnimatorController,
            // while the variable shared by both branches has the base type.
            EnemyAnimatorController enemyAnimator = root.AddComponent<EnemyAnimatorController>();
            enemyAnimator.isRifle = kind.isRifle;
            animator = enemyAnimator;
        }
        animator.animator = frame.Animator;

        var targetable = root.AddComponent<EnemyTargetable>();
        targetable.characterType = CharacterType.Enemy;
        targetable.bulletPoint = frame.BulletPoint;
        AddRing(root.transform, kind.agentRadiusMetres / kind.bodyScale, out Transform ringParent, out Renderer ring);
        targetable.circleParent = ringParent;
        targetable.circle = ring;

        CharacterHealthController health = boss ? root.AddComponent<BossHealthController>() : root.AddComponent<CharacterHealthController>();
        var ragdoller = root.AddComponent<Ragdoller>();
        FillRagdoll(ragdoller, frame);

        var ik = root.AddComponent<EnemyIKHandler>();
        FillRig(ik, frame, dual: false);

        EnemyAttackRangeController range = boss ? root.AddComponent<BossAttackRangeController>() : root.AddComponent<EnemyAttackRangeController>();
        range.targetMask = LayerMask.GetMask("Player");
        range.targetableCharacterType = CharacterType.Player;
        range.hasManualMaxTriggerRadius = true;
        range.triggerRadius = kind.triggerRadiusMetres;
        range.switchTargetZoneRadius = 3f;

        Weapon weapon = BuildWeapon(frame, kind.fireIntervalSeconds, kind.weaponRangeMetres, kind.weapon);
        // The cast can't fail, since BuildWeapon returns a RangedWeapon. This must come after
        // BuildWeapon, because the fitting is chosen by the component's type and may replace the
        // bullet template set there.
        FitSpecialGun((RangedWeapon)weapon, frame, kind);
        // The boss test comes first and the roles follow by exact name. A role not listed here, or
        // a misspelt one, gets the plain EnemyBrain without a warning.
        EnemyBrain brain = boss ? root.AddComponent<BossBrain>()
            : kind.role == "Sniper" ? root.AddComponent<SniperBrain>()
            : kind.role == "Melee" ? root.AddComponent<MeleeEnemyBrain>()
            : kind.role == "Invader" ? root.AddComponent<InvadeEnemyBrain>()
            : root.AddComponent<EnemyBrain>();
        brain.agent = frame.Agent;
        var triggerer = root.AddComponent<EnemyTriggerer>();
        var loot = root.AddComponent<EnemyLootPopper>();
        // The kind names only the currency: the pieces themselves are the wallet's templates of that currency.
        if (Enum.TryParse(kind.lootCurrency, out CurrencyTypes lootType))
            loot.lootCurrency = new CurrencyItem { currencyType = lootType, value = 1f };
        else
            Log.Warning("Fighters: '" + kind.name + "' drops an unknown currency '" + kind.lootCurrency + "'; it drops nothing.");
        // The position, centre and radius are set even when the currency was not recognised; in
        // that case only lootCurrency stays unset.
        loot.lootPopPosition = frame.BulletPoint;
        loot.circlePoint = root.transform;
        loot.popRadius = kind.lootPopRadiusMetres;
        var xp = root.AddComponent<EnemyXpHandler>();
        var data = root.AddComponent<EnemyDataController>();
        data.data = Resources.Load<UpgradeableData>(kind.dataPath);
        // Unlike the player's gun, an enemy's weapon has no data controller of its own: it takes
        // its values from the same data as the body, the loot and the experience.
        data.updateableDatas = [movement, health, xp, weapon, loot, enemy];

        enemy.characterMovement = movement;
        enemy.characterAnimatorController = animator;
        enemy.currentEquippedWeapon = weapon;
        enemy.attackRangeController = range;
        enemy.targetable = targetable;
        enemy.characterHealthController = health;
        enemy.ragdoller = ragdoller;
        enemy.characterIKHandler = ik;
        enemy.enemyBrain = brain;
        enemy.enemyLootPopper = loot;
        enemy.enemyXpHandler = xp;
        enemy.enemyDataController = data;
        enemy.enemyTriggerer = triggerer;
        // The contact ring is built for bosses only and refers to nothing on the other parts, so
        // it needs just the root and the kind.
        if (enemy is Boss bossEnemy)
            bossEnemy.enemyAggroRange = BuildAggroRange(root.transform, kind);
        AttachWidgets(enemy, boss);
        // The gear hangs from the hips, so it follows the body when the aim turns it.
        FitRankGear(enemy, frame.Body.Hips, kind);
        return enemy;
    }

    /// <summary>
    /// Gives a level's enemy its proximity proxy, a small trigger the player's activator sphere sees: away from the
    /// player the enemy sleeps until the player comes near. The proxy leaves the enemy's tree when it starts, so
    /// it can switch the enemy off. A boss stays awake (its room shows it and its bar when the player walks in),
    /// and so do invaders, which fight at the base while the player is away from it. Only a level with the
    /// player's activator gives its enemies one; a bare arena's enemies stay awake.
    /// </summary>
    public static Enemy SleepAwayFromPlayer(Enemy enemy, FighterKind kind)
    {
        // The last test makes a repeated call harmless: an enemy that already has a proxy is
        // returned unchanged, so it never gets a second one.
        if (enemy is Boss || kind.role == "Invader" || enemy.enemyActivatable)
            return enemy;
        var go = new GameObject("Proxy");
        go.transform.SetParent(enemy.transform, false);
        go.layer = Korvath.Content.Scenes.BaseTuning.ActivationLayer;
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.5f;
        var proxy = go.AddComponent<EnemyActivatable>();
        // The link runs both ways: the proxy knows which object to switch, and the enemy's
        // reference to it also serves as the mark that the check above looks for.
        proxy.activatingObject = enemy.gameObject;
        proxy.col = col;
        enemy.enemyActivatable = proxy;
        return enemy;
    }

    /// <summary>
    /// A boss's contact ring: a child at the feet whose radius (and the faint disc that shows it) the game's
    /// difficulty sets when the fight starts; it hurts the player only.
    /// </summary>
    private static EnemyAggroRange BuildAggroRange(Transform root, FighterKind kind)
    {
        // Two centimetres above the feet before scaling keeps the disc from flickering against the
        // floor and puts it just under the lock ring at three.
        Transform ringRoot = Child("AggroRange", root, new Vector3(0f, 0.02f, 0f));
        var ring = ringRoot.gameObject.AddComponent<EnemyAggroRange>();
        ring.targetMask = LayerMask.GetMask("Player");
        // The data counts only when it holds exactly two numbers; null or any other length falls
        // back to 10 and 20.
        int low = kind.contactDamage is { Length: 2 } ? kind.contactDamage[0] : 10;
        int high = kind.contactDamage is { Length: 2 } ? kind.contactDamage[1] : 20;
        // The upper bound is kept at least one above the lower, so for a low of 0 or more the
        // range is never empty or reversed: 10 and 10 become 10 and 11, and 5 and 3 become 5 and
        // 6.
        ring.damage = new Vector2Int(Math.Max(0, low), Math.Max(low + 1, high));
        // The disc's diameter at the ring's full size is the hardest ring's, in metres, whatever the body's scale.
        var disc = new GameObject("AggroDisc");
        disc.transform.SetParent(ringRoot, false);
        disc.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        var discRenderer = disc.AddComponent<SpriteRenderer>();
        discRenderer.sprite = Sprites.Get("Circle");
        discRenderer.color = AggroRingColor;
        // Dividing by the body's scale cancels the scale inherited from the root. The 0.01 floor
        // prevents a division by zero.
        disc.AddComponent<SpriteWorldSize>().sizeMetres = 2f * EnemyAggroRange.HardRadius / Math.Max(0.01f, kind.bodyScale);
        return ring;
    }

    /// <summary>A stand-alone target dummy of <paramref name="kind"/>: a straw figure with a target on its chest, on a post.</summary>
    public static DummyEnemy BuildDummy(FighterKind kind)
    {
        var root = new GameObject(kind.name);
        // The player's range controller searches the Enemy layer, so a dummy on it can be found as
        // a target although it has no Enemy component.
        root.layer = Math.Max(0, EnemyLayer);
        root.transform.localScale = new Vector3(kind.bodyScale);
        var look = new CharacterBody.Look
        {
            shirt = kind.bodyColor,
            trousers = kind.trousersColor,
            skin = kind.skinColor,
            headgear = kind.headgearColor,
            bulk = kind.bulk,
            target = true,
            ragdollMassKg = kind.ragdollMassKg,
        };
        CharacterBody body = CharacterBody.Build(root.transform, look, RagdollLayer);
        // Arms out to the sides, legs replaced by a post.
        body.LeftArm.localRotation = Quat.Euler(10f, -90f, 0f);
        body.RightArm.localRotation = Quat.Euler(10f, 90f, 0f);
        // The legs are switched off and not destroyed, so the body's references to them stay
        // valid.
        body.LeftLeg.gameObject.SetActive(false);
        body.RightLeg.gameObject.SetActive(false);
        GameObject post = Primitives.Create(PrimitiveType.Cylinder, "Post");
        post.transform.SetParent(body.Model.transform, false);
        // The centre is at half the hip height and the Y scale is the same number, so a cylinder
        // primitive two units tall reaches from the ground to the hips.
        post.transform.localPosition = new Vector3(0f, CharacterBody.HipHeight * 0.5f, 0f);
        post.transform.localScale = new Vector3(0.14f, CharacterBody.HipHeight * 0.5f, 0.14f);
        CharacterBody.Paint(post.GetComponent<MeshRenderer>()!, new Color(0.45f, 0.3f, 0.16f, 1f), default);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = CapsuleHeight;
        // Raising the centre by half the height puts the capsule's foot at the root's origin: 1.9
        // high, centred at 0.95, it spans 0 to 1.9.
        capsule.center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);

        var dummy = root.AddComponent<DummyEnemy>();
        dummy.bulletPoint = Child("BulletPoint", root.transform, new Vector3(0f, CharacterBody.ChestHeight, 0f));
        AddRing(root.transform, 0.45f, out Transform ringParent, out Renderer ring);
        dummy.circleParent = ringParent;
        dummy.circle = ring;
        var health = root.AddComponent<TargetDummyHealthController>();
        dummy.healthController = health;
        var data = root.AddComponent<DataController>();
        data.data = Resources.Load<UpgradeableData>(kind.dataPath);
        data.updateableDatas = [health];
        return dummy;
    }

    /// <summary>
    /// Turns the body's gun object into a working weapon of the named kind. The frame's look must
    /// have gun set to true, as both callers do, because the gun is taken without a null check. A
    /// name that the switch doesn't list gets the plain RangedWeapon.
    /// </summary>
    private static RangedWeapon BuildWeapon(Frame frame, float fireInterval, float range, string kind)
    {
        Transform gun = frame.Body.Gun!;
        RangedWeapon weapon = kind switch
        {
            "Shotgun" => gun.gameObject.AddComponent<Shotgun>(),
            "BurstRifle" => gun.gameObject.AddComponent<BurstRifle>(),
            "MiniGun" => gun.gameObject.AddComponent<MiniGun>(),
            "Sniper" => gun.gameObject.AddComponent<Sniper>(),
            "DefaultBazooka" => gun.gameObject.AddComponent<DefaultBazooka>(),
            "FlameThrower" => gun.gameObject.AddComponent<FlameThrower>(),
            "Bazooka" => gun.gameObject.AddComponent<Bazooka>(),
            _ => gun.gameObject.AddComponent<RangedWeapon>(),
        };
        // The type is parsed from the same string but independently of the switch. A name known to
        // the enum but not to the switch keeps its type on a plain RangedWeapon; one unknown to
        // both becomes a Pistol.
        weapon.weaponType = Enum.TryParse(kind, out WeaponTypes type) ? type : WeaponTypes.Pistol;
        weapon.model = gun.gameObject;
        // Records the parent the gun has at this moment, so it must be read while the gun still
        // hangs where the body builder put it.
        weapon.handPoint = gun.parent;
        weapon.localShootingPoint = frame.Body.Muzzle;
        weapon.fireInterval = fireInterval;
        weapon.range = range;
        weapon.bulletSpeed = 20f;
        // Each weapon gets its own slug template. FitBossGun later swaps it for a rocket if the
        // gun is a Bazooka.
        weapon.bulletPrefab = BuildBullet();
        var rb = gun.gameObject.AddComponent<Rigidbody>();
        // While the gun is carried, the kinematic body ignores gravity and the disabled box
        // touches nothing. Gravity is already on, so clearing isKinematic is enough to let the gun
        // fall, and enabling the box lets it land.
        rb.isKinematic = true;
        rb.useGravity = true;
        var box = gun.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.08f, 0.12f, 0.4f);
        box.enabled = false;
        weapon.rb = rb;
        weapon.col = box;
        return weapon;
    }

    // The boss's mini-gun gets a spinning barrel; the sniper its laser from the muzzle.
    private static void FitSpecialGun(RangedWeapon weapon, Frame frame, FighterKind kind)
    {
        Transform? muzzle = frame.Body.Muzzle;
        if (weapon is MiniGun miniGun)
        {
            GameObject barrel = Primitives.Create(PrimitiveType.Cylinder, "MiniGunBarrel");
            // The barrel is only for show; its collider would otherwise become part of the gun's
            // physics.
            if (barrel.GetComponent<Collider>() is { } collider)
                EngineObject.Destroy(collider);
            barrel.transform.SetParent(weapon.transform, false);
            barrel.transform.localPosition = new Vector3(0f, 0f, 0.25f);
            // A cylinder stands along Y, so the quarter turn about X lays the barrel along the
            // gun's forward axis.
            barrel.transform.localRotation = Quat.Euler(90f, 0f, 0f);
            barrel.transform.localScale = new Vector3(0.14f, 0.22f, 0.14f);
            CharacterBody.Paint(barrel.GetComponent<MeshRenderer>()!, new Color(0.25f, 0.25f, 0.28f, 1f), default);
            var rotator = weapon.gameObject.AddComponent<MiniGunRotator>();
            rotator.rotatingPart = barrel.transform;
            rotator.rotateSpeed = kind.miniGunSpinDegreesPerSecond;
            // The rotator and the gun each hold the other, so both references have to be set.
            rotator.SetWeaponRef(miniGun);
            miniGun.miniGunRotator = rotator;
        }
        else if (weapon is Sniper sniper)
        {
            var laserObject = new GameObject("Laser");
            laserObject.transform.SetParent(weapon.transform, false);
            var laser = laserObject.AddComponent<WeaponLaser>();
            laser.laserStartPoint = muzzle;
            var line = laserObject.AddComponent<LineRenderer>();
            line.startWidth = kind.laserWidthMetres;
            line.endWidth = kind.laserWidthMetres;
            line.shadowCastingMode = ShadowCastingMode.Off;
            // The line starts hidden, so no beam shows until the renderer is enabled.
            line.enabled = false;
            laser.lineRenderer = line;
            sniper.laser = laser;
        }
        else
        {
            FitBossGun(weapon, kind);
        }
    }

    /// <summary>A small glowing slug; its mass is one physics step, so the firing push gives it the gun's bullet speed in m/s.</summary>
    private static Bullet BuildBullet() => BuildBullet<Bullet>();

    /// <summary>The same slug with another kind of bullet on it (the invaders' <see cref="InvadeBullet"/>).</summary>
    public static T BuildBullet<T>() where T : Bullet, new()
    {
        // The template's root holds the physics and the script, while the visible slug is a child
        // without a collider. This way the small sphere on the root is the bullet's only contact
        // shape, whatever the stretch of the look.
        GameObject go = Korvath.Engine.Prefabs.CreateHidden(typeof(T).Name);
        GameObject look = Primitives.Create(PrimitiveType.Sphere, "Slug");
        look.transform.SetParent(go.transform, false);
        look.transform.localScale = new Vector3(0.12f, 0.12f, 0.3f);
        if (look.GetComponent<Collider>() is { } lookCollider)
            EngineObject.Destroy(lookCollider);
        CharacterBody.Paint(look.GetComponent<MeshRenderer>()!, TracerColor, TracerColor);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = Time.fixedDeltaTime;
        // At 20 metres a second and a step of 0.02 seconds a slug moves 0.4 metres per step, more
        // than twice its 0.16 metre collider. Checking only the end positions could let it pass
        // through a thin target.
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.08f;
        var bullet = go.AddComponent<T>();
        bullet.rb = rb;
        bullet.col = sphere;
        // Switched off once the parts are wired, so whoever copies the template has to activate
        // the copy.
        go.SetActive(false);
        return bullet;
    }

    /// <summary>
    /// The ragdoll is a single rigid body and not a chain of limbs, so the lists hold one entry
    /// each and bodyRb is that same body. The pose driver goes along because it moves the same
    /// bones.
    /// </summary>
    private static void FillRagdoll(Ragdoller ragdoller, Frame frame)
    {
        ragdoller.mainRb = frame.MainBody;
        ragdoller.mainCol = frame.MainCollider;
        ragdoller.bodyRb = frame.Body.RagdollBody;
        ragdoller.ragdollRbs = [frame.Body.RagdollBody];
        ragdoller.ragdollCols = [frame.Body.RagdollCollider];
        ragdoller.poseDriver = frame.Rig;
    }

    // The aiming rig: the builder stays off until a target is found; the body turns only about the vertical axis.
    private static void FillRig(CharacterIKHandler ik, Frame frame, bool dual)
    {
        CharacterBody body = frame.Body;
        var builder = frame.Root.gameObject.AddComponent<RigBuilder>();
        var rig = body.Model.AddComponent<Rig>();
        builder.layers = [rig];
        builder.enabled = false;
        ik.rigBuilder = builder;
        ik.rig = rig;
        // The hips turn about the vertical axis only, so the body stays upright when the target is
        // higher or lower; the arm's constraint below is free to tilt and takes up the difference
        // in height.
        ik.body = Constraint("BodyAim", body.Model.transform, body.Hips, yawOnly: true);
        ik.shootingPoint = Constraint("GunAim", body.Model.transform, body.RightArm, yawOnly: false);
        if (dual)
        {
            ik.shootingPoint2 = Constraint("DualAim", body.Model.transform, body.LeftArm, yawOnly: false);
            // The second arm's aim starts switched off, so the player begins with one gun until
            // this object is activated. Without dual the field is left unset.
            ik.shootingPoint2.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Makes an aim constraint on an object of its own, so that it can be switched on or off apart
    /// from the others. With yawOnly the X and Z axes are released; the Y axis keeps its default.
    /// </summary>
    private static AimConstraint Constraint(string name, Transform parent, Transform constrained, bool yawOnly)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var constraint = go.AddComponent<AimConstraint>();
        constraint.constrainedObject = constrained;
        constraint.constrainedXAxis = !yawOnly;
        constraint.constrainedZAxis = !yawOnly;
        return constraint;
    }

    /// <summary>
    /// Adds the hidden marker ring at a fighter's feet and returns both its parent, for showing and
    /// hiding, and its renderer, for colouring. The radius is in the root's local units, so callers
    /// with a scaled root divide by the scale first.
    /// </summary>
    private static void AddRing(Transform root, float radius, out Transform parent, out Renderer renderer)
    {
        parent = Child("LockRing", root, new Vector3(0f, 0.03f, 0f));
        // The test covers both a mesh not yet built and one destroyed along with its host, so the
        // shared ring is rebuilt on demand.
        if (!_ring)
            _ring = CharacterBody.Ring(0.78f, 1f);
        var go = new GameObject("Ring");
        go.transform.SetParent(parent, false);
        // The margin of 0.35 is added before the root's scale applies and so grows with the body:
        // a local radius of 0.6 gives 0.95, which at scale 1.5 becomes 1.425 metres.
        go.transform.localScale = new Vector3(radius + 0.35f);
        go.AddComponent<MeshFilter>().sharedMesh = _ring;
        var meshRenderer = go.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial = Primitives.DefaultMaterial;
        meshRenderer.shadowCastingMode = ShadowCastingMode.Off;
        CharacterBody.Paint(meshRenderer, new Color(0.5f, 0.5f, 0.5f, 1f), default);
        renderer = meshRenderer;
        parent.gameObject.SetActive(false);
    }

    /// <summary>
    /// The position is set after parenting and is relative to the parent, so it is multiplied by
    /// the parent's scale: a height of 1 under a root scaled by 2 ends up 2 metres high.
    /// </summary>
    private static Transform Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>What every fighter stands on: the body, the agent, the root's capsule and body, the animator and the pose driver.</summary>
    private sealed class Frame
    {
        /// <summary>
        /// The properties are required and can be set only on creation, so the compiler rejects a
        /// Frame with a part left out and the helpers can read them without checks.
        /// </summary>
        public required Transform Root { get; init; }
        public required CharacterBody Body { get; init; }
        public required NavAgent Agent { get; init; }
        public required Rigidbody MainBody { get; init; }
        public required CapsuleCollider MainCollider { get; init; }
        public required Animator Animator { get; init; }
        public required ProceduralRig Rig { get; init; }
        public required Transform BulletPoint { get; init; }

        /// <summary>
        /// Takes the radius in the root's local units and the scale apart. The agent's sizes are in
        /// metres and are multiplied by the scale, while the capsule gets them plain because the
        /// root's transform already scales it: at scale 1.5 the agent is 2.85 tall and the capsule
        /// stays 1.9.
        /// </summary>
        public static Frame Build(GameObject root, in CharacterBody.Look look, float radius, float scale)
        {
            CharacterBody body = CharacterBody.Build(root.transform, look, RagdollLayer);
            var agent = root.AddComponent<NavAgent>();
            agent.radius = radius * scale;
            agent.height = CapsuleHeight * scale;
            var main = root.AddComponent<Rigidbody>();
            // The body is kinematic so that collisions and gravity don't push the root around
            // against the navigation agent.
            main.isKinematic = true;
            main.useGravity = false;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.radius = radius;
            capsule.height = CapsuleHeight;
            capsule.center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
            var animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = CharacterAnimators.Fighter();
            var rig = body.Model.AddComponent<ProceduralRig>();
            rig.animator = animator;
            // The rig moves these transforms directly. FillRig constrains the hips and arms too,
            // so a change of bones here has to be matched there.
            rig.body = body.Hips;
            rig.head = body.Head;
            rig.leftArm = body.LeftArm;
            rig.rightArm = body.RightArm;
            rig.leftLeg = body.LeftLeg;
            rig.rightLeg = body.RightLeg;
            // The parameter is found by name, so it has to match the one in the animator
            // controller; the compiler won't notice if either is renamed.
            rig.speedParameter = "MappedSpeed";
            return new Frame
            {
                Root = root.transform,
                Body = body,
                Agent = agent,
                MainBody = main,
                MainCollider = capsule,
                Animator = animator,
                Rig = rig,
                BulletPoint = Child("BulletPoint", root.transform, new Vector3(0f, CharacterBody.ChestHeight, 0f)),
            };
        }
    }
}
