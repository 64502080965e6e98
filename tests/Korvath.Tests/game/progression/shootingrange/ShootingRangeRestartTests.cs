/*
 * Plays one save folder through two boots: the first ends inside the shooting range with the range
 * pistol out, and the second must come up outside it with the earlier gun. The block around the
 * first level disposes it before the second opens the same folder, so the second starts from what
 * the first left there.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.progression.shootingrange;

/// <summary>A game that ended inside the range starts again with the gun the player held before the range pistol.</summary>
public sealed class ShootingRangeRestartTests
{
    [Theory]
    [InlineData(WeaponTypes.Shotgun)]
    [InlineData(WeaponTypes.Pistol)]
    public void A_restart_inside_the_range_gives_the_old_gun_back(WeaponTypes held)
    {
        using var folder = new DataFolder();
        using (var first = new TutorialLevel(folder.Path))
        {
            Player player = first.Player;
            player.weaponChanger!.ChangeWeapon(held);
            ShootingRangeManager range = ShootingRangeManager.Current!;
            RangeRun.Buy(first.Host, player);
            player.Teleport(EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.Zones.ShootingRangeZone>()!.transform.position);
            Assert.True(first.StepUntil(() => range.IsOpen && range.shootingRangeUiController!.inGameShootingRangeUiController!.buttonPart!.activeSelf, 8f));
            range.OnInGameStartButtonTapped();
            first.Host.StepFrames(5);
            // Proves the range really swapped the gun; without this the last checks could pass
            // although nothing was replaced.
            Assert.Equal(WeaponTypes.PolygonPistol, WeaponChanger.LastRanged);
        }
        using var second = new TutorialLevel(folder.Path);
        second.Host.StepFrames(5);
        Assert.Equal(held, WeaponChanger.LastRanged);
        Assert.False(ShootingRangeManager.Current!.IsOpen);
    }
}
