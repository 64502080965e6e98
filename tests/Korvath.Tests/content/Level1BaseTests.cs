/*
 * Plays the first level through Level1Run and checks how the base opens up: which pads are
 * offered, how standing in one pays for it, when distant pads switch off, how the stage door
 * behaves, and what the chest and the campfire set in motion. Each test builds its own run, then
 * alternates an action with stepping the host so that the game can react. Pads are looked up by
 * key and the player is teleported onto them, so payment and unlocking come from the game's own
 * frames.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Activation;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Rendering;
using Korvath.Tests.game.combat;
using OlvoStudio.Managers;

namespace Korvath.Tests.content;

public sealed class Level1BaseTests
{
    /// <summary>
    /// Inactive zones are searched too, since pads not yet offered are switched off and would
    /// otherwise not be found. Single throws when a key is missing or used twice.
    /// </summary>
    private static CurrencyDropZone Zone(string key) =>
        EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == key);

    /// <summary>
    /// Teleports and then runs one frame at the new position. Nothing between the two points is
    /// touched, so a test that needs a trigger crossed must pass points along the way.
    /// </summary>
    private static void Walk(Level1Run run, Vector3 to)
    {
        run.Player.Teleport(to);
        run.Host.Step();
    }

    [Fact]
    public void A_fresh_base_offers_only_the_campfire_and_shows_only_stage_one()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);

        Assert.True(Zone("campfire").gameObject.activeSelf);
        foreach (string hidden in new[] { "weapon_shop", "upgrade_shop", "exchanger", "stage1_door", "boat_2", "boat_3" })
            Assert.False(Zone(hidden).gameObject.activeSelf, hidden);
        Assert.Equal(1, StageController.currentStage);
        StageController stages = EngineObject.FindObjectsByType<StageController>().Single();
        Assert.All(stages.stage1!.objects, o => Assert.True(o.activeSelf, o.name));
        Assert.All(stages.stage2!.objects, o => Assert.False(o.activeSelf, o.name));
        // The first price is small and the chest near the start pays it: the first payment is a short walk away.
        Assert.True(Zone("campfire").dropZoneOpeningRequirements.Sum(r => r.requestedCount) <= 15);
    }

    [Fact]
    public void Standing_in_the_campfire_pays_and_pressing_the_stick_stops_paying_in_the_same_frame()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 4f);
        CurrencyDropZone campfire = Zone("campfire");
        PlayerDropZoneRangeController payer = run.Player.GetComponentInChildren<PlayerDropZoneRangeController>()!;
        Walk(run, campfire.transform.position);
        // The result is not asserted here: if the zone were never entered, nothing would be paid
        // and the check of paidBefore further down would fail.
        run.Host.RunUntil(() => payer.CurrentDropZone is not null, 60);
        run.Host.StepFrames(3);
        float paidBefore = campfire.Controllers[CurrencyTypes.Coin].dropZoneProgression.currentCount;

        run.Host.Input.KeyDown(KeyCode.W);
        run.Host.Step();
        Assert.Null(payer.CurrentDropZone);
        // Read after the frame of the key press, so a payment within that frame is tolerated. The
        // 30 frames that follow, with the key still held, must add nothing.
        float paidAtStop = campfire.Controllers[CurrencyTypes.Coin].dropZoneProgression.currentCount;
        run.Host.StepFrames(30);
        run.Host.Input.KeyUp(KeyCode.W);
        Assert.True(paidBefore > 0f);
        Assert.Equal(paidAtStop, campfire.Controllers[CurrencyTypes.Coin].dropZoneProgression.currentCount);
    }

    [Fact]
    public void Far_zones_switch_off_after_two_seconds_and_back_on_near_the_player()
    {
        using var run = new Level1Run();
        CurrencyDropZone boat = Zone("boat_1");
        GameObject pad = boat.dropzoneAnimator!.model!.gameObject;
        run.Host.StepSeconds(1f);
        Assert.True(pad.activeSelf);
        // Brings the total to 2.5 seconds, past the two-second mark; at 1 second the pad was still
        // on.
        run.Host.StepSeconds(1.5f);
        Assert.False(pad.activeSelf);

        Walk(run, boat.transform.position + new Vector3(0f, 0f, 6f));
        run.Host.StepFrames(3);
        Assert.True(pad.activeSelf);
        // Once the first delay is over, leaving switches the pad off within three frames instead
        // of another two seconds.
        Walk(run, new Vector3(0f, 0f, 0f));
        run.Host.StepFrames(3);
        Assert.False(pad.activeSelf);
    }

    // Leaving the activator towards the stage: straight on, or turning aside just past the gate (the player then
    // leaves it through a side, still in its half nearest the door).
    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(6f, 2f)]
    [InlineData(-6f, 2f)]
    public void The_stage_door_opens_for_the_player_and_locks_behind_them_in_the_stage(float aside, float ahead)
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        Door door = EngineObject.FindObjectsByType<Door>(true).Single(d => d.currencyDropZone!.key == "stage1_door");
        // Bought the door: the barricade goes, the door stands.
        door.gameObject.SetActive(true);
        run.Host.Step();
        Vector3 at = door.transform.position;
        Walk(run, at + new Vector3(0f, 0f, -0.5f));
        run.Host.StepFrames(2);
        Assert.True(door.isOpened);

        // Through the door and out of the activator on the stage side.
        Walk(run, at + new Vector3(0f, 0f, 2f));
        // With aside 6 and ahead 2 the player goes from (0, 2) to (6, 2) to (6, 7) relative to the
        // door, leaving sideways at the same depth; with 0 and 6 the path is straight, (0, 2), (0,
        // 6), (0, 7).
        Walk(run, at + new Vector3(aside, 0f, ahead));
        Walk(run, at + new Vector3(aside, 0f, 7f));
        run.Host.StepFrames(2);
        Assert.True(door.isStaticLocked);
        Assert.True(run.Player.playerOnGuardRangeController!.isGuarded, "in the stage without the war stance");
        Assert.False(door.isOpened);
        Assert.False(GameManager.Instance!.IsPlayerInBase);
    }

    [Fact]
    public void The_chest_near_the_start_pays_for_the_campfire_within_the_first_minute()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        Chest chest = EngineObject.FindObjectsByType<Chest>().Single();
        CurrencyDropZone campfire = Zone("campfire");
        Assert.True(Vector3.Distance(chest.transform.position, run.Player.transform.position) < 15f);
        float coins = CurrencyManager.TotalCoin;
        Assert.False(chest.IsOpened);
        Assert.False(campfire.IsUnlocked);

        Walk(run, chest.transform.position);
        Assert.False(chest.IsOpened);
        run.Host.StepSeconds(0.5f);
        Assert.False(chest.IsOpened);
        // About 1.3 seconds of standing in total: one frame and then half a second were not
        // enough, so merely passing by does not open the chest.
        run.Host.StepSeconds(0.8f);
        Assert.True(chest.IsOpened);
        Assert.Equal(1, Preferences.GetInt(chest.saveKey));
        // The coins arrive over several frames after the opening, so this waits for at least 10
        // more; the next line asserts it.
        run.Host.RunUntil(() => CurrencyManager.TotalCoin >= coins + 10f, 600);
        Assert.True(CurrencyManager.TotalCoin >= coins + 10f);

        Assert.False(campfire.IsUnlocked);
        Walk(run, campfire.transform.position);
        // The test grants no coins itself, so reaching the unlock shows that the starting wallet
        // and the chest together cover the price.
        run.Host.RunUntil(() => campfire.IsUnlocked, 600);
        Assert.True(campfire.IsUnlocked);
        run.Host.StepSeconds(3f);
        Assert.False(campfire.gameObject.activeSelf);
        Assert.True(Zone("weapon_shop").gameObject.activeSelf);
        Assert.True(Zone("stage1_door").gameObject.activeSelf);
    }

    [Fact]
    public void Lighting_the_campfire_flares_its_light_while_daylight_comes_up_then_the_light_dies_down()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        Light fire = EngineObject.FindObjectsByType<LightningManager>(true).Single().campFirelight2!;
        Light sun = EngineObject.FindObjectsByType<LightningManager>(true).Single().directionalLight!;
        Assert.False(fire.gameObject.activeInHierarchy);

        // 20 coins exceed the campfire's price, which the fresh base test holds to 15 at most.
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 20f);
        CurrencyDropZone campfire = Zone("campfire");
        Walk(run, campfire.transform.position);
        Assert.True(run.Host.RunUntil(() => campfire.IsUnlocked, 1200));
        Assert.True(run.Host.RunUntil(() => fire.gameObject.activeInHierarchy, 120));
        // Counted from the frame in which the light was first seen active, so the range is only
        // required to pass 80 percent of the flare's peak.
        run.Host.StepSeconds(LightningManager.StartDelaySeconds + LightningManager.FlareSeconds);
        Assert.True(fire.range > LightningManager.FlareRange * 0.8f, "range " + fire.range);
        run.Host.StepSeconds(LightningManager.DieDownSeconds + 1f);
        Assert.False(fire.gameObject.activeInHierarchy);
        Assert.Equal(1f, sun.intensity, 2);
    }
}
