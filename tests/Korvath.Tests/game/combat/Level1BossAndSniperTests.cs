/*
 * Follows two enemies of the level through a whole attack by polling their state with RunUntil,
 * whose limits are step counts at 60 a second. Both tests make the player nearly unkillable, lock
 * its gun so the enemy survives, warp it into range and only then set it for war. The waits follow
 * the order of the attack, so moving one changes what the later checks see.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>The level's boss fires its mini-gun in its heavy attacks, and the north-east sniper aims its laser at the player.</summary>
public sealed class Level1BossAndSniperTests
{
    /// <summary>
    /// An enemy whose brain has no spawner was placed with the level; those that camps spawn are
    /// left out.
    /// </summary>
    private static List<Enemy> CastEnemies()
    {
        var cast = new List<Enemy>();
        foreach (Enemy e in EngineObject.FindObjectsByType<Enemy>())
            if (!e.enemyBrain!.belongedSpawner)
                cast.Add(e);
        return cast;
    }

    [Fact]
    public void The_cast_boss_fires_its_mini_gun_at_a_player_in_range_during_its_heavy_attack_and_only_then()
    {
        using var run = new Level1Run();
        Enemy boss = CastEnemies().Find(e => e.enemyBrain is BossBrain)!;
        Assert.NotNull(boss);
        MiniGun gun = Assert.IsType<MiniGun>(boss.currentEquippedWeapon);
        Assert.NotNull(gun.miniGunRotator);
        var animator = Assert.IsType<BossAnimatorController>(boss.characterAnimatorController);
        run.Player.characterHealthController!.SetHealth(1_000_000);
        run.Player.currentEquippedWeapon!.attackLock = true;
        run.Movement.agent!.Warp(boss.transform.position + new Vector3(0f, 0f, -5f));
        run.Player.SetForWar(true);

        Assert.True(run.Host.RunUntil(() => boss.attackRangeController!.thereIsTarget, 120));
        // Locked but not attacking: the mini-gun holds its fire until the heavy attack's firing part.
        Assert.True(run.Host.RunUntil(() => animator.isFiringBullets || gun.ShotsFired > 0, 60 * 8));
        Assert.True(animator.isFiringBullets, "the first shot comes with the firing animation");
        // Read once firing has begun, so only damage taken from here on counts as a hit by this
        // burst.
        int health = run.Player.characterHealthController.health;
        Assert.True(run.Host.RunUntil(() => !animator.isFiringBullets, 60 * 3));
        Assert.True(gun.ShotsFired >= 3, "shots in one heavy attack: " + gun.ShotsFired);
        // Bullets still in flight when the firing part ends get half a second to land.
        run.Host.StepSeconds(0.5f);
        Assert.True(run.Player.characterHealthController.health < health, "the mini-gun's bullets hit the player");
        // The attack runs out and the brain's cool-down starts again: no shots until the next heavy attack.
        Assert.True(run.Host.RunUntil(() => !animator.isHeavyAttacking, 60 * 2));
        int after = gun.ShotsFired;
        run.Host.StepSeconds(1f);
        Assert.False(animator.isFiringBullets);
        Assert.Equal(after, gun.ShotsFired);
    }

    [Fact]
    public void A_north_east_camp_holds_a_sniper_that_stands_still_and_aims_its_laser_at_the_player_in_range()
    {
        using var run = new Level1Run();
        // The sniper belongs to a spawner, so the level runs for a moment before the search.
        run.Host.StepSeconds(1.5f);
        Enemy? sniper = null;
        foreach (Enemy e in EngineObject.FindObjectsByType<Enemy>())
            if (e.enemyBrain is SniperBrain)
                sniper = e;
        Assert.NotNull(sniper);
        Assert.NotNull(sniper!.enemyBrain!.belongedSpawner);
        // Kept for the whole test: it places the player and is the reference for the check that
        // the sniper stood still.
        Vector3 at = sniper.transform.position;
        Assert.InRange(at.X, 10f, 55f);
        Assert.InRange(at.Z, 15f, 55f);
        Sniper rifle = Assert.IsType<Sniper>(sniper.currentEquippedWeapon);
        WeaponLaser laser = rifle.laser!;
        Assert.NotNull(laser);
        Assert.False(laser.IsOpen);

        run.Player.characterHealthController!.SetHealth(1_000_000);
        run.Player.currentEquippedWeapon!.attackLock = true;
        run.Movement.agent!.Warp(at + new Vector3(0f, 0f, -7f));
        run.Player.SetForWar(true);
        Assert.True(run.Host.RunUntil(() => laser.IsOpen, 60 * 3));
        Assert.Equal(WeaponLaser.Yellow, laser.CurrentColor);
        Vector3 toPlayer = run.Player.transform.position - laser.laserStartPoint!.position;
        Vector3 toEnd = laser.EndPoint - laser.laserStartPoint.position;
        // With the height removed only the heading is compared; a dot product above 0.95 means the
        // two directions differ by less than about 18 degrees.
        toPlayer.Y = toEnd.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), Vector3.Normalize(toEnd)) > 0.95f, "the laser points at the player");
        // The laser has already been seen yellow, so this waits for the change to red, and the
        // next line for a shot.
        Assert.True(run.Host.RunUntil(() => laser.CurrentColor == WeaponLaser.Red, 60 * 4));
        Assert.True(run.Host.RunUntil(() => rifle.ShotsFired > 0, 60 * 2));
        Assert.True(Vector3.Distance(at, sniper.transform.position) < 0.3f, "the sniper never moves");
    }
}
