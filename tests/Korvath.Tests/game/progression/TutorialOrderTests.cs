/*
 * Drives the first level's tutorial the way a player would: the player is teleported onto targets,
 * currency is granted through CurrencyManager, and button handlers are called in place of taps.
 * Play is the hub: it waits for a step to start, does what that step needs and returns, so the
 * wait in the next call is what shows that the previous step finished. PlayOrder chains Play over
 * a whole order and then checks how the tutorial ended. Tests that pass a JSON string to
 * TutorialLevel set their own order through tutorial_order, the others run the default one. The
 * second class uses the same level for carried weapon models, the upgrade shop and a stage sign.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;
using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.framework.boot;
using OlvoStudio.UIElements;

namespace Korvath.Tests.game.progression;

/// <summary>
/// The tutorial's orders played in the first level as a player plays them: walking onto pickups, zones and
/// counters, paying with what the wallet holds, tapping the shops' buttons and the range's exit.
/// </summary>
public sealed class TutorialOrderTests
{
    private static TutorialHandler Handler(TutorialLevel level) => level.Tutorial.tutorialHandler!;

    /// <summary>
    /// Teleports instead of walking, then steps the host once so that zones and pickups can react
    /// to the new position. One step does not finish anything timed, so callers follow it with
    /// StepUntil or a wait.
    /// </summary>
    private static void WalkTo(TutorialLevel level, Vector3 at)
    {
        level.Player.Teleport(at);
        level.Host.Step();
    }

    // Off whatever pad or zone the player stands on, to the open ground in the base's middle.
    private static void WalkAway(TutorialLevel level) => WalkTo(level, new Vector3(2f, 0f, 2f));

    private static void Earn(CurrencyTypes type, float amount) => CurrencyManager.EarnCurrency(type, amount);

    /// <summary>Does what <paramref name="step"/> asks, the way a player does it, once the step has started.</summary>
    private static void Play(TutorialLevel level, TutorialSteps step)
    {
        // This wait also proves that the step before was completed. The target is looked up after
        // it, once the step is running.
        level.WaitForStep(step, 20f);
        TutorialHandler handler = Handler(level);
        Transform target = handler.GetTransformFromStep(step);
        switch (step)
        {
            case TutorialSteps.PickWrap:
            case TutorialSteps.PickPistol:
                // Standing on the pickup is the whole action. Nothing is asserted here: the next
                // step's start, or the tutorial's end, shows that the pickup counted.
                WalkTo(level, target.position);
                break;
            case TutorialSteps.ChopFirstTrees:
                // The closest tree is asked for again in each round because the first one is gone
                // by the second.
                for (int i = 0; i < 2; i++)
                {
                    TutorialTree tree = handler.ClosestTree()!;
                    // Stands 1.2 units beside the trunk instead of inside it; the chopping then
                    // runs by itself while the host steps.
                    WalkTo(level, tree.transform.position + new Vector3(1.2f, 0f, 0f));
                    Assert.True(level.StepUntil(() => !tree, 12f), "the tree was not chopped down");
                }
                break;
            case TutorialSteps.GoToStage1:
                // Out into the stage and back at the base after a fall: the respawn completes the step.
                level.Player.Reset();
                break;
            case TutorialSteps.MakeFirstUpgrades:
            {
                // The first Speed and Hp levels cost 90 coins together (40 and 50, as
                // UpgradeShopTests pays them), so 400 leaves a wide margin.
                Earn(CurrencyTypes.Coin, 400f);
                WalkTo(level, target.position);
                UpgradeShopPopup shop = EngineObject.FindObjectsByType<UpgradeShopPopup>().Single();
                Assert.True(level.StepUntil(() => shop.isOpened, 4f), "standing in the shop's zone opens the shop");
                // The shop's rows appear 0.15 seconds apart, so the list gets time to build up
                // before its rows are clicked.
                level.Host.StepSeconds(1.5f);
                shop.upgradeUIParts.Single(r => r.currentType == UpgradeTypes.Speed).OnClick();
                shop.upgradeUIParts.Single(r => r.currentType == UpgradeTypes.Hp).OnClick();
                level.Host.StepSeconds(0.5f);
                // A fresh shop refuses to close until both Speed and Hp are bought, so this call
                // has to come after the two clicks.
                shop.OnCloseButtonClicked();
                WalkAway(level);
                break;
            }
            case TutorialSteps.UpgradeFirstWeapon:
            case TutorialSteps.UpgradeFirstMeleeWeapon:
            {
                // Both weapon steps run the same actions on different shops; this flag picks the
                // shop and the weapon expected in it.
                bool blade = step == TutorialSteps.UpgradeFirstMeleeWeapon;
                // The melee controller is itself a WeaponShopUIController, so a search for the
                // base type finds it too. The exact type comparison leaves it out; without it
                // Single would throw on two matches.
                WeaponShopUIController shop = blade
                    ? EngineObject.FindObjectsByType<MeleeWeaponShopUIController>(true).Single()
                    : EngineObject.FindObjectsByType<WeaponShopUIController>(true).Single(s => s.GetType() == typeof(WeaponShopUIController));
                Earn(CurrencyTypes.Coin, 400f);
                // Stepping off first makes the arrival at the counter a new entry, even if the
                // player already stands there.
                WalkAway(level);
                WalkTo(level, target.position);
                Assert.True(level.StepUntil(() => shop.uiPanel is { isOpened: true }, 4f), "standing on the counter opens the shop");
                level.Host.StepSeconds(1f);
                // The step is about one particular weapon, so the shop must have that weapon
                // selected before the buy button is pressed; otherwise the coins would go to
                // another one.
                Assert.Equal(blade ? WeaponTypes.Wrap : WeaponTypes.Pistol, shop.currentWeaponUIPart!.WeaponType);
                shop.OnButtonClick();
                Assert.True(shop.LevelOf(shop.currentWeaponUIPart) > 0, "the buy button bought a level");
                WalkAway(level);
                break;
            }
            case TutorialSteps.CloseExchanger:
            {
                // Nothing is exchanged and no close button is called: opening the popup and then
                // walking off the counter is all this step is given.
                ExchangePopup popup = EngineObject.FindObjectsByType<ExchangePopup>(true).Single();
                WalkAway(level);
                WalkTo(level, target.position);
                Assert.True(level.StepUntil(() => popup.isOpened, 4f), "standing at the counter opens the exchanger");
                level.Host.StepSeconds(0.5f);
                WalkAway(level);
                break;
            }
            case TutorialSteps.OpenPolygon:
            {
                ShootingRangeManager range = EngineObject.FindObjectsByType<ShootingRangeManager>().Single();
                WalkTo(level, target.position);
                Assert.True(level.StepUntil(() => range.IsOpen, 6f), "standing on the range's spot opens the range");
                // Lets the opened range run for a moment before leaving it; the exit button is the
                // last thing this step gets.
                level.Host.StepSeconds(2f);
                range.OnInGameExitButtonTapped();
                break;
            }
            // A step without a case of its own is taken to have a drop zone. If ZoneOf finds none,
            // the null-forgiving operator lets the null through and the wait below throws on it,
            // so a new step of another kind needs its own case.
            default:
            {
                // A drop-zone step: what the zone asks for is earned and paid by standing on it.
                CurrencyDropZone zone = handler.ZoneOf(step)!;
                // IsLocked and IsUnlocked are not opposites: a zone that is not locked is on offer
                // and can be paid, and it becomes unlocked once the payment is complete.
                Assert.True(level.StepUntil(() => zone.gameObject.activeInHierarchy && !zone.IsLocked, 6f), step + "'s zone is not on offer");
                // The full requested count of each line is added on top of what the wallet holds,
                // so leftovers from earlier steps cannot leave the zone short.
                foreach (DropZoneOpeningRequirement line in zone.dropZoneOpeningRequirements)
                    Earn(line.currencyTypes, line.requestedCount);
                WalkAway(level);
                // The player comes from the open ground, so this is a fresh entry made with the
                // money already in the wallet. Payment then runs while he stands there.
                WalkTo(level, zone.transform.position);
                Assert.True(level.StepUntil(() => zone.IsUnlocked, 10f), step + "'s zone was not paid");
                WalkAway(level);
                break;
            }
        }
    }

    /// <summary>
    /// Plays the steps in turn and checks the end state. Play returns without confirming its own
    /// step, and the last step has no follower whose start would prove it, so the completion wait
    /// fills that gap.
    /// </summary>
    private static void PlayOrder(TutorialLevel level, IReadOnlyList<TutorialSteps> order)
    {
        foreach (TutorialSteps step in order)
            Play(level, step);
        Assert.True(level.StepUntil(() => level.Tutorial.IsTutorialCompleted, 15f), "the last step did not end the tutorial; started: " + string.Join(", ", level.Started));
        // A step may be started more than once, so repeats are dropped and first starts are
        // compared: A, A, B matches the order A, B, while B, A does not. An order that lists a
        // step twice could not pass.
        Assert.Equal(order, level.Started.Distinct());
        Assert.False(level.Tutorial.MainArrow!.isActive);
    }

    [Fact]
    public void Every_step_of_the_default_order_completes_as_the_player_plays_it()
    {
        // Declared before the level so that it is disposed after it: using variables go in reverse
        // order, and the level works in this folder's path.
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path);
        Assert.Equal(TutorialTuning.Load().order, level.Tutorial.tutorialSteps);
        // PlayOrder accepts an order of any length, so a default cut down to a few steps would
        // still pass it; this floor prevents that.
        Assert.True(level.Tutorial.tutorialSteps.Count >= 12, "the default order walks the base's road, not a handful of steps");
        // The spread copies the list, so the order being walked and compared stays fixed whatever
        // happens to tutorialSteps during play.
        PlayOrder(level, [.. level.Tutorial.tutorialSteps]);
    }

    /// <summary>
    /// The numbers are the values of TutorialSteps. The first row, for example, is UnlockCampFire,
    /// UnlockStage1Door, GoToStage1, UnlockPolygon and OpenPolygon.
    /// </summary>
    [Theory]
    [InlineData("[2,3,4,13,14]")]
    [InlineData("[7,8,9,10,5,6]")]
    [InlineData("[11,12,0]")]
    public void A_remote_order_of_the_zone_shop_and_range_steps_completes(string order)
    {
        using var folder = new DataFolder();
        // The order travels as a string inside the JSON and not as a JSON array, hence the escaped
        // quotes around the brackets.
        using var level = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"" + order + "\" }");
        PlayOrder(level, [.. level.Tutorial.tutorialSteps]);
    }

    [Fact]
    public void A_later_upgrade_bought_while_the_last_step_runs_completes_the_tutorial()
    {
        // Every later upgrade reports the first upgrades again; with the order's last step active that
        // report, like any finish, ends the tutorial (the pistol is then never pointed at).
        using var folder = new DataFolder();
        // 6, 0 and 15 are MakeFirstUpgrades, PickWrap and PickPistol: the upgrades come first so
        // that they can be reported again while the last step is active.
        using var level = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"[6,0,15]\" }");
        Play(level, TutorialSteps.MakeFirstUpgrades);
        Play(level, TutorialSteps.PickWrap);
        level.WaitForStep(TutorialSteps.PickPistol, 20f);
        // Guards the point of the test: the tutorial must still be open here, or the completion
        // after the purchase would prove nothing.
        Assert.False(level.Tutorial.IsTutorialCompleted);

        Earn(CurrencyTypes.Coin, 400f);
        WalkTo(level, Handler(level).GetTransformFromStep(TutorialSteps.MakeFirstUpgrades).position);
        UpgradeShopPopup shop = EngineObject.FindObjectsByType<UpgradeShopPopup>().Single();
        Assert.True(level.StepUntil(() => shop.isOpened, 4f), "standing in the shop's zone opens the shop");
        level.Host.StepSeconds(1.5f);
        // Speed already has its first level from the opening step, so this click buys a later one.
        // No host step follows before the checks, so the tutorial has to end within the click
        // itself.
        shop.upgradeUIParts.Single(r => r.currentType == UpgradeTypes.Speed).OnClick();
        Assert.True(level.Tutorial.IsTutorialCompleted);
        Assert.False(level.Tutorial.MainArrow!.isActive);
        // The count is the position of the active step, starting at 0. With three steps the last
        // one is 2, and ending the tutorial leaves it there.
        Assert.Equal(2, level.Tutorial.ActiveTutorialCount);
    }

    [Fact]
    public void The_range_stays_shut_until_its_zone_is_paid()
    {
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"[2,3,13,14]\" }");
        // Looks the spot up afresh on each call and includes inactive objects, because the spot
        // exists in the level before it is put up.
        GameObject? Spot() => EngineObject.FindObjectsByType<ShootingRangeZone>(true).Single().gameObject;
        Play(level, TutorialSteps.UnlockCampFire);
        Play(level, TutorialSteps.UnlockStage1Door);
        Assert.False(Spot()!.activeInHierarchy);
        // Standing where the range's spot will be opens nothing.
        ShootingRangeManager range = EngineObject.FindObjectsByType<ShootingRangeManager>().Single();
        WalkTo(level, Spot()!.transform.position);
        // Gives the range time to open if it were going to, since the assertion that follows is
        // about something not happening.
        level.Host.StepSeconds(3f);
        Assert.False(range.IsOpen);
        WalkAway(level);
        Play(level, TutorialSteps.UnlockPolygon);
        // The spot must be up before OpenPolygon is played, because that step walks onto it and
        // waits for the range to open.
        Assert.True(level.StepUntil(() => Spot()!.activeInHierarchy, 3f), "paying the range's zone puts its spot up");
        Play(level, TutorialSteps.OpenPolygon);
        Assert.True(level.StepUntil(() => level.Tutorial.IsTutorialCompleted, 6f));
    }

    [Fact]
    public void A_dropped_boat_part_gets_the_boss_arrow_and_the_boat_after_it_is_picked_up()
    {
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path);
        BossTutorialHandler boss = level.Tutorial.bossTutorialHandler!;
        UIArrowOnboarding arrow = boss.uiArrowOnboarding!;
        LootPopper popper = EngineObject.FindObjectsByType<LootPopper>().First();
        // Drops a single engine part worth 1, the same amount the wallet is asked for further
        // down.
        popper.Pop(new CurrencyGroup(CurrencyTypes.Engine, 1f), 1);
        Assert.True(level.StepUntil(() => arrow.isActive, 3f), "the dropped part is pointed at");
        UniqueCurrency part = EngineObject.FindObjectsByType<UniqueCurrency>().Single(p => p.CurrencyType == CurrencyTypes.Engine);
        // The arrow and the handler must agree on the very same object, not just on one of the
        // same kind.
        Assert.Same(part.transform, arrow.target);
        Assert.Same(part.transform, boss.currentTarget);

        // Lets the popped part settle. Its position is read after this wait, so the player goes to
        // where it lies and not to where it was dropped.
        level.Host.StepSeconds(2f);
        WalkTo(level, part.transform.position);
        Assert.True(level.StepUntil(() => CurrencyManager.HasCurrency(CurrencyTypes.Engine, 1f), 4f), "walking onto the part picks it up");
        // Checked with no further step, so the arrow has to be off by the time the wallet is seen
        // to hold the part.
        Assert.False(arrow.isActive);

        // Back at the base, the boat is shown and pointed at.
        level.Player.Reset();
        Assert.True(level.StepUntil(() => arrow.isActive, 6f), "the boat is pointed at after the respawn");
        Assert.Same(boss.boatZone, arrow.target);
    }

    [Fact]
    public void The_stage_door_war_sprite_shows_only_once_the_tutorial_reaches_the_stage()
    {
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"[2,3,4]\" }");
        Play(level, TutorialSteps.UnlockCampFire);
        Play(level, TutorialSteps.UnlockStage1Door);
        // Fetched before the sprite is shown; the reference is then followed until it becomes
        // active.
        GameObject sprite = Handler(level).stage1WarSprite!.gameObject;
        level.WaitForStep(TutorialSteps.GoToStage1, 10f);
        Assert.Same(sprite.transform, Handler(level).GetTransformFromStep(TutorialSteps.GoToStage1));
        Assert.True(level.StepUntil(() => sprite.activeInHierarchy, 4f), "the paid door's war sprite shows at GoToStage1");
        Assert.Same(sprite.transform, level.Tutorial.MainArrow!.target);

        // The spark wanders along its path towards the door while the sprite shows.
        StageIndicatorHandler marker = sprite.GetComponentInChildren<StageIndicatorHandler>()!;
        Assert.True(marker.isActiveAndEnabled);
        Vector3 before = marker.transform.position;
        level.Host.StepSeconds(1f);
        // Half a unit within one second tells real travel along the path from small jitter.
        Assert.True(Vector3.Distance(before, marker.transform.position) > 0.5f, "the marker stood still at " + before);
    }

    [Fact]
    public void A_zone_short_of_its_showcase_currency_shows_where_it_comes_from()
    {
        using var folder = new DataFolder();
        // 7 and 9 are UnlockWeaponShop and UnlockMeleeWeaponShop; the second is the zone left one
        // currency short.
        using var level = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"[7,9]\" }");
        Play(level, TutorialSteps.UnlockWeaponShop);
        level.WaitForStep(TutorialSteps.UnlockMeleeWeaponShop, 10f);
        CurrencyDropZone zone = Handler(level).ZoneOf(TutorialSteps.UnlockMeleeWeaponShop)!;
        CurrencyTutorialHandler currency = level.Tutorial.currencyTutorialHandler!;
        Assert.True(zone.hasShowCaseCurrency);
        Assert.True(level.StepUntil(() => zone.gameObject.activeInHierarchy && !zone.IsLocked, 6f));
        // Earns each requirement except the showcase currency, so the zone takes what it can and
        // then stalls on exactly that one.
        foreach (DropZoneOpeningRequirement line in zone.dropZoneOpeningRequirements)
        {
            if (line.currencyTypes != zone.showcaseCurrency)
                Earn(line.currencyTypes, line.requestedCount);
        }
        WalkTo(level, zone.transform.position);
        Assert.True(level.StepUntil(() => currency.currentType == zone.showcaseCurrency, 8f), "paying all but the showcase currency starts its showcase");
        // The showcase points at a source of the missing currency, here a rock. Comparing the
        // start of the name leaves room for a suffix.
        Assert.StartsWith(Level1Nature.RockName, currency.currentTarget!.name);

        Earn(zone.showcaseCurrency, 100f);
        // A null currentType means that no showcase is running. Holding the amount is enough to
        // end it; the zone is paid afterwards.
        Assert.True(level.StepUntil(() => currency.currentType is null, 3f), "holding the missing amount ends the showcase");
        // Leaving and returning enters the zone again with the missing currency in the wallet, so
        // that the rest gets paid.
        WalkAway(level);
        WalkTo(level, zone.transform.position);
        Assert.True(level.StepUntil(() => zone.IsUnlocked, 10f));
        Assert.True(level.StepUntil(() => level.Tutorial.IsTutorialCompleted, 8f));
    }
}

/// <summary>The carried weapons follow the tutorial's pickups, and the upgrade shop stays shut behind another screen's preview.</summary>
public sealed class TutorialPickupAndShopTests
{
    /// <summary>
    /// False when the type has no entry, when the entry has no model, when the engine object
    /// converts to false, or when the model is hidden. The pattern handles a plain null and the
    /// bare model test handles the engine's own conversion.
    /// </summary>
    private static bool Carried(Player player, WeaponTypes type) =>
        player.weaponChanger!.TryGetEntry(type, out WeaponsByType entry) && entry.unArmedModel is { } model && model && model.IsShown;

    [Fact]
    public void No_carried_blade_or_gun_shows_before_its_pickup()
    {
        using var folder = new DataFolder();
        // 0 and 15 are PickWrap and PickPistol, so the pickups are the whole tutorial.
        using var level = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"[0,15]\" }");
        level.WaitForStep(TutorialSteps.PickWrap, 4f);
        Assert.False(Carried(level.Player, WeaponChanger.LastMelee));
        Assert.False(Carried(level.Player, WeaponChanger.LastRanged));

        level.Player.Teleport(level.Tutorial.tutorialHandler!.GetTransformFromStep(TutorialSteps.PickWrap).position);
        // The start of the pistol step proves that the first pickup counted, and its host steps
        // are what let the teleport take effect.
        level.WaitForStep(TutorialSteps.PickPistol, 8f);
        Assert.True(Carried(level.Player, WeaponChanger.LastMelee));
        // The player's own hands (drawing and putting the gun away in a fight) do not bring it out early.
        level.Player.weaponChanger!.GetRangedWeaponToHand(false);
        Assert.False(Carried(level.Player, WeaponChanger.LastRanged));

        level.Player.Teleport(level.Tutorial.tutorialHandler!.GetTransformFromStep(TutorialSteps.PickPistol).position);
        Assert.True(level.StepUntil(() => level.Tutorial.IsTutorialCompleted, 4f));
        Assert.True(Carried(level.Player, WeaponChanger.LastRanged));
    }

    [Fact]
    public void The_upgrade_shop_does_not_open_while_a_character_preview_is_on_show()
    {
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path);
        UpgradeShopPopup shop = EngineObject.FindObjectsByType<UpgradeShopPopup>().Single();
        UICamObjectHandler preview = GameUIManager.Instance!.uiCamObjectHandler!;
        preview.SetCamObject(true, UICamObjectType.SkinPanel);
        shop.Open();
        // Read straight after Open with no host step: the call is refused on the spot, not opened
        // and closed again.
        Assert.False(shop.isOpened);
        // Switched off with the same type it was switched on with; after that the same Open call
        // succeeds.
        preview.SetCamObject(false, UICamObjectType.SkinPanel);
        shop.Open();
        Assert.True(shop.isOpened);
    }

    [Fact]
    public void A_stage_sign_pops_its_board_up_while_the_player_stands_at_it_moving_or_not()
    {
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path);
        // Signs are told apart by object name, so renaming this one in the scene makes Single
        // throw.
        StageInfoPopup sign = EngineObject.FindObjectsByType<StageInfoPopup>().Single(s => s.name == "Stage1InfoSign");
        Transform board = sign.transform.Find("Board")!;
        Assert.Equal(0f, board.localScale.X, 3);
        level.Player.Teleport(sign.transform.position);
        // The board scales over time, so both the flag and the size are awaited: the flag alone
        // would pass before the board is visibly up.
        Assert.True(level.StepUntil(() => sign.IsPopUpOpened && board.localScale.X > 0.99f, 2f), "the board did not pop up");
        // Six units away along Z takes the player out of the sign's reach, which must fold the
        // board again.
        level.Player.Teleport(sign.transform.position + new Vector3(0f, 0f, -6f));
        Assert.True(level.StepUntil(() => !sign.IsPopUpOpened && board.localScale.X < 0.01f, 2f), "the board did not fold away");
    }
}
