/*
 * Puts a player in a bare CombatArena with hand-built resources and checks the blade through its
 * swing count, the health lost and the scale of the slash effect. Some tests let the arena step so
 * the player decides to swing by itself; others call CastAttack directly to examine a single
 * swing. The last test turns a gun-carrying enemy into a blade fighter by replacing its weapon and
 * range controller.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Tests.game.combat;

/// <summary>The player's blade against resources: when it swings, what its box hits, and how the slash alternates.</summary>
public sealed class MeleeWeaponTests
{
    /// <summary>A resource the break range may pick, with its health.</summary>
    private sealed class TestLog : Behaviour, IBreakable
    {
        /// <summary>
        /// Constantly true, so a log stays eligible as a target however much health it has lost.
        /// </summary>
        public bool CanBeLocked => true;

        public bool CanBeHit { get; set; }
    }

    /// <summary>
    /// Builds a resource whose health sits on the root while its colliders sit on children, all on
    /// the Breakable layer. More than one collider therefore leads to the same health controller.
    /// </summary>
    private static BreakableHealthController Log(Vector3 at, int colliders = 1)
    {
        var go = new GameObject("Log") { layer = LayerMask.NameToLayer("Breakable") };
        go.transform.position = at;
        go.AddComponent<TestLog>();
        for (int i = 0; i < colliders; i++)
        {
            var part = new GameObject("Part" + i) { layer = go.layer };
            part.transform.SetParent(go.transform, false);
            // Parts are 0.3 wide but only 0.15 apart, so part 0 spans -0.15 to 0.15 and part 1
            // spans 0 to 0.3: both fit in one blade box. A centre at 0.6 with height 1.2 stands
            // them on the ground.
            part.transform.localPosition = new Vector3(0.15f * i, 0.6f, 0f);
            part.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1.2f, 0.3f);
        }
        var health = go.AddComponent<BreakableHealthController>();
        health.SetHealth(10_000);
        return health;
    }

    /// <summary>
    /// The caller owns the returned arena and must dispose it, which is why each test wraps it in a
    /// using block.
    /// </summary>
    private static (CombatArena arena, Player player) Arena()
    {
        var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        arena.Host.StepSeconds(0.2f);
        return (arena, player);
    }

    [Fact]
    public void A_player_standing_by_a_resource_swings_its_blade_with_the_gun_put_away_and_the_resource_loses_health()
    {
        (CombatArena arena, Player player) = Arena();
        using (arena)
        {
            BreakableHealthController log = Log(new Vector3(0f, 0f, 1f));
            MeleeWeapon blade = player.currentMeleeWeapon!;
            arena.Host.StepSeconds(3f);
            Assert.True(blade.SwingsCast >= 2, "swings " + blade.SwingsCast);
            // The expected loss comes from the counted swings, so the check does not depend on how
            // many fit in three seconds; a missed or doubled hit breaks it.
            Assert.Equal(10_000 - blade.SwingsCast * blade.damage, log.health);
            Assert.True(blade.canAttack);
            Assert.True(player.weaponChanger!.TryGetEntry(blade.weaponType, out WeaponsByType entry));
            Assert.True(entry.armedModel.IsShown);
            Assert.False(entry.unArmedModel.IsShown);
        }
    }

    [Fact]
    public void Walking_with_the_joystick_never_swings_even_next_to_a_resource()
    {
        (CombatArena arena, Player player) = Arena();
        using (arena)
        {
            Log(new Vector3(0f, 0f, 1f));
            // The stick is barely moved, about 0.03 in length, to show that even slight input
            // keeps the blade at rest.
            arena.Host.Input.SetJoystick("Movement", 0.02f, 0.02f);
            arena.Host.StepSeconds(3f);
            Assert.Equal(0, player.currentMeleeWeapon!.SwingsCast);
            Assert.False(player.currentMeleeWeapon.canAttack);
        }
    }

    [Fact]
    public void With_an_enemy_in_range_the_player_shoots_and_does_not_swing_even_with_a_resource_in_reach()
    {
        (CombatArena arena, Player player) = Arena();
        using (arena)
        {
            Enemy enemy = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 6f));
            enemy.currentEquippedWeapon!.attackLock = true;
            // The enemy must outlive three seconds of fire; if it died, the player would be free
            // to swing at the log.
            enemy.characterHealthController!.SetHealth(1_000_000);
            arena.Host.StepSeconds(0.2f);
            player.SetForWar(true);
            Assert.True(arena.Host.RunUntil(() => player.attackRangeController!.thereIsTarget, 60));
            // The log appears only after the player has a target; placed earlier, it could draw a
            // swing before the enemy is noticed.
            Log(new Vector3(0f, 0f, 1f));
            arena.Host.StepSeconds(3f);
            Assert.True(player.currentEquippedWeapon!.ShotsFired > 0);
            Assert.Equal(0, player.currentMeleeWeapon!.SwingsCast);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void One_swing_hits_each_hittable_collider_in_the_box_once(int colliders, int hits)
    {
        (CombatArena arena, Player player) = Arena();
        using (arena)
        {
            BreakableHealthController log = Log(new Vector3(0f, 0f, 0.8f), colliders);
            // Far away and never picked: outside the blade's box.
            BreakableHealthController far = Log(new Vector3(0f, 0f, 6f));
            MeleeWeapon blade = player.currentMeleeWeapon!;
            // The attack is enabled and cast by hand with no step in between, so exactly one swing
            // is measured. With two colliders the log loses twice the damage.
            blade.canAttack = true;
            blade.CastAttack();
            Assert.Equal(10_000 - hits * blade.damage, log.health);
            Assert.Equal(10_000, far.health);
        }
    }

    [Fact]
    public void Two_swings_within_half_a_second_mirror_the_slash_and_a_swing_after_a_pause_does_not()
    {
        (CombatArena arena, Player player) = Arena();
        using (arena)
        {
            MeleeWeapon blade = player.currentMeleeWeapon!;
            // The slash is mirrored through the X scale of its transform, so a bare particle
            // system is enough to read it.
            var slash = new GameObject("Slash").AddComponent<ParticleSystem>();
            blade.slashFx = slash;
            blade.CastAttack();
            Assert.Equal(1f, slash.transform.localScale.X);
            arena.Host.StepSeconds(0.3f);
            blade.CastAttack();
            Assert.Equal(-1f, slash.transform.localScale.X);
            arena.Host.StepSeconds(0.3f);
            blade.CastAttack();
            Assert.Equal(1f, slash.transform.localScale.X);
            // The swings fall at 0, 0.3, 0.6 and 1.2 seconds and give 1, -1, 1 and 1. Plain
            // alternation would make the last one -1; the 0.6 second gap starts the pattern over.
            arena.Host.StepSeconds(0.6f);
            blade.CastAttack();
            Assert.Equal(1f, slash.transform.localScale.X);
        }
    }

    [Fact]
    public void An_enemy_blade_swings_only_while_the_player_is_within_one_and_a_half_ranges_and_its_swing_hurts_the_player()
    {
        (CombatArena arena, Player player) = Arena();
        using (arena)
        {
            Enemy enemy = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 6f));
            // With the brain off, the test alone decides where the enemy stands and faces.
            enemy.enemyBrain!.enabled = false;
            var old = enemy.currentEquippedWeapon!;
            old.enabled = false;
            var range = enemy.gameObject.AddComponent<MeleeAttackRangeController>();
            range.targetMask = LayerMask.GetMask("Player");
            range.targetableCharacterType = CharacterType.Player;
            // Wider than the six units to the player, so the player can be detected while still
            // out of the blade's reach.
            range.radius = 8f;
            enemy.attackRangeController!.enabled = false;
            enemy.attackRangeController = range;
            range.SetCharacterRef(enemy);
            var blade = old.gameObject.AddComponent<MeleeEnemyWeapon>();
            blade.range = 1.5f;
            blade.damage = 9;
            blade.fireInterval = 0.8f;
            GameObject box = Primitives.Create(PrimitiveType.Cube, "EnemyHitBox");
            // The cube only marks the hit volume through its renderer; its collider is removed so
            // that it is no obstacle or target in the physics world.
            EngineObject.Destroy(box.GetComponent<Collider>()!);
            box.transform.SetParent(enemy.transform, false);
            box.transform.localPosition = new Vector3(0f, 0.9f, 0.8f);
            box.transform.localScale = new Vector3(0.6f, 0.8f, 0.6f);
            blade.boxCast = box.GetComponent<MeshRenderer>();
            blade.attackingLayers = LayerMask.GetMask("Player");
            blade.SetCharacterRef(enemy);
            enemy.currentEquippedWeapon = blade;
            enemy.gameObject.AddComponent<MeleeWeaponAnimationController>().SetCharacterRef(enemy);
            player.currentEquippedWeapon!.attackLock = true;
            player.characterHealthController!.SetHealth(1_000);
            arena.Host.StepSeconds(0.2f);
            player.SetForWar(true);

            arena.Host.StepSeconds(2f);
            // At six units the player is inside the detection radius of 8 but beyond 1.5 x 1.5 =
            // 2.25, so no swing may happen.
            Assert.Equal(0, blade.ShotsFired);

            // Within 1.5 x the blade's range, in front of the enemy (which faces the player's side).
            ((ArmoredCharacterMovement)player.characterMovement!).agent!.Warp(new Vector3(0f, 0f, 5f));
            // The player now stands at z 5 and the enemy at z 6, so half a turn points the enemy's
            // forward axis at the player and brings the hit box centre to z 5.2.
            enemy.transform.rotation = Quat.Euler(0f, 180f, 0f);
            Assert.True(arena.Host.RunUntil(() => player.characterHealthController.health < 1_000, 60 * 4));
            Assert.True(blade.ShotsFired >= 1);
            // A loss that is a multiple of 9 fits whole blade hits and would expose most other
            // sources of damage.
            Assert.Equal(0, (1_000 - player.characterHealthController.health) % 9);
        }
    }
}
