/*
 * Boots the game with a chosen remote values file and checks that the invasion settings follow it:
 * off for an empty record, on for a record written either as an escaped string or as a nested
 * object. Unlike the level helper, which sets an override, these tests let the values travel
 * through RemoteManager. The last test takes the string form into a level with the tutorial
 * running, and plays one death through invasion, ruin and respawn.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.world.invasion;

public sealed class InvasionRemoteValuesTests
{
    /// <summary>What a remote values file holds to switch invasions on (the whole record: a nested record replaces the shipped one).</summary>
    public const string InvasionsOn = """
        {
          "invade_remote_settings": "{\"is_enabled\":true,\"opening_conditions\":{\"die_count_before_action\":0,\"required_buildings\":[\"weapon_shop\"]},\"interval_conditions\":{\"die_count_before_action\":1,\"cooldown\":360},\"loot_duration_to_get_drop_zone_cost\":1,\"invade_configs_per_stage\":[{\"buildings_to_attack\":[\"upgrade_shop\",\"weapon_shop\",\"mle_wpn_shop\",\"exchanger\"],\"min_building_count_to_attack\":1,\"max_building_count_to_attack\":1}]}"
        }
        """;

    /// <summary>The same record as a nested object, the way the shipped values file writes its records.</summary>
    public const string InvasionsOnNested = """
        {
          "invade_remote_settings": {
            "is_enabled": true,
            "opening_conditions": { "die_count_before_action": 0, "required_buildings": ["weapon_shop"] },
            "interval_conditions": { "die_count_before_action": 1, "cooldown": 360 },
            "loot_duration_to_get_drop_zone_cost": 1,
            "invade_configs_per_stage": [
              { "buildings_to_attack": ["upgrade_shop", "weapon_shop", "mle_wpn_shop", "exchanger"], "min_building_count_to_attack": 1, "max_building_count_to_attack": 1 }
            ]
          }
        }
        """;

    [Fact]
    public void Invasions_stay_off_by_default_and_the_remote_values_file_switches_them_on()
    {
        // The block ends this run before the loop boots the next one. Usings are disposed in
        // reverse order, so the game shuts down before its data folder goes.
        using (var folder = new DataFolder())
        using (var run = new BootRun(folder.Path, remoteValues: "{}"))
        {
            run.BootToFirstFrame();
            Assert.False(InvadeController.IsEnabled);
            // Off means the flag is false, not that the controller is missing: it is present in
            // the level either way.
            Assert.NotNull(InvadeController.Current);
        }

        foreach (string values in new[] { InvasionsOn, InvasionsOnNested })
            Switched(values);
    }

    /// <summary>
    /// Both forms of the record go through the same asserts, so a number changed in one constant
    /// has to change in the other and here too.
    /// </summary>
    private static void Switched(string values)
    {
        using var on = new DataFolder();
        using var booted = new BootRun(on.Path, remoteValues: values);
        booted.BootToFirstFrame();
        InvadeRemoteSettings settings = RemoteManager.Instance!.KorvathRemoteConfig!.invadeRemoteSettings;
        Assert.True(InvadeController.IsEnabled);
        // The JSON names differ from the property names: required_buildings lands here, and
        // die_count_before_action lands in dieCount.
        Assert.Equal(["weapon_shop"], settings.openingConditions.requiredBuildingsBeforeFirstShow!);
        Assert.Equal(360, settings.intervalConditions.cooldown);
        Assert.Equal(1, settings.intervalConditions.dieCount);
        Assert.Single(settings.invadeConfigsPerStage!);
        Assert.Contains("weapon_shop", InvadeController.Current!.BuildingHandlers.Keys);
    }
}

public sealed class InvasionBootedGameTests
{
    [Fact]
    public void In_the_booted_game_with_the_tutorial_a_death_invades_and_the_player_gets_the_stick_back()
    {
        using var folder = new DataFolder();
        using var level = new Korvath.Tests.game.progression.TutorialLevel(folder.Path, InvasionRemoteValuesTests.InvasionsOn);
        // Owning weapon_shop meets the record's required_buildings, and with an opening death
        // count of 0 the very first death can then start an invasion.
        InvasionLevel.Buy("weapon_shop");
        int returned = 0;
        // The handler goes on a static member before the death, so no respawn can slip by
        // uncounted.
        Player.onPlayerRespawn += () => returned++;
        Player player = level.Player;

        player.Die();
        // Three seconds give the revive popup time to open. Closing it and then the stat panel
        // declines the revive, the same steps as InvasionLevel.DieAndGiveUp, which this level type
        // does not share.
        level.Host.StepSeconds(3f);
        foreach (UIPopup popup in Korvath.Engine.EngineObject.FindObjectsByType<UIPopup>())
        {
            if (popup.isOpened)
                popup.Close();
        }
        _Game.Scripts.ReviveSystem.ReviveController.Current!.CloseReviveStatPanel();

        Assert.True(level.StepUntil(() => InvadeController.hasInvade, 5f), "the death did not lead to an invasion");
        // Whatever pops up meanwhile is closed, as a player would.
        Assert.True(level.StepUntil(() =>
        {
            foreach (UIPopup popup in Korvath.Engine.EngineObject.FindObjectsByType<UIPopup>())
            {
                if (popup.isOpened)
                    popup.Close();
            }
            // The wait ends on the respawn and not on hasInvade turning false, so the asserts
            // below describe the state the player actually comes back to.
            return returned > 0;
        }, 200f), "the player never came back from the invasion");
        Assert.False(InvadeController.hasInvade);
        Assert.True(player.isAlive);
        Assert.True(OlvoStudio.Managers.InputManager.Instance!.joystick!.enabled);
        Assert.True(InvadeController.Current!.BuildingHandlers["weapon_shop"].IsRuined);
    }
}
