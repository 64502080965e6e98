/*
 * Exercises enemy weapons whose shots depend on more than an interval: a sniper that warns with a
 * laser, and boss weapons gated by attack animations. Rearm swaps an enemy's plain gun for the
 * weapon under test, and the duel helpers build an arena around it with a player who does not fire
 * back. Sniper tests then let the weapon run by itself and watch the laser, while boss tests play
 * the animation's part by calling the BossAnimatorController by hand. The helpers hand the arena
 * to the test, which disposes of it.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Tests.game.combat;

/// <summary>The sniper's laser and frozen shot, and the boss weapons that follow the boss's animator.</summary>
public sealed class SniperAndBossWeaponTests
{
    // The enemy's gun object gets a weapon of type T in place of its plain gun, with the same muzzle and bullets.
    private static T Rearm<T>(Enemy enemy, float fireInterval) where T : RangedWeapon, new()
    {
        var old = (RangedWeapon)enemy.currentEquippedWeapon!;
        // The plain gun is disabled but not removed, because the new weapon shares its object,
        // muzzle and bullet prefab. Left enabled, it could go on firing beside the new one.
        old.enabled = false;
        T weapon = old.gameObject.AddComponent<T>();
        weapon.localShootingPoint = old.localShootingPoint;
        weapon.bulletPrefab = old.bulletPrefab;
        weapon.bulletSpeed = old.bulletSpeed;
        weapon.range = old.range;
        weapon.damage = 5;
        weapon.fireInterval = fireInterval;
        // The weapon has to know its owner and the enemy has to know its weapon, so both links are
        // set before the caller steps the arena.
        weapon.SetCharacterRef(enemy);
        enemy.currentEquippedWeapon = weapon;
        return weapon;
    }

    private static WeaponLaser Laser(Sniper sniper)
    {
        // Hangs the laser on the sniper with no local offset and starts its line at the muzzle, so
        // the line and the bullet leave from the same point.
        var go = new GameObject("Laser");
        go.transform.SetParent(sniper.transform, false);
        var laser = go.AddComponent<WeaponLaser>();
        laser.laserStartPoint = sniper.localShootingPoint;
        laser.lineRenderer = go.AddComponent<LineRenderer>();
        sniper.laser = laser;
        return laser;
    }

    /// <summary>
    /// The weapon is swapped before the first step, so the enemy never runs with its plain gun. The
    /// player cannot shoot and has health enough to outlast every hit; the war stance comes last
    /// and starts the duel.
    /// </summary>
    private static (CombatArena arena, Player player, Enemy enemy, Sniper sniper, WeaponLaser laser) SniperDuel()
    {
        var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        player.currentEquippedWeapon!.attackLock = true;
        player.characterHealthController!.SetHealth(1_000_000);
        Enemy enemy = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 6f));
        Sniper sniper = Rearm<Sniper>(enemy, 3f);
        WeaponLaser laser = Laser(sniper);
        arena.Host.StepSeconds(0.2f);
        player.SetForWar(true);
        return (arena, player, enemy, sniper, laser);
    }

    [Fact]
    public void A_sniper_with_a_three_second_interval_aims_yellow_for_two_seconds_then_red_for_one_and_stays_red_briefly_after_the_shot()
    {
        (CombatArena arena, _, _, Sniper sniper, WeaponLaser laser) = SniperDuel();
        using (arena)
        {
            // Game time is noted at each change of the laser, and the differences are checked at
            // the end. With an interval of 3 seconds, yellow takes 2 and red the last 1, each with
            // a small tolerance for frame steps.
            Assert.True(arena.Host.RunUntil(() => laser.IsOpen, 120));
            float opened = Time.time;
            Assert.True(arena.Host.RunUntil(() => laser.CurrentColor == WeaponLaser.Red, 60 * 5));
            float redAt = Time.time;
            // The freeze begins with the red phase, a second before the bullet leaves, which gives
            // the target time to step aside.
            Assert.True(laser.freezeLaser);
            Assert.Equal(0, sniper.ShotsFired);
            Assert.True(arena.Host.RunUntil(() => sniper.ShotsFired > 0, 60 * 3));
            float shotAt = Time.time;
            Assert.Equal(WeaponLaser.Red, laser.CurrentColor);
            // The laser stays red for about a quarter of a second after the shot, and the freeze
            // is lifted by the time it is yellow again.
            Assert.True(arena.Host.RunUntil(() => laser.CurrentColor == WeaponLaser.Yellow, 60));
            float yellowAgain = Time.time;

            Assert.InRange(redAt - opened, 1.85f, 2.15f);
            Assert.InRange(shotAt - redAt, 0.9f, 1.1f);
            Assert.InRange(yellowAgain - shotAt, 0.2f, 0.3f);
            Assert.False(laser.freezeLaser);
        }
    }

    [Fact]
    public void The_sniper_shot_flies_to_the_frozen_point_even_when_the_target_steps_aside_in_the_red_second()
    {
        (CombatArena arena, Player player, _, Sniper sniper, WeaponLaser laser) = SniperDuel();
        using (arena)
        {
            Assert.True(arena.Host.RunUntil(() => laser.freezeLaser, 60 * 5));
            // One more step runs after the freeze is seen, so that the end point read here is the
            // one the frozen laser holds.
            arena.Host.Step();
            Vector3 frozen = laser.EndPoint;
            ((ArmoredCharacterMovement)player.characterMovement!).agent!.Warp(new Vector3(3f, 0f, 0f));
            Assert.True(arena.Host.RunUntil(() => sniper.ShotsFired > 0, 60 * 3));
            arena.Host.Step();
            // Unspawned bullets can be among those found, so the search takes one that is in
            // flight.
            Bullet bullet = Array.Find(EngineObject.FindObjectsByType<Bullet>(), b => b.IsSpawned)!;
            // The push of a shot fired in the last frame lands in the next physics step.
            Assert.True(arena.Host.RunUntil(() => bullet.rb!.velocity.LengthSquared() > 1f, 3));
            Vector3 flight = Vector3.Normalize(bullet.rb!.velocity);
            Vector3 toFrozen = Vector3.Normalize(frozen - sniper.localShootingPoint!.position);
            Assert.True(Vector3.Dot(flight, toFrozen) > 0.99f, "flight " + flight + " to frozen " + toFrozen);
            Vector3 toPlayer = Vector3.Normalize(player.targetable!.bulletPoint!.position - sniper.localShootingPoint.position);
            // The player has moved 3 metres aside at a range of 6, about 27 degrees off the old
            // line, which gives a dot product near 0.89. The 0.99 above allows about 8 degrees
            // around the frozen point, so one flight cannot meet both directions.
            Assert.True(Vector3.Dot(flight, toPlayer) < 0.98f, "the shot follows the frozen line, not the player");
        }
    }

    [Fact]
    public void A_sniper_whose_target_keeps_dropping_out_never_fires()
    {
        (CombatArena arena, Player player, _, Sniper sniper, WeaponLaser laser) = SniperDuel();
        using (arena)
        {
            // Each round gives 1.8 seconds of aim, short of the 3 the shot needs, and then hides
            // the target for 0.3. Six rounds add up to 10.8 seconds, so the sniper would fire if
            // aim time were carried over a lost target.
            for (int i = 0; i < 6; i++)
            {
                arena.Host.StepSeconds(1.8f);
                player.targetable!.CanBeLocked = false;
                arena.Host.StepSeconds(0.3f);
                Assert.False(laser.IsOpen);
                player.targetable.CanBeLocked = true;
            }
            Assert.Equal(0, sniper.ShotsFired);
        }
    }

    /// <summary>
    /// The boss's brain is off, so nothing but the test starts an attack. Distance is how far in
    /// front of the player it stands, and each weapon test picks its own.
    /// </summary>
    private static (CombatArena arena, Player player, Enemy boss, BossAnimatorController animator) BossDuel(float distance)
    {
        var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        player.currentEquippedWeapon!.attackLock = true;
        player.characterHealthController!.SetHealth(1_000_000);
        Enemy boss = arena.SpawnEnemy("Boss", new Vector3(0f, 0f, distance));
        boss.enemyBrain!.enabled = false;
        var animator = boss.gameObject.AddComponent<BossAnimatorController>();
        // The boss controller takes over the animator of the controller it replaces. The old one
        // is then disabled, so that only one of them drives the animator.
        animator.animator = ((CharacterAnimatorController)boss.characterAnimatorController!).animator;
        boss.characterAnimatorController!.enabled = false;
        boss.characterAnimatorController = animator;
        animator.SetCharacterRef(boss);
        return (arena, player, boss, animator);
    }

    [Fact]
    public void The_mini_gun_fires_and_spins_only_while_the_boss_plays_its_firing_animation()
    {
        (CombatArena arena, Player player, Enemy boss, BossAnimatorController animator) = BossDuel(5f);
        using (arena)
        {
            MiniGun gun = Rearm<MiniGun>(boss, 0.2f);
            var barrel = new GameObject("Barrel").transform;
            barrel.SetParent(gun.transform, false);
            var rotator = gun.gameObject.AddComponent<MiniGunRotator>();
            rotator.rotatingPart = barrel;
            rotator.rotateSpeed = 360f;
            rotator.SetWeaponRef(gun);
            arena.Host.StepSeconds(0.2f);
            player.SetForWar(true);
            // At an interval of 0.2, an ungated gun would fire about seven times in this wait.
            // Zero shots show that a target in range is not enough without the animation.
            arena.Host.StepSeconds(1.5f);
            Assert.Equal(0, gun.ShotsFired);
            Assert.True(Quat.Approximately(Quaternion.Identity, barrel.localRotation));

            animator.OnAttackAnimationStarted();
            arena.Host.StepSeconds(1.5f);
            int fired = gun.ShotsFired;
            // The same wait allows about seven shots; asking for four leaves room for a slow
            // start.
            Assert.True(fired >= 4, "shots " + fired);
            Assert.False(Quat.Approximately(Quaternion.Identity, barrel.localRotation));

            animator.OnAttackAnimationStopped();
            arena.Host.StepSeconds(0.3f);
            Quaternion still = barrel.localRotation;
            int after = gun.ShotsFired;
            arena.Host.StepSeconds(1f);
            Assert.Equal(after, gun.ShotsFired);
            Assert.True(Quat.Approximately(still, barrel.localRotation));
        }
    }

    [Fact]
    public void The_flame_burns_a_player_standing_in_it_once_per_interval_and_the_burning_ends_six_real_seconds_after_leaving()
    {
        (CombatArena arena, Player player, Enemy boss, BossAnimatorController animator) = BossDuel(4f);
        using (arena)
        {
            FlameThrower flame = Rearm<FlameThrower>(boss, 1f);
            flame.damage = 7;
            var trigger = new GameObject("Flame");
            trigger.transform.position = new Vector3(0f, 1f, 0f);
            // The box spans 1.5 metres to each side of the origin and reaches from the ground to 2
            // metres up, so it encloses the player standing there.
            var box = trigger.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(3f, 2f, 3f);
            trigger.AddComponent<Rigidbody>().isKinematic = true;
            var spreader = trigger.AddComponent<FlameThrowerFlameSpreader>();
            spreader.collider1 = box;
            flame.flameSpreader = spreader;
            spreader.SetWeaponRef(flame);
            // The collider starts switched off, so the player is not burned during the settling
            // step; the attack animation has to turn it on.
            box.enabled = false;
            arena.Host.StepSeconds(0.2f);
            // The flame's damage only: the burning effect's own ticks are switched off, and so is the boss's
            // contact ring, which reaches the player at 4 m.
            player.playerBurningEffectHandler!.damagePerSecond = new Vector2Int(0, 0);
            boss.GetComponentInChildren<EnemyAggroRange>()!.enabled = false;
            // Flame hits only: the burning effect's own (zero) ticks leave the health as it was.
            var hits = new List<int>();
            // The listener receives the health that is left, so the loss is worked out from the
            // last value: 1,000,000 followed by 999,993 records a hit of 7.
            int last = player.characterHealthController!.health;
            player.characterHealthController.onDamageTaken.AddListener(h =>
            {
                if (h != last)
                    hits.Add(last - h);
                last = h;
            });

            animator.OnAttackAnimationStarted();
            // With one hit a second, 3.5 seconds hold three hits and end well away from the moment
            // of a fourth.
            arena.Host.StepSeconds(3.5f);
            Assert.Equal([7, 7, 7], hits);
            Assert.True(player.playerBurningEffectHandler.HasEffect);

            ((ArmoredCharacterMovement)player.characterMovement!).agent!.Warp(new Vector3(0f, 0f, -8f));
            arena.Host.StepSeconds(2f);
            int burned = hits.Count;
            Assert.True(player.playerBurningEffectHandler.HasEffect);
            // The checks after leaving fall at 2, 5.5 and 6.5 seconds, so the effect has to end
            // between the last two. The hit count must also stay where it was at 2 seconds.
            arena.Host.StepSeconds(3.5f);
            Assert.True(player.playerBurningEffectHandler.HasEffect);
            arena.Host.StepSeconds(1f);
            Assert.False(player.playerBurningEffectHandler.HasEffect);
            Assert.Equal(burned, hits.Count);

            animator.OnAttackAnimationStopped();
            Assert.False(box.enabled);
        }
    }

    /// <summary>
    /// Builds a rocket and its marker as hidden prefabs for the bazooka to copy. The template
    /// itself does not turn up in the searches for flying rockets, which find exactly two after two
    /// shots.
    /// </summary>
    private static Rocket RocketTemplate()
    {
        GameObject go = Prefabs.CreateHidden("Rocket");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // A force held for one physics step changes the velocity by force times step over mass.
        // With the mass equal to the step, that change is the force's own number.
        rb.mass = Time.fixedDeltaTime;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var rocket = go.AddComponent<Rocket>();
        rocket.rb = rb;
        rocket.col = go.GetComponent<SphereCollider>();
        rocket.rocketMovement = go.AddComponent<RocketMovement>();
        rocket.rocketMovement.orbitVariables = new _Game.Scripts.Scripts_Korvath.Experience.PerlinMoveVariableContainer { noise = 1000f, speed = 3f, radius = 1f, duration = 1f };
        rocket.rocketMovement.followVariables = new _Game.Scripts.Scripts_Korvath.Experience.PerlinMoveVariableContainer { noise = 1000f, speed = 3f, maxSpeed = 12f, radius = 0.5f, duration = 1f };
        GameObject marker = Prefabs.CreateHidden("RocketMarker");
        var follower = marker.AddComponent<RocketTargetFollower>();
        follower.boomer = marker.AddComponent<Boomer>();
        follower.sr = marker.AddComponent<SpriteRenderer>();
        // Equal limits fix the circle's radius at 3 metres, which is what lets the heavy attack
        // test expect a distance from 2.8 to 3.2.
        follower.maxSinRadius = 3f;
        follower.minSinRadius = 3f;
        rocket.rocketTargetFollower = follower;
        return rocket;
    }

    private static (CombatArena arena, Player player, Bazooka bazooka, BossAnimatorController animator) BazookaDuel()
    {
        (CombatArena arena, Player player, Enemy boss, BossAnimatorController animator) = BossDuel(8f);
        Bazooka bazooka = Rearm<Bazooka>(boss, 5f);
        // Rearm has copied the plain gun's bullet and speed, so both are replaced here before the
        // first step.
        bazooka.bulletPrefab = RocketTemplate();
        bazooka.bulletSpeed = 1f;
        arena.Host.StepSeconds(0.2f);
        player.SetForWar(true);
        return (arena, player, bazooka, animator);
    }

    [Fact]
    public void A_heavy_bazooka_attack_circles_its_marker_round_the_player_until_the_rush_and_explodes_where_it_stopped()
    {
        (CombatArena arena, Player player, Bazooka bazooka, BossAnimatorController animator) = BazookaDuel();
        using (arena)
        {
            // The flag is set first, so that the attack is already a heavy one when OnAttacked
            // fires the rocket. The shot happens inside that call, with no step in between.
            animator.isHeavyAttacking = true;
            animator.OnAttacked();
            Assert.Equal(1, bazooka.RocketsFired);
            Rocket rocket = EngineObject.FindObjectsByType<Rocket>()[0];
            // The marker does not exist at launch but appears during the flight, so the test waits
            // for it before reading it.
            Assert.True(arena.Host.RunUntil(() => rocket.Marker, 60 * 3));
            RocketTargetFollower marker = rocket.Marker!;
            arena.Host.StepSeconds(0.5f);
            Assert.False(marker.IsLocked);
            float d = Flat(marker.transform.position - player.transform.position).Length();
            Assert.InRange(d, 2.8f, 3.2f);
            Vector3 before = marker.transform.position;
            arena.Host.StepSeconds(0.2f);
            Assert.True(Vector3.Distance(before, marker.transform.position) > 0.05f, "the marker circles");

            Assert.True(arena.Host.RunUntil(() => marker.IsLocked, 60 * 3));
            // The position at the moment of locking is kept, because the marker must neither
            // circle nor follow the player from there to the explosion.
            Vector3 lockedAt = marker.transform.position;
            Boomer boomer = marker.boomer!;
            Assert.True(arena.Host.RunUntil(() => boomer.BoomCount > 0, 60 * 6), "explodes");
            Assert.True(Vector3.Distance(lockedAt, marker.transform.position) < 0.01f);
            Assert.Equal(bazooka.damage, boomer.damage);
            arena.Host.StepSeconds(1f);
            // A destroyed engine object converts to false, so these two checks prove that the
            // rocket and its marker are gone.
            Assert.False(rocket);
            Assert.False(marker);
        }
    }

    [Fact]
    public void The_players_death_destroys_every_flying_rocket_and_shrinks_every_marker()
    {
        (CombatArena arena, Player player, Bazooka bazooka, BossAnimatorController animator) = BazookaDuel();
        using (arena)
        {
            animator.isHeavyAttacking = true;
            animator.OnAttacked();
            Rocket homing = EngineObject.FindObjectsByType<Rocket>()[0];
            Assert.True(arena.Host.RunUntil(() => homing.Marker, 60 * 3));
            RocketTargetFollower marker = homing.Marker!;
            arena.Host.Step();
            // The second rocket is fired once the first has its marker, so the death meets one
            // rocket already homing and one just launched.
            animator.OnAttacked();
            Assert.Equal(2, bazooka.RocketsFired);
            Assert.Equal(2, EngineObject.FindObjectsByType<Rocket>().Length);

            player.Die();
            // The death's slow motion stretches the marker's shrink.
            arena.Host.StepSeconds(2.5f);
            Assert.Empty(EngineObject.FindObjectsByType<Rocket>());
            Assert.False(marker);
            Assert.Equal(0, marker ? marker.boomer!.BoomCount : 0);
        }
    }

    /// <summary>
    /// Removes the height difference, so the marker's distance from the player is its radius on the
    /// ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
