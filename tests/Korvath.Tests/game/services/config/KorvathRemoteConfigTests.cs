/*
 * Tests how fetched texts become a KorvathRemoteConfig. Build feeds key and text pairs to a
 * RemoteConfig holder and returns the record it made; the tests compare fields with the defaults,
 * send single keys, send unreadable texts and write a record back to JSON. Parsing and writing
 * depend on JsonConvert.DefaultSettings, which is shared by the whole process, so the constructor
 * swaps it and Dispose puts it back around each test case.
 */
using _Game.Scripts.Play;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using BrevantFirebase;
using BrevantSDK.Core.RemoteConfig;
using Newtonsoft.Json;
using OlvoStudio.Utilities.AppVersionChecker;

namespace Korvath.Tests.game.services.config;

/// <summary>The record as the SDK's holder builds it from the fetched texts, with the process-wide JSON settings.</summary>
public sealed class KorvathRemoteConfigTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the settings as they
    /// were before the swap.
    /// </summary>
    private readonly Func<JsonSerializerSettings>? _saved = JsonConvert.DefaultSettings;

    public KorvathRemoteConfigTests() => JsonConvert.DefaultSettings = FirebaseLoader.CreateDefaultJsonSettings;

    public void Dispose() => JsonConvert.DefaultSettings = _saved;

    /// <summary>
    /// Sends the texts through a new holder, so nothing carries over from another case. With no
    /// arguments the table is empty and the record keeps its defaults; a key given twice keeps its
    /// last text.
    /// </summary>
    private static KorvathRemoteConfig Build(params (string Key, string Text)[] values)
    {
        var holder = new RemoteConfig<KorvathRemoteConfig>();
        var table = new Dictionary<string, object?>();
        foreach (var (key, text) in values)
            table[key] = text;
        holder.Set(table);
        return holder.Configs;
    }

    [Fact]
    public void No_key_delivered_gives_every_default_in_its_order()
    {
        KorvathRemoteConfig c = Build();

        Assert.Equal(60, c.continueInterFreq);
        Assert.Equal("weapon_shop", c.firstInterCondition);
        Assert.False(c.isSmartLookActive);
        // Dictionaries are compared by content here, so the order of entries does not matter,
        // unlike the key lists further down.
        Assert.Equal(new Dictionary<string, int> { ["start"] = 1 }, c.smartLookConditions);
        Assert.Equal(QualityType.High, c.startQuality);
        Assert.Equal(Difficulty.Hard, c.gameDifficulty);
        // One assertion covers four flags: it fails if any of them is true, but the message does
        // not tell which.
        Assert.False(c.useGroundedDropZoneReqs || c.hasKnockBack || c.lockShootingWhenMoving || c.stage1DoorHasConditionToWeaponShop);
        Assert.Empty(c.repairSystemActivatedBridges!);
        Assert.False(string.IsNullOrEmpty(c.contactUsMail));

        // Compares the keys as a sequence, so moving a default entry breaks the test just as
        // removing one does.
        Assert.Equal([CurrencyTypes.Coin, CurrencyTypes.Wood, CurrencyTypes.Stone, CurrencyTypes.Ruby, CurrencyTypes.Bolt, CurrencyTypes.MilitaryTag],
            c.rewardedRemoteCurrencySettings.rewards!.Keys);
        Assert.True(c.rewardedRemoteCurrencySettings.rewards[CurrencyTypes.Ruby].isStaticValue);
        Assert.Equal(25, c.rewardedRemoteCurrencySettings.rewards[CurrencyTypes.Coin].baseValue);
        Assert.Equal([WeaponTypes.SpecialWeapon1, WeaponTypes.SpecialWeapon2, WeaponTypes.Deagle, WeaponTypes.Pistol, WeaponTypes.Rifle,
            WeaponTypes.Shotgun, WeaponTypes.Smg, WeaponTypes.Sniper, WeaponTypes.BurstRifle, WeaponTypes.PolygonPistol], c.bulletLifeTimesPerWeapon!.Keys);
        Assert.Equal(0.35f, c.bulletLifeTimesPerWeapon[WeaponTypes.Shotgun]);
        Assert.Equal(["kukri_enemy", "axe_enemy", "glock_enemy", "deagle_enemy", "shotgun_enemy", "m4_enemy", "ak_enemy", "sniper_enemy",
            "mini_gun_boss", "flame_thrower_boss", "boom_boss"], c.leaderBoardRemoteSettings.enemyScores!.Keys);
        Assert.Equal([150], c.leaderBoardRemoteSettings.enemyScores["boom_boss"]);
        Assert.Equal(["0.0.1", "0.1.1", "0.1.0"], c.appVersions!.Keys);
        Assert.Equal(UpdateType.Hard, c.appVersions["0.1.0"].updateType);
        Assert.Equal([1.1f, 1.2f, 1.3f, 1.4f, 1.5f], c.stagePowerUpMultipliers![StageTypes.Stage1]);

        Assert.Equal(9f, c.reviveRemoteSettings.reviveCountDownDuration);
        Assert.Equal(5, c.reviveRemoteSettings.dieCountBeforeFirstShow);
        Assert.Equal(500, c.iapRemoteSettings.consumableItems![ProductTypes.RubyPack6]);
        Assert.Equal(10, c.iapRemoteSettings.powerUps![PowerUpType.BonusCoin].Count);
        Assert.Equal(2f, c.iapRemoteSettings.powerUps[PowerUpType.BonusExp][9].value);
        Assert.Equal(500, c.iapRemoteSettings.oneTimeOfferValues.rubyValue);
        Assert.Equal(1.5f, c.dualWeaponRemoteSettings.damageMultiplier);
        Assert.Equal(3, c.subscriptionRemoteSettings.subscriptionRewards.repeatableRewards!.Count);
        Assert.Equal(1.5f, c.leaderBoardRemoteSettings.updateProfileThrottleDuration);
        Assert.Equal(2f, c.endGameRemoteSettings.endGameEnemyPowerMultiplier);
        Assert.Equal(40, c.medKitRemoteSettings.showBelowHealthPercentage);
        Assert.Equal(CurrencyTypes.Bolt, c.inviteFriendRemoteSettings.currencyGroups![2].currencyType);
        Assert.Equal(360, c.invadeRemoteSettings.intervalConditions.cooldown);
        Assert.Equal(3, c.invadeRemoteSettings.invadeConfigsPerStage!.Count);
        Assert.Equal(["upgrade_shop", "weapon_shop", "mle_wpn_shop", "exchanger"], c.invadeRemoteSettings.invadeConfigsPerStage[2].buildingsToAttack);

        // The SDK's own keys come with the record.
        Assert.Equal(80, c.InterstitialFrequency);
    }

    [Theory]
    [InlineData("continue_inter_freq", "45")]
    [InlineData("game_difficulty", "easy")]
    [InlineData("start_quality", "low")]
    [InlineData("has_knock_back", "true")]
    [InlineData("stage_power_up_multipliers", "{\"stage_2\":[2.5]}")]
    [InlineData("bullet_life_times_per_weapon", "{\"burst_rifle\":3}")]
    [InlineData("repair_system_activated_bridges", "[\"bridge_a\"]")]
    [InlineData("subscription_settings", "{\"repeatable_reward_coolDown\":5}")]
    [InlineData("iap_remote_settings", "{\"consumable_items\":{\"ruby_pack_1\":9},\"shop_free_reward_types\":[\"military_tag\",2]}")]
    [InlineData("afk_controller_container", "{\"afk_control_condition\":\"everyone\",\"afk_control_duration\":4}")]
    public void A_sent_key_replaces_its_field(string key, string text)
    {
        KorvathRemoteConfig c = Build((key, text));
        // A fresh record supplies the defaults that the unsent keys are compared with at the end.
        var defaults = new KorvathRemoteConfig();
        switch (key)
        {
            case "continue_inter_freq":
                Assert.Equal(45, c.continueInterFreq);
                break;
            case "game_difficulty":
                Assert.Equal(Difficulty.Easy, c.gameDifficulty);
                break;
            case "start_quality":
                Assert.Equal(QualityType.Low, c.startQuality);
                break;
            case "has_knock_back":
                Assert.True(c.hasKnockBack);
                break;
            case "stage_power_up_multipliers":
                // A sent map replaces the default map and is not merged into it: only stage_2 with
                // its single 2.5 is left, and the default stage_1 list is gone.
                Assert.Equal([StageTypes.Stage2], c.stagePowerUpMultipliers!.Keys);
                Assert.Equal([2.5f], c.stagePowerUpMultipliers[StageTypes.Stage2]);
                break;
            case "bullet_life_times_per_weapon":
                // The same replacement again: the default map has ten weapons, the result has
                // burst_rifle alone.
                Assert.Equal(new Dictionary<WeaponTypes, float> { [WeaponTypes.BurstRifle] = 3f }, c.bulletLifeTimesPerWeapon);
                break;
            case "repair_system_activated_bridges":
                Assert.Equal(["bridge_a"], c.repairSystemActivatedBridges!);
                break;
            case "subscription_settings":
                Assert.Equal(5, c.subscriptionRemoteSettings.repeatableRewardCoolDown);
                // The sent text leaves this flag out, and a nested record is built from its own
                // text, so the flag reads false.
                Assert.False(c.subscriptionRemoteSettings.hasPriceInfo);
                break;
            case "iap_remote_settings":
                Assert.Equal(new Dictionary<ProductTypes, int> { [ProductTypes.RubyPack1] = 9 }, c.iapRemoteSettings.consumableItems);
                // A currency may be sent by name or by number: "military_tag" and 2 stand in one
                // list, and the 2 is read as Stone.
                Assert.Equal([CurrencyTypes.MilitaryTag, CurrencyTypes.Stone], c.iapRemoteSettings.shopFreeRewardTypes);
                Assert.Equal(0f, c.iapRemoteSettings.discountPercentage);
                break;
            case "afk_controller_container":
                Assert.Equal(4f, c.afkControllerContainer.afkControlDuration);
                Assert.False(c.afkControllerContainer.hasAfkControl);
                // A list left out of a sent nested record ends as null, so code that reads it has
                // to allow for that.
                Assert.Null(c.afkControllerContainer.freeRewardPopUpRewards);
                break;
        }
        // Every other key kept its default.
        if (key != "continue_inter_freq")
            Assert.Equal(defaults.continueInterFreq, c.continueInterFreq);
        // Skipped in the case that sends this key, since Easy would not equal the default Hard.
        // The check above skips its own key likewise, where 45 would be compared with 60.
        if (key != "game_difficulty")
            Assert.Equal(defaults.gameDifficulty, c.gameDifficulty);
    }

    /// <summary>
    /// The field answers to the spelling with the capital C. "revive_count_down_duration" is
    /// ignored and leaves 0, not the default 9, because a sent nested record does not start from
    /// the shipped values; "reviveCount_down_duration" gives 3.
    /// </summary>
    [Theory]
    [InlineData("revive_remote_settings", "{\"revive_count_down_duration\":3}", 0f)]
    [InlineData("revive_remote_settings", "{\"reviveCount_down_duration\":3}", 3f)]
    public void Odd_cased_keys_match_only_as_written(string key, string text, float expected)
    {
        KorvathRemoteConfig c = Build((key, text));
        Assert.Equal(expected, c.reviveRemoteSettings.reviveCountDownDuration);
        // Neither text mentions this multiplier, so it is 0 in both cases, even where the other
        // key matched.
        Assert.Equal(0f, c.reviveRemoteSettings.gainedEarnMultiplier);
    }

    [Theory]
    [InlineData("afk_controller_container", "{\"has_afk_control\": fals")]
    [InlineData("continue_inter_freq", "often")]
    [InlineData("game_difficulty", "brutal")]
    public void An_unreadable_value_fails_the_whole_build_and_the_holder_keeps_its_record(string key, string text)
    {
        var holder = new RemoteConfig<KorvathRemoteConfig>();
        KorvathRemoteConfig before = holder.Configs;
        // Puts a readable 45 beside the bad key, to show that a good value is not applied when
        // another one fails. When the bad key is continue_inter_freq itself, the second entry
        // overwrites the 45.
        var table = new Dictionary<string, object?> { ["continue_inter_freq"] = "45", [key] = text };
        // In that case no readable value would be left in the table, so has_knock_back takes the
        // part of the good one.
        if (key == "continue_inter_freq")
            table["has_knock_back"] = "true";
        using var host = Korvath.Engine.EngineHost.Create();
        // The failed build logs an error as well as throwing, so the log is told to expect it
        // before Set runs.
        host.Log.ExpectError("Exception");
        // ThrowsAny also accepts types derived from JsonException, so a cut-off text and an
        // unknown enum name may raise different ones.
        Assert.ThrowsAny<JsonException>(() => holder.Set(table));
        // The same reference proves that the record was not swapped, but not that it was left
        // alone. The next two checks cover a partial write: 60 and false, not the sent 45 and
        // true.
        Assert.Same(before, holder.Configs);
        Assert.Equal(60, holder.Configs.continueInterFreq);
        Assert.False(holder.Configs.hasKnockBack);
    }

    [Fact]
    public void Written_back_the_record_holds_its_nested_records_as_objects()
    {
        string json = JsonConvert.SerializeObject(new KorvathRemoteConfig());
        var o = Newtonsoft.Json.Linq.JObject.Parse(json);
        // A nested record has to be written as a JSON object and not as a string that holds JSON,
        // although the fetched form of such a value is a text.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Object, o["revive_remote_settings"]!.Type);
        Assert.Equal(9, (float)o["revive_remote_settings"]!["reviveCount_down_duration"]!);
        Assert.Equal(3, (int)o["revive_remote_settings"]!["revive_cost"]!["currency_type"]!);
        // Enum keys of a dictionary are written as snake-case names, whereas the currency type
        // above reads back as the number 3.
        Assert.NotNull(o["iap_remote_settings"]!["consumable_items"]!["ruby_pack_1"]);
        string[] gameKeys =
        [
            "continue_inter_freq", "rewarded_remote_currency_settings", "iap_remote_settings", "revive_remote_settings", "contact_us_mail",
            "is_smart_look_active", "smart_look_conditions", "app_version_group", "stage_power_up_multipliers", "first_inter_condition",
            "special_axe_settings", "bullet_life_times_per_weapon", "double_gun_settings", "use_grounded_drop_zone_reqs",
            "afk_controller_container", "has_knock_back", "start_quality", "subscription_settings", "leader_board_remote_settings",
            "end_game_remote_settings", "profile_button_opening_condition", "lock_shooting_when_moving", "med_kit_settings",
            "repair_system_activated_bridges", "invite_friend_remote_settings", "invade_remote_settings", "game_difficulty",
            "stage1_door_has_condition_to_weapon_shop",
        ];
        // Guards the list itself against a lost entry; whoever adds a key to it has to raise this
        // count.
        Assert.Equal(28, gameKeys.Length);
        // Looks only for missing keys and names each one in the failure; further keys in the
        // output, such as the SDK's own, do not fail the test.
        Assert.All(gameKeys, k => Assert.True(o.ContainsKey(k), k));
    }
}
