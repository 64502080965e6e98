/*
 * Puts the player's gun against a grunt in the first level and checks two results of firing: the
 * aim probe settles on that grunt, and a shotgun volley gives one heavy haptic. Each test builds
 * its own Level1Run, reads the equipped weapon from it and then calls GruntInFront, which places
 * both fighters and turns on the war stance. From there the tests only step the host and read
 * inAttackCooldown, whose change to true stands for a shot.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Content.Prefabs;
using Korvath.Engine.Haptics;

namespace Korvath.Tests.game.combat;

/// <summary>The player's guns in a fight in the level: what the barrel points at, and what a shot feels like.</summary>
public sealed class PlayerGunTests
{
    // A grunt that takes the player's shots and never shoots back, five metres in front of the player on open ground.
    private static Enemy GruntInFront(Level1Run run)
    {
        run.Movement.agent!.Warp(new Vector3(0f, 0f, -26f));
        GameObject go = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.KindPath("Grunt"))!, new Vector3(0f, 0f, -21f), Quaternion.Identity);
        Enemy grunt = go.GetComponent<Enemy>()!;
        grunt.InitEnemy(0);
        grunt.currentEquippedWeapon!.attackLock = true;
        run.Host.StepSeconds(0.2f);
        // The huge health keeps the grunt standing as a target for the whole run. The stance comes
        // last, so the player meets a grunt whose own gun is already locked.
        grunt.characterHealthController!.SetHealth(1_000_000);
        run.Player.SetForWar(true);
        return grunt;
    }

    [Fact]
    public void The_gun_the_player_fights_with_aims_at_the_enemy_it_shoots()
    {
        using var run = new Level1Run();
        RangedWeapon gun = (RangedWeapon)run.Player.currentEquippedWeapon!;
        WeaponAimController aim = gun.GetComponent<WeaponAimController>()!;
        Assert.NotNull(aim);
        Assert.Same(gun, aim.Weapon);
        Assert.Same(gun.localShootingPoint, aim.aimStartPointTransform);

        Enemy grunt = GruntInFront(run);
        Assert.True(run.Host.RunUntil(() => gun.inAttackCooldown, 60 * 10), "the player never fired");
        // The probe may report a child of the grunt, so the match climbs to the parent Enemy. The
        // bare t after the null pattern also asks the engine object whether it still exists.
        Assert.True(
            run.Host.RunUntil(() => aim.hasTargetInAim && aim.currentTargetInAim is { } t && t && t.GetComponentInParent<Enemy>() == grunt, 60 * 5),
            "the aim probe never saw the grunt: " + (aim.currentTargetInAim is { } seen && seen ? seen.name : "nothing"));
    }

    [Fact]
    public void Every_shotgun_volley_of_the_player_asks_for_one_heavy_haptic()
    {
        using var run = new Level1Run();
        run.Host.Input.KeyDown(KeyCode.F12);
        run.Host.Step();
        run.Host.Input.KeyUp(KeyCode.F12);
        run.Host.Step();
        Shotgun shotgun = Assert.IsType<Shotgun>(run.Player.currentEquippedWeapon);
        Assert.Equal(WeaponTypes.Shotgun, shotgun.weaponType);
        // The count is read from a static class, so the test compares differences from this value
        // instead of expecting zero.
        int heavyBefore = Haptics.CountOf(HapticPreset.HeavyImpact);

        GruntInFront(run);
        int volleys = 0;
        bool cooling = shotgun.inAttackCooldown;
        for (int frame = 0; frame < 60 * 10 && volleys < 3; frame++)
        {
            run.Host.Step();
            // Only the frame where the cooldown turns from false to true counts as a volley, so a
            // cooldown lasting many frames counts once. At the second volley the difference must
            // be exactly 2; a haptic for each pellet would already fail at the first.
            if (shotgun.inAttackCooldown && !cooling)
            {
                volleys++;
                Assert.Equal(volleys, Haptics.CountOf(HapticPreset.HeavyImpact) - heavyBefore);
            }
            cooling = shotgun.inAttackCooldown;
        }
        Assert.True(volleys >= 1, "the shotgun never fired");
    }
}
