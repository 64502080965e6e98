/*
 * Checks the shoulder turret in a small combat arena: when its stance opens it, when it may aim,
 * which enemy it picks beside the main gun, and how often it fires. Mounted builds the arena with
 * the turret closed in the base, and SetForWar then opens or closes it. Opening sets _isOpened at
 * once, while aiming and the IK rig follow only after the opening has played. The targeting tests
 * lock the other guns and switch off the enemies' brains, so that only the turret acts.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat;

/// <summary>The gun on the player's shoulder: opening and closing with the stance, its own target beside the main gun's, and its fire.</summary>
public sealed class ShoulderTurretTests
{
    /// <summary>
    /// The player is marked as in the base before the turret is activated, so it starts closed. The
    /// caller owns the returned arena and must dispose of it.
    /// </summary>
    private static (CombatArena arena, Player player, IronManWeapon turret) Mounted()
    {
        var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        IronManWeapon turret = player.ironManWeapon!;
        GameManager.Instance!.IsPlayerInBase = true;
        turret.gameObject.SetActive(true);
        arena.Host.StepSeconds(0.2f);
        return (arena, player, turret);
    }

    [Fact]
    public void In_the_base_the_turret_stays_closed_and_the_war_stance_opens_it_aiming_only_once_the_opening_has_played()
    {
        (CombatArena arena, Player player, IronManWeapon turret) = Mounted();
        using (arena)
        {
            Assert.False(turret._isOpened);
            Assert.False(turret.IsAiming);
            player.SetForWar(true);
            Assert.True(turret._isOpened);
            // The two checks bracket the opening: 0.3 seconds in, the turret is open but not
            // aiming, and at 0.9 seconds it aims. The rig is enabled together with the aim.
            arena.Host.StepSeconds(0.3f);
            Assert.False(turret.IsAiming);
            Assert.False(turret.ironManIKController!.rigBuilder!.enabled);
            arena.Host.StepSeconds(0.6f);
            Assert.True(turret.IsAiming);
            Assert.True(turret.ironManIKController.rigBuilder.enabled);

            player.SetForWar(false);
            // No step runs between the stance change and these checks, so closing has to take
            // effect within the call itself.
            Assert.False(turret._isOpened);
            Assert.False(turret.ironManIKController.rigBuilder.enabled);
        }
    }

    [Fact]
    public void The_turret_closes_on_the_players_death_and_on_respawn()
    {
        (CombatArena arena, Player player, IronManWeapon turret) = Mounted();
        using (arena)
        {
            player.SetForWar(true);
            arena.Host.StepSeconds(1f);
            Assert.True(turret.IsAiming);
            player.Die();
            Assert.False(turret._isOpened);
            Assert.False(turret.IsAiming);
            arena.Host.StepSeconds(0.5f);
            // The stance is set to war again after the death, so that the teleport is what has to
            // leave the turret closed.
            player.SetForWar(true);
            player.HandleTeleport();
            Assert.False(turret._isOpened);
        }
    }

    [Fact]
    public void With_two_enemies_in_range_the_turret_never_takes_the_main_guns_target_and_with_one_it_shares_it()
    {
        (CombatArena arena, Player player, IronManWeapon turret) = Mounted();
        using (arena)
        {
            // The lock stops the main gun from firing, but its range controller goes on choosing a
            // target, which the turret has to avoid.
            player.currentEquippedWeapon!.attackLock = true;
            Enemy near = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 5f));
            Enemy far = arena.SpawnEnemy("Grunt", new Vector3(3f, 0f, 6f));
            foreach (Enemy e in new[] { near, far })
            {
                e.currentEquippedWeapon!.attackLock = true;
                e.enemyBrain!.enabled = false;
                e.characterHealthController!.SetHealth(1_000_000);
            }
            arena.Host.StepSeconds(0.2f);
            player.SetForWar(true);
            arena.Host.StepSeconds(1f);
            IronManWeaponAttackRangeController range = turret.ironManWeaponAttackRangeController!;
            // The targets are compared every tenth of a second for two seconds, so a later switch
            // onto the main gun's target is looked for as well as the first choice.
            for (int i = 0; i < 20; i++)
            {
                arena.Host.StepSeconds(0.1f);
                ITargetable? main = player.attackRangeController!.CurrentTarget;
                Assert.NotNull(main);
                Assert.NotNull(range.currentTarget);
                Assert.NotSame(main, range.currentTarget);
            }
            // Here other is the enemy the turret is not aiming at, and so the main gun's target.
            // If the turret holds near, other is far and chosen is near. Making other unlockable
            // moves the main gun over to chosen, while the turret keeps it.
            Enemy other = ReferenceEquals(range.currentTarget, near.targetable) ? far : near;
            Enemy chosen = other == near ? far : near;
            other.targetable!.CanBeLocked = false;
            arena.Host.StepSeconds(0.5f);
            Assert.Same(chosen.targetable, range.currentTarget);
            Assert.Same(chosen.targetable, player.attackRangeController!.CurrentTarget);
        }
    }

    [Fact]
    public void The_turret_keeps_its_target_while_it_stays_in_range_and_fires_at_its_own_interval_once_its_aim_has_arrived()
    {
        (CombatArena arena, Player player, IronManWeapon turret) = Mounted();
        using (arena)
        {
            // With the main gun locked, the health the enemy has lost by the end must come from
            // the turret.
            player.currentEquippedWeapon!.attackLock = true;
            Enemy enemy = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 5f));
            enemy.currentEquippedWeapon!.attackLock = true;
            enemy.enemyBrain!.enabled = false;
            enemy.characterHealthController!.SetHealth(1_000_000);
            arena.Host.StepSeconds(0.2f);
            player.SetForWar(true);
            // Counting starts after the first shot, so the time spent opening and turning towards
            // the enemy does not lower the rate.
            Assert.True(arena.Host.RunUntil(() => turret.ShotsFired > 0, 60 * 4));
            ITargetable? first = turret.ironManWeaponAttackRangeController!.currentTarget;
            int start = turret.ShotsFired;
            arena.Host.StepSeconds(4f);
            int shots = turret.ShotsFired - start;
            // The window allows one shot either way, because the first and last intervals may be
            // cut. An interval of 0.5 would expect 8 shots and accept 7 to 9.
            float expected = 4f / turret.fireInterval;
            Assert.InRange(shots, (int)expected - 1, (int)expected + 1);
            Assert.Same(first, turret.ironManWeaponAttackRangeController.currentTarget);
            Assert.True(enemy.characterHealthController.health < 1_000_000);
        }
    }
}
