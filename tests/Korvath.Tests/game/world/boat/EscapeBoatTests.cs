/*
 * Follows the end of the escape: delivering three boat parts, paying for the boat's last level,
 * and giving back parts that were lost. Boat wires a small scene in which EscapeBoatUIController
 * holds the parts, popups and fireworks and refers to the last level's drop zone. Clicking a part
 * spends it from the wallet and leaves a mark in Preferences; the escape completes once the parts
 * are delivered and the last level is paid, in either order. The restore tests use
 * UniqueCurrencyController with just a wallet, and one runs two hosts on the same data folder to
 * stand for a restart.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Boat;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.framework.boot;
using Korvath.Tests.game.world.zones;
using OlvoStudio.Managers;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.world.boat;

public sealed class EscapeBoatTests
{
    /// <summary>
    /// The rows are added in this order, so parts[0] is the Engine, parts[1] the Anchor and
    /// parts[2] the Rudder in the tests.
    /// </summary>
    private static readonly CurrencyTypes[] Parts = [CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder];

    private static UIPopup Popup(string name)
    {
        var go = new GameObject(name);
        // The content is a child that starts switched off, while the popup's own object stays
        // active and so can open it later.
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.SetActive(false);
        var popup = go.AddComponent<UIPopup>();
        popup.jumpingContent = body;
        return popup;
    }

    /// <summary>
    /// Builds the wallet first, then the zone, then the boat. The zone costs 10 Coin; lastLevelPaid
    /// decides whether it starts out as already paid.
    /// </summary>
    private static (EscapeBoatUIController Ui, CurrencyDropZone LastLevel) Boat(bool lastLevelPaid)
    {
        WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder);
        // The progress is saved under the zone's id before the zone exists, so that the zone finds
        // it on waking.
        if (lastLevelPaid)
            ZoneFixture.SaveProgress("boat_3", CurrencyTypes.Coin, 10f, completed: true);
        CurrencyDropZone zone = ZoneFixture.Zone("boat_3", new Vector3(30f, 0f, 0f), true, (CurrencyTypes.Coin, 10));
        var root = new GameObject("Boat");
        root.SetActive(false);
        var level = root.AddComponent<EscapeBoat>();
        level.currencyDropZone = zone;
        var handler = root.AddComponent<EscapeBoatHandler>();
        var ui = root.AddComponent<EscapeBoatUIController>();
        ui.escapeBoatHandler = handler;
        ui.lastEscapeBoat = level;
        ui.uiPopup = Popup("Parts");
        ui.completedPopUp = Popup("Completed");
        ui.fireWorks = new GameObject("Fireworks");
        ui.fireWorks.SetActive(false);
        foreach (CurrencyTypes type in Parts)
        {
            var row = new GameObject(type + "Row");
            // The row is off until its currency type is set. Switching it on below does not wake
            // it yet, because the root above it is still inactive; it wakes with the root.
            row.SetActive(false);
            row.transform.SetParent(root.transform, false);
            EscapeBoatPart part = row.AddComponent<EscapeBoatPart>();
            part.currencyType = type;
            row.SetActive(true);
            ui.parts.Add(part);
        }
        handler.uiPopup = ui;
        // The zone goes first, so its saved progress can be taken up before the boat that refers
        // to it wakes.
        zone.gameObject.SetActive(true);
        root.SetActive(true);
        return (ui, zone);
    }

    [Fact]
    public void The_boat_takes_the_three_parts_and_the_last_shows_the_completed_popup_after_two_seconds()
    {
        using var host = EngineHost.Create();
        (EscapeBoatUIController ui, _) = Boat(lastLevelPaid: true);
        foreach (CurrencyTypes type in Parts)
            CurrencyManager.EarnCurrency(type, 1f);
        host.Step();

        ui.parts[0].OnBuyButtonClick();
        // A second click on a delivered part must change nothing. One Engine was earned and the
        // first click spent it, so the balance stays at 0 and does not go negative.
        ui.parts[0].OnBuyButtonClick();
        ui.parts[1].OnBuyButtonClick();
        Assert.False(ui.IsEscapeCompleted);
        Assert.Equal(0f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
        // The marks carry the plain names of the currencies.
        Assert.True(Preferences.HasKey("Engine") && Preferences.HasKey("Anchor"));

        ui.parts[2].OnBuyButtonClick();
        Assert.True(ui.IsEscapeCompleted);
        Assert.True(ui.fireWorks!.activeSelf);
        // The fireworks show at once, but the popup is still closed at 2.1 seconds and open by
        // 2.3.
        host.StepSeconds(2.1f);
        Assert.False(ui.completedPopUp!.isOpened);
        host.StepSeconds(0.2f);
        Assert.True(ui.completedPopUp.isOpened);
        Assert.All(Parts, type => Assert.Equal(0f, CurrencyManager.Instance.GetCurrentCurrencyAmount(type)));
    }

    [Fact]
    public void A_part_not_held_is_not_delivered()
    {
        using var host = EngineHost.Create();
        (EscapeBoatUIController ui, _) = Boat(lastLevelPaid: true);
        host.Step();
        // No Engine was earned, so the click must neither set hasBought nor leave a mark that
        // would count as a delivery later.
        ui.parts[0].OnBuyButtonClick();
        Assert.False(ui.parts[0].hasBought);
        Assert.False(Preferences.HasKey("Engine"));
    }

    [Fact]
    public void With_the_last_level_unbought_the_escape_completes_when_that_level_is_paid()
    {
        using var host = EngineHost.Create();
        (EscapeBoatUIController ui, CurrencyDropZone lastLevel) = Boat(lastLevelPaid: false);
        foreach (CurrencyTypes type in Parts)
            CurrencyManager.EarnCurrency(type, 1f);
        host.Step();
        foreach (EscapeBoatPart part in ui.parts)
            part.OnBuyButtonClick();
        // All three parts are in, but the unpaid last level holds the escape back.
        Assert.False(ui.IsEscapeCompleted);

        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 10f);
        // Puts a payer on the zone and gives it three seconds to hand over the 10 Coin. No part is
        // clicked again, so completion has to follow from the level being unlocked.
        ZoneFixture.Payer(lastLevel.transform.position, new CountingBackpack());
        host.StepSeconds(3f);
        Assert.True(lastLevel.IsUnlocked);
        Assert.True(ui.IsEscapeCompleted);
        Assert.True(ui.fireWorks!.activeSelf);
    }

    [Fact]
    public void A_part_lost_on_the_ground_is_given_back_once_and_saved_with_its_markers()
    {
        // Declared before the second host, so it is disposed after it: the folder must outlast
        // both runs.
        using var folder = new DataFolder();
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path }))
        {
            WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Engine);
            // The mark of a lost Engine, set before the controller's first step, in which the part
            // is given back.
            Preferences.SetInt("Engine+d", 1);
            Preferences.Save();
            var go = new GameObject("Restore");
            go.AddComponent<UniqueCurrencyController>().currencyItems = [new CurrencyItem { currencyType = CurrencyTypes.Engine, value = 1f, isUnique = true }];
            first.Step();
            Assert.Equal(1f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
            Assert.False(Preferences.HasKey("Engine+d"));
            // Only one step has run, far less than the wallet's usual write delay, so the restore
            // must have saved the balance itself. If the mark were removed while the balance still
            // waited, a quit in between would lose the part.
            var stored = EngineSaves.Load<Dictionary<CurrencyTypes, float>>(CurrencyManager.StoreKey, CurrencyManager.FilePath);
            Assert.Equal(1f, stored[CurrencyTypes.Engine]);
        }

        // The second run finds the stored 1 and no mark. A balance of 2 would mean that the part
        // was given back twice.
        using var second = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Engine);
        var again = new GameObject("Restore");
        again.AddComponent<UniqueCurrencyController>().currencyItems = [new CurrencyItem { currencyType = CurrencyTypes.Engine, value = 1f, isUnique = true }];
        second.Step();
        Assert.False(Preferences.HasKey("Engine+d"));
        Assert.Equal(1f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
    }

    [Fact]
    public void After_the_end_game_no_part_is_restored()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Anchor);
        // The flag is set before the step in which the restore would happen. The Anchor must then
        // stay at 0, and its mark must be left in place, not used up.
        Preferences.SetInt(PlayerPrefKeys.IsEndGameActivated, 1);
        Preferences.SetInt("Anchor+c", 1);
        var go = new GameObject("Restore");
        go.AddComponent<UniqueCurrencyController>().currencyItems = [new CurrencyItem { currencyType = CurrencyTypes.Anchor, value = 1f, isUnique = true }];
        host.Step();
        Assert.Equal(0f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Anchor));
        Assert.True(Preferences.HasKey("Anchor+c"));
    }
}
