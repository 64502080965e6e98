using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.boot;

public class BootRemoteConfigTests
{
    // As the console sends them: every value a text, nested records as JSON inside the text.
    private const string Values = """
        {
          "continue_inter_freq": "45",
          "start_quality": "low",
          "game_difficulty": "easy",
          "revive_remote_settings": "{\"revive_cost\":{\"currency_type\":3,\"value\":7},\"reviveCount_down_duration\":4.5}",
          "tutorial_order": "[3,1,2]",
          "is_smart_look_active": "true",
          "smart_look_conditions": "{\"level_up\":3}"
        }
        """;

    [Fact]
    public void Remote_values_file_reaches_the_record_before_the_game_manager_reads_it()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path, remoteValues: Values);
        run.BootToFirstFrame();

        KorvathRemoteConfig config = RemoteManager.Instance!.KorvathRemoteConfig!;
        Assert.Equal(45, config.continueInterFreq);
        Assert.Equal(_Game.Scripts.Scripts_Korvath.GameDifficultySystem.Difficulty.Easy, config.gameDifficulty);
        // The nested record is replaced whole: what the text leaves out is zero, not the shipped default.
        Assert.Equal(CurrencyTypes.Ruby, config.reviveRemoteSettings.reviveCost!.currencyType);
        Assert.Equal(7f, config.reviveRemoteSettings.reviveCost.value);
        Assert.Equal(4.5f, config.reviveRemoteSettings.reviveCountDownDuration);
        Assert.Equal(0f, config.reviveRemoteSettings.continueButtonShowDelay);
        Assert.Equal(0, config.reviveRemoteSettings.dieCountBeforeFirstShow);
        // Keys the console did not send keep their defaults.
        Assert.Equal("weapon_shop", config.firstInterCondition);
        Assert.Equal(10f, config.afkControllerContainer.afkControlDuration);

        // The game manager woke after the remote manager and took its start quality from the record.
        Assert.Equal(QualityType.Low, GameManager.currentQualityType);

        // The analytics gateway's session-recording values follow the record.
        Assert.True(SmartLookRemote.IsSmartLookActive);
        Assert.Equal(3, SmartLookRemote.SmartLookConditions["level_up"]);

        // Single values by key.
        Assert.True(RemoteManager.TryGetRemoteObject("tutorial_order", out List<int>? order));
        Assert.Equal([3, 1, 2], order);
        Assert.False(RemoteManager.TryGetRemoteObject("no_such_key", out List<int>? missing));
        Assert.Null(missing);
    }

    [Fact]
    public void One_unreadable_value_leaves_the_whole_record_at_its_defaults()
    {
        using var folder = new DataFolder();
        // Broken nested JSON: the record cannot be built from this fetch.
        const string broken = """
            {
              "continue_inter_freq": "45",
              "afk_controller_container": "{\"has_afk_control\": fals"
            }
            """;
        using var run = new BootRun(folder.Path, remoteValues: broken);
        run.Host.Log.ExpectError("afk_controller_container");
        run.BootToFirstFrame();

        KorvathRemoteConfig config = RemoteManager.Instance!.KorvathRemoteConfig!;
        Assert.Equal(60, config.continueInterFreq);
        Assert.True(config.afkControllerContainer.hasAfkControl);
        Assert.Equal(QualityType.High, GameManager.currentQualityType);
    }

    [Fact]
    public void Raw_remote_object_fills_a_fresh_data_asset()
    {
        using var folder = new DataFolder();
        const string values = """{ "combat_tuning": "{\"shoot_damage_value_deflection\":40}", "bad_tuning": "{not json" }""";
        using var run = new BootRun(folder.Path, remoteValues: values);
        run.BootToFirstFrame();

        Assert.True(RemoteManager.TryGetRemoteSoObject("combat_tuning", out CombatSettings? read));
        Assert.Equal(40, read!.shootDamageValueDeflection);
        Assert.NotSame(GameManager.Instance!.allSettings.combatSettings, read);
        Assert.Equal(15, GameManager.Instance.allSettings.combatSettings!.shootDamageValueDeflection);

        Assert.False(RemoteManager.TryGetRemoteSoObject("bad_tuning", out CombatSettings? bad));
        Assert.Null(bad);
        Assert.False(RemoteManager.TryGetRemoteSoObject("absent", out CombatSettings? absent));
        Assert.Null(absent);
    }
}
