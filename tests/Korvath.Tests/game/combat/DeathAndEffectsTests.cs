/*
 * Follows a fighter's death from the last hit to the removal of the body, and checks effects and
 * locks that are held by keys. Kill drains an enemy's health and then asks for the death, after
 * which a test reads the ragdoll, targeting and collider state at once or steps the host to watch
 * the throw and the sinking. The shield, shooting lock and burning tests use the player alone and
 * switch effects on and off by an integer key. The boss test also listens to a static event, so it
 * must unsubscribe before it ends.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Persistence;

namespace Korvath.Tests.game.combat;

/// <summary>Killing blows, ragdolls, dead enemies sinking away, bosses remembering their defeat, and keyed effects.</summary>
public sealed class DeathAndEffectsTests
{
    /// <summary>
    /// Takes the enemy's whole remaining health first and calls TryToKill second. The order
    /// matters: with health left, TryToKill only makes the body flinch. The hit point lies 1.2
    /// above the enemy's root.
    /// </summary>
    private static void Kill(Enemy enemy, Vector3 direction)
    {
        CharacterHealthController health = enemy.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(direction, enemy.transform.position + new Vector3(0f, 1.2f, 0f));
    }

    [Fact]
    public void A_killing_blow_throws_the_ragdoll_along_the_hit_and_the_body_stops_being_posed()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -8f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        arena.Host.StepSeconds(0.3f);
        Ragdoller ragdoll = enemy.ragdoller!;
        Vector3 bodyBefore = ragdoll.bodyRb!.transform.position;

        // Normalising turns (1, 0.6, 0) into about (0.86, 0.51, 0), a push of length one that goes
        // sideways and up. The checks below run without a host step, so death has to switch all
        // these parts within the call.
        Kill(enemy, Vector3.Normalize(new Vector3(1f, 0.6f, 0f)));
        Assert.False(enemy.isAlive);
        Assert.True(ragdoll.IsRagdollOn);
        Assert.False(ragdoll.ragdollRbs[0].isKinematic);
        Assert.False(ragdoll.mainCol!.enabled);
        Assert.False(ragdoll.poseDriver!.enabled);
        Assert.False(enemy.targetable!.CanBeLocked);
        Assert.False(enemy.attackRangeController!.enabled);

        arena.Host.StepSeconds(0.6f);
        Vector3 thrown = ragdoll.bodyRb.transform.position - bodyBefore;
        Assert.True(thrown.X > 1f, "thrown " + thrown);
        // The ragdoll's body flies off while the enemy's root stays where it was. Y is replaced by
        // zero, so only the root's ground position is compared.
        Assert.Equal(Vector3.Zero, new Vector3(enemy.transform.position.X, 0f, enemy.transform.position.Z));
    }

    [Fact]
    public void A_dead_enemy_lies_three_to_six_seconds_then_sinks_frozen_and_is_removed()
    {
        using var arena = new CombatArena(seed: 3);
        arena.SpawnPlayer(new Vector3(0f, 0f, -8f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        arena.Host.StepSeconds(0.3f);
        Kill(enemy, Vector3.UnitX);
        float died = Time.time;
        float sinkStart = -1f;
        // The condition doubles as a recorder: it notes the first moment the root dips below the
        // ground and ends the run once the enemy converts to false, that is, once it is removed.
        // Testing enemy before its transform avoids reading a removed object. The limit is 600
        // frames, ten seconds at 60 frames a second.
        arena.Host.RunUntil(() =>
        {
            if (sinkStart < 0f && enemy && enemy.transform.position.Y < -0.001f)
                sinkStart = Time.time - died;
            return !enemy;
        }, 60 * 10);

        Assert.False(enemy);
        // The upper bound leaves 0.1 s beyond six seconds, since the dip is noticed only on a
        // frame and only after it passes 0.001.
        Assert.InRange(sinkStart, 3f, 6.1f);
    }

    [Fact]
    public void The_sinking_freezes_the_ragdoll_where_it_lies_without_touching_the_root()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -8f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        arena.Host.StepSeconds(0.3f);
        Kill(enemy, Vector3.UnitX);
        Ragdoller ragdoll = enemy.ragdoller!;
        // Seven seconds of frames are enough for the latest start of sinking, at about six. The
        // run stops as soon as the root has moved down, while the enemy still exists and can be
        // inspected.
        arena.Host.RunUntil(() => enemy.transform.position.Y < -0.01f, 60 * 7);

        // Ragdoll mode is off again, but the main collider and the pose driver must not come back
        // with it. Otherwise the corpse would block others or jump into an animated pose while it
        // sinks.
        Assert.False(ragdoll.IsRagdollOn);
        Assert.True(ragdoll.ragdollRbs[0].isKinematic);
        Assert.False(ragdoll.ragdollCols[0].enabled);
        Assert.False(ragdoll.mainCol!.enabled);
        Assert.False(ragdoll.poseDriver!.enabled);
    }

    [Fact]
    public void A_second_killing_blow_does_nothing_and_a_hit_that_leaves_health_makes_the_body_flinch()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -8f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        arena.Host.StepSeconds(0.3f);
        CharacterHealthController health = enemy.characterHealthController!;
        Animator animator = enemy.characterAnimatorController!.animator!;
        int deaths = 0;
        health.onDeath.AddListener(() => deaths++);

        // One point of damage leaves the enemy alive, so TryToKill takes the flinch path. The
        // animator is read only after a step, which lets it enter the Hit state.
        health.GetDamage(1);
        health.TryToKill(Vector3.UnitX, Vector3.Zero);
        arena.Host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        Assert.True(enemy.isAlive);

        // After the real kill, death is asked for in two more ways, by another hit with TryToKill
        // and by Die directly. The listener must still have counted one death.
        Kill(enemy, Vector3.UnitX);
        health.GetDamage(50);
        health.TryToKill(Vector3.UnitX, Vector3.Zero);
        enemy.Die();
        Assert.Equal(1, deaths);
        Assert.False(enemy.isAlive);
    }

    [Fact]
    public void Enemies_take_their_level_stats_from_their_data()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -8f));
        Enemy rookie = arena.SpawnEnemy("Grunt", Vector3.Zero, level: 0);
        Enemy veteran = arena.SpawnEnemy("Grunt", new Vector3(3f, 0f, 0f), level: 2);
        // Two levels raise the health from 60 to 95, while the speed stays 2.6 at both levels. The
        // veteran's speed is read from the agent, which shows that the value reaches navigation
        // too.
        Assert.Equal(60, rookie.characterHealthController!.StartHealth);
        Assert.Equal(95, veteran.characterHealthController!.StartHealth);
        Assert.Equal(2.6f, rookie.characterMovement!.movementSpeed);
        Assert.Equal(2.6f, ((EnemyMovement)veteran.characterMovement!).agent!.speed);
        Assert.Equal(12, veteran.currentEquippedWeapon!.damage);
    }

    [Fact]
    public void A_beaten_boss_stores_its_flag_before_it_announces_the_defeat()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -8f));
        var boss = (Boss)arena.SpawnEnemy("Boss", Vector3.Zero);
        arena.Host.StepSeconds(0.3f);
        int flagWhenAnnounced = -1;
        string? announced = null;
        // The handler is kept in a variable because the same delegate is needed to unsubscribe. It
        // reads the stored flag during the announcement, so a flag written only afterwards would
        // not show up as 1.
        Action<string> record = key =>
        {
            announced = key;
            flagWhenAnnounced = Preferences.GetInt(key);
        };
        // OnBossDeath belongs to the type, not to one boss, so a handler left behind would outlive
        // this arena. The finally block removes it even when Kill throws.
        Boss.OnBossDeath += record;
        try
        {
            Kill(boss, Vector3.UnitX);
        }
        finally
        {
            Boss.OnBossDeath -= record;
        }
        Assert.Equal("boss_stage_1", announced);
        Assert.Equal(1, flagWhenAnnounced);
        Assert.Equal(Boss.BossRemoveSeconds, boss.GetRemoveDuration());
    }

    [Fact]
    public void A_shield_holds_while_any_key_does_and_locks_shooting_with_it()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        ShieldEffectHandler shield = player.shieldEffectHandler!;
        const int shop = 61235;
        int popup = new GameObject("Popup").GetInstanceID();

        shield.SetEffect(true, shop);
        shield.SetEffect(true, popup);
        Assert.False(player.characterHealthController!.CanTakeHit);
        Assert.True(player.IsShootingDisabled);

        // Releasing one key must not end the effect while the shop key still holds it. Releasing
        // 999, which was never taken, must change nothing either; only the last held key ends the
        // shield and frees shooting.
        shield.SetEffect(false, popup);
        Assert.True(shield.HasEffect);
        Assert.False(player.characterHealthController.CanTakeHit);
        shield.SetEffect(false, 999);
        Assert.True(shield.HasEffect);

        shield.SetEffect(false, shop);
        Assert.False(shield.HasEffect);
        Assert.True(player.characterHealthController.CanTakeHit);
        Assert.False(player.IsShootingDisabled);
    }

    /// <summary>
    /// Each row gives the keys taken, the keys released and whether shooting is still locked. The
    /// third row releases in the reverse order, so order must not matter, and the last releases a
    /// key nobody held, which must neither fail nor leave a lock.
    /// </summary>
    [Theory]
    [InlineData(new[] { Player.MovingShootingLockKey }, new int[0], true)]
    [InlineData(new[] { Player.MovingShootingLockKey, Player.ShieldShootingLockKey }, new[] { Player.MovingShootingLockKey }, true)]
    [InlineData(new[] { Player.MovingShootingLockKey, Player.ShieldShootingLockKey }, new[] { Player.ShieldShootingLockKey, Player.MovingShootingLockKey }, false)]
    [InlineData(new int[0], new[] { 7 }, false)]
    public void Shooting_stays_locked_until_every_key_is_released(int[] held, int[] released, bool disabled)
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        foreach (int key in held)
            player.SetLockShooting(true, key);
        foreach (int key in released)
            player.SetLockShooting(false, key);
        Assert.Equal(disabled, player.IsShootingDisabled);
    }

    [Fact]
    public void Burning_ticks_once_a_second_within_its_range_and_the_owner_s_death_puts_it_out()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        BurningEffectHandler burning = player.playerBurningEffectHandler!;
        // The upper bound is exclusive, as with integer random ranges, so a tick costs 10 to 19.
        // Five ticks take at most 95, and the 1000 health set below keeps the player alive through
        // all of them.
        burning.damagePerSecond = new Vector2Int(10, 20);
        arena.Host.StepSeconds(0.2f);
        CharacterHealthController health = player.characterHealthController!;
        health.SetHealth(1000);
        burning.SetEffect(true, BurningEffectHandler.BossBurningEffectKey);

        // Just short of a second nothing may have burned yet: the first tick comes after a full
        // interval, not when the effect starts.
        arena.Host.StepSeconds(0.95f);
        Assert.Equal(1000, health.health);
        var ticks = new List<int>();
        int last = health.health;
        for (int i = 0; i < 5; i++)
        {
            // Seventy frames are a little more than one second, so each pass has room for one
            // tick. Should none come, the difference would be 0 and fall outside the accepted
            // range.
            arena.Host.RunUntil(() => health.health != last, 70);
            ticks.Add(last - health.health);
            last = health.health;
        }
        Assert.All(ticks, t => Assert.InRange(t, 10, 19));

        // Damage to zero is enough to put the fire out, without TryToKill and without a further
        // step.
        health.GetDamage(health.health);
        Assert.False(burning.HasEffect);
    }
}
