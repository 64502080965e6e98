/*
 * Drives the player in the real level by position and by key presses, then reads the log, the
 * dropped currency and the equipped weapons. No test calls an attack or an equip method itself:
 * the level's own update has to react while the host steps.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>The level's blade practice and the developer keys of the arsenal.</summary>
public sealed class Level1ArsenalTests
{
    /// <summary>
    /// The key is held for one step and released for another, so a second tap of the same key
    /// counts as a new press.
    /// </summary>
    private static void Tap(Level1Run run, KeyCode key)
    {
        run.Host.Input.KeyDown(key);
        run.Host.Step();
        run.Host.Input.KeyUp(key);
        run.Host.Step();
    }

    [Fact]
    public void Standing_by_a_practice_log_the_player_chops_it_down_and_it_drops_wood_then_stands_up_again()
    {
        using var run = new Level1Run();
        PracticeLog log = EngineObject.FindObjectsByType<PracticeLog>()[0];
        run.Movement.agent!.Warp(log.transform.position + new Vector3(0f, 0f, -1.1f));
        // Waits up to 30 seconds for the blade to fell the log from 1.1 units away.
        Assert.True(run.Host.RunUntil(() => !log.CanBeLocked, 60 * 30), "health " + log.health!.health);
        Assert.False(log.model!.activeSelf);
        run.Host.StepSeconds(1f);
        Assert.NotEmpty(Array.FindAll(EngineObject.FindObjectsByType<WorldCurrency>(), p => p.currencyItem!.currencyType == CurrencyTypes.Wood));
        // One second has already passed since the fall, so the total wait exceeds the regrow time
        // by that second.
        run.Host.StepSeconds(log.regrowSeconds);
        Assert.True(log.CanBeLocked);
        Assert.True(log.model.activeSelf);
    }

    [Fact]
    public void F12_equips_the_next_gun_and_blade_and_F11_mounts_the_shoulder_turret()
    {
        using var run = new Level1Run();
        Player player = run.Player;
        Assert.False(player.ironManWeapon!.gameObject.activeSelf);
        Tap(run, KeyCode.F12);
        Assert.Equal(WeaponTypes.Shotgun, player.currentEquippedWeapon!.weaponType);
        Assert.Equal(WeaponTypes.Axe, player.currentMeleeWeapon!.weaponType);
        Tap(run, KeyCode.F12);
        // The catalogue carries every gun and blade the weapon shops sell, in the tuning's order.
        Assert.Equal(WeaponTypes.Smg, player.currentEquippedWeapon!.weaponType);
        Assert.Equal(WeaponTypes.SpecialAxe, player.currentMeleeWeapon!.weaponType);
        Tap(run, KeyCode.F11);
        Assert.True(player.ironManWeapon.gameObject.activeSelf);
    }
}
