/*
 * Plays Level1 up to the moments that trigger an offer: the end of an invasion and the passing of
 * a stage door. Each test sets the remote values first, remembers the shop section that holds the
 * offer's tile, and then provokes the trigger. The popup borrows that same tile by reparenting it,
 * so the checks follow the tile's parent from the section to the popup and back after closing.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Tests.game.combat;
using Korvath.Tests.framework.boot;
using Korvath.Tests.game.world.invasion;

namespace Korvath.Tests.game.meta.store;

/// <summary>The popup offers the game asks for in Level1 open with the shop's tiles, and the tiles go back after.</summary>
public sealed class PopupOffersInLevel1Tests
{
    [Fact]
    public void The_end_of_an_invasion_offers_do_not_disturb_with_the_shops_tile()
    {
        using var folder = new DataFolder();
        string[] weaponShop = ["weapon_shop"];
        InvadeRemoteSettings settings = InvasionLevel.Settings(weaponShop, required: weaponShop);
        using var level = new InvasionLevel(folder.Path, settings);
        // The game reads one remote record: the tile follows the same invasion switch as the controller.
        (RemoteManager.Instance!.KorvathRemoteConfig ??= new KorvathRemoteConfig()).invadeRemoteSettings = settings;
        // Bought before the death below, because the invasion settings name this building as
        // required.
        InvasionLevel.Buy("weapon_shop");
        OfferGroupPanel popup = IAPManager.OfferGroupPanel!;
        // Passing true includes inactive objects, so the tile is found while the shop is closed.
        // Its parent is noted now as the place it must return to.
        DoNotDisturbOffer tile = EngineObject.FindFirstObjectByType<DoNotDisturbOffer>(true)!;
        Transform section = tile.transform.parent!;

        level.DieAndGiveUp();
        Assert.True(level.StepUntil(() => InvadeController.hasInvade, 5f));
        // The invasion is running here, and the offer must not be prepared until it is over.
        Assert.Null(popup.CurrentPanelType);
        Assert.True(level.StepUntil(() => !InvadeController.hasInvade, 120f), "the invasion never ended");
        Assert.True(level.StepUntil(() => popup.isOpened, 10f), "no popup after the invasion");

        Assert.Equal(PanelTypes.DoNotDisturb, popup.CurrentPanelType);
        // Same compares references: the shop's own tile has been moved under the popup.
        Assert.Same(popup.parent, tile.transform.parent);
        Assert.True(tile.gameObject.activeInHierarchy);
        Assert.Equal("NO MORE RAIDS ON YOUR BASE", popup.messageText!.text);
        popup.Close();
        // Waits for the panel type to clear as well as for the popup to close, since the tile's
        // return is checked right after.
        Assert.True(level.StepUntil(() => !popup.isOpened && popup.CurrentPanelType is null, 2f));
        Assert.Same(section, tile.transform.parent);
    }

    [Theory]
    [InlineData(true, true)]
    // Off sale: the tile hides itself, so there is nothing to show and the popup stays shut.
    [InlineData(false, false)]
    public void Walking_into_a_stage_with_the_days_second_guns_used_up_offers_the_permanent_one(bool onSale, bool shows)
    {
        using var run = new Level1Run();
        KorvathRemoteConfig config = RemoteManager.Instance!.KorvathRemoteConfig ??= new KorvathRemoteConfig();
        // A daily maximum of 0 makes the free second guns used up from the start, and a death
        // count of 0 removes the wait for deaths. That leaves isEnabledIAP as the value that
        // differs between the two cases.
        config.dualWeaponRemoteSettings.isEnabledRwr = true;
        config.dualWeaponRemoteSettings.isEnabledIAP = onSale;
        config.dualWeaponRemoteSettings.dieCountBeforeFirstShow = 0;
        config.dualWeaponRemoteSettings.maximumTakeCountPerDay = 0;
        OfferGroupPanel popup = IAPManager.OfferGroupPanel!;
        InfiniteDualWeaponOffer tile = EngineObject.FindFirstObjectByType<InfiniteDualWeaponOffer>(true)!;
        Transform section = tile.transform.parent!;

        // The first stage door paid, then through its lock trigger towards the stage.
        InvasionLevel.Buy("stage1_door");
        InvasionLevel.Zone("stage1_door").HandleObjects(true);
        run.Host.StepSeconds(1f);
        Vector3 zoneAt = InvasionLevel.Zone("stage1_door").transform.position;
        // The level can hold several activators, so the one nearest to the paid zone is taken as
        // this door's.
        DoorLockActivator activator = EngineObject.FindObjectsByType<DoorLockActivator>().OrderBy(a => Vector3.Distance(a.transform.position, zoneAt)).First();
        Transform model = activator.model!;
        // The positions are in the door model's local space, so they hold whichever way the door
        // faces. The player stands just before the door for three frames, so that the trigger can
        // register him, and then jumps to the far side.
        run.Player.Teleport(model.TransformPoint(new Vector3(0f, 0f, -0.3f)));
        run.Host.StepFrames(3);
        run.Player.Teleport(model.TransformPoint(new Vector3(0f, 0f, 3f)));
        run.Host.StepSeconds(0.5f);
        // Confirms the door was passed before the popup is examined, so a failed walk is not
        // mistaken for a missing offer.
        Assert.True(activator.door!.isStaticLocked, "the player did not pass the stage door");

        run.Host.StepSeconds(0.5f);
        Assert.Equal(shows, popup.isOpened);
        if (!shows)
        {
            // Off sale, the tile must not have been borrowed at all: no panel type is set and it
            // still sits in its shop section.
            Assert.Null(popup.CurrentPanelType);
            Assert.Same(section, tile.transform.parent);
            return;
        }
        Assert.Equal(PanelTypes.DoubleGun, popup.CurrentPanelType);
        Assert.Same(popup.parent, tile.transform.parent);
        Assert.Equal("SECOND GUN FOREVER", popup.messageText!.text);
        popup.Close();
        // Gives the popup half a second to finish closing before the tile is looked for in its
        // section.
        run.Host.StepSeconds(0.5f);
        Assert.Same(section, tile.transform.parent);
    }
}
