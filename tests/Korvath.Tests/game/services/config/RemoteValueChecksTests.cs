/*
 * Checks that RemoteValueChecks.Check replaces bad numbers in a remote record. Checked parses a
 * text through the SDK's holder, runs Check on the result and returns the record with the count of
 * replaced values; each row of Hostile pairs a text with a delegate that reads one value back and
 * the number expected there. The last test sends bad values through a whole boot and looks at the
 * wallet and the offer bag. The JSON settings are process-wide, so they are swapped and restored
 * around each case.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantFirebase;
using BrevantSDK.Core.RemoteConfig;
using Korvath.Engine;
using Korvath.Tests.framework.boot;
using Newtonsoft.Json;

namespace Korvath.Tests.game.services.config;

/// <summary>Hostile amounts, prices and counts in the remote record, checked as the game takes it.</summary>
public sealed class RemoteValueChecksTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body installs the loader's settings, so Dispose can give back
    /// what was there.
    /// </summary>
    private readonly Func<JsonSerializerSettings>? _saved = JsonConvert.DefaultSettings;

    public RemoteValueChecksTests() => JsonConvert.DefaultSettings = FirebaseLoader.CreateDefaultJsonSettings;

    public void Dispose() => JsonConvert.DefaultSettings = _saved;

    /// <summary>
    /// Parsing comes first, so a text must be readable JSON to reach the check at all. Values such
    /// as NaN and Infinity are therefore sent as strings, which the JSON settings turn into floats.
    /// </summary>
    private static KorvathRemoteConfig Checked(string key, string text, out int replaced)
    {
        var holder = new RemoteConfig<KorvathRemoteConfig>();
        holder.Set(new Dictionary<string, object?> { [key] = text });
        KorvathRemoteConfig record = holder.Configs;
        // Check changes the record it is given, so the record returned below already holds the
        // replacements.
        replaced = RemoteValueChecks.Check(record);
        return record;
    }

    /// <summary>
    /// Replacements depend on place and currency. The default group at index 0 is 25 of currency 0,
    /// so NaN, -1000000, Infinity and 1e30 there all become 25, while currency 1 at that index
    /// finds no match and gets 0. Finite numbers can fail too: 1e30 and 2147483647 are too large,
    /// and 0 is refused for gained_earn_multiplier, which goes back to 2. In coin_pack_prices the
    /// -100 at index 1 becomes 100.
    /// </summary>
    public static TheoryData<string, string, Func<KorvathRemoteConfig, float>, float> Hostile => new()
    {
        // key, remote text, the value read back, what the game uses
        { "afk_controller_container", "{\"has_afk_control\":true,\"free_reward_popup_rewards\":[{\"currency_type\":0,\"value\":\"NaN\"},{\"currency_type\":3,\"value\":1}]}", r => r.afkControllerContainer.freeRewardPopUpRewards![0].value, 25f },
        { "afk_controller_container", "{\"has_afk_control\":true,\"free_reward_popup_rewards\":[{\"currency_type\":0,\"value\":-1000000}]}", r => r.afkControllerContainer.freeRewardPopUpRewards![0].value, 25f },
        { "afk_controller_container", "{\"free_reward_popup_rewards\":[{\"currency_type\":0,\"value\":\"Infinity\"}]}", r => r.afkControllerContainer.freeRewardPopUpRewards![0].value, 25f },
        { "afk_controller_container", "{\"free_reward_popup_rewards\":[{\"currency_type\":0,\"value\":1e30}]}", r => r.afkControllerContainer.freeRewardPopUpRewards![0].value, 25f },
        // A group of another currency than the default's at that place has no default amount.
        { "afk_controller_container", "{\"free_reward_popup_rewards\":[{\"currency_type\":1,\"value\":-4}]}", r => r.afkControllerContainer.freeRewardPopUpRewards![0].value, 0f },
        { "rewarded_remote_currency_settings", "{\"rewards\":{\"coin\":{\"base_value\":25,\"max_amount_till_complete\":2147483647}}}", r => r.rewardedRemoteCurrencySettings.rewards![CurrencyTypes.Coin].maxAmountTillComplete, 10f },
        { "rewarded_remote_currency_settings", "{\"rewards\":{\"wood\":{\"base_value\":-50,\"max_amount_till_complete\":5}}}", r => r.rewardedRemoteCurrencySettings.rewards![CurrencyTypes.Wood].baseValue, 10f },
        { "rewarded_remote_currency_settings", "{\"ticket_pass_amount\":-1}", r => r.rewardedRemoteCurrencySettings.ticketPassAmount, 1f },
        { "revive_remote_settings", "{\"revive_cost\":{\"currency_type\":3,\"value\":-5},\"gained_earn_multiplier\":2}", r => r.reviveRemoteSettings.reviveCost!.value, 5f },
        { "revive_remote_settings", "{\"revive_cost\":{\"currency_type\":3,\"value\":5},\"gained_earn_multiplier\":0}", r => r.reviveRemoteSettings.gainedEarnMultiplier, 2f },
        { "iap_remote_settings", "{\"coin_pack_prices\":[25,-100,250]}", r => r.iapRemoteSettings.coinPackPrices![1], 100f },
        { "iap_remote_settings", "{\"consumable_items\":{\"ruby_pack_1\":-5}}", r => r.iapRemoteSettings.consumableItems![_Game.Scripts.Scripts_Korvath.IAP.ProductTypes.RubyPack1], 5f },
        { "iap_remote_settings", "{\"power_ups\":{\"bonus_coin\":[{\"cost\":\"NaN\",\"value\":1.1}]}}", r => r.iapRemoteSettings.powerUps![PowerUpType.BonusCoin][0].cost, 25f },
        { "iap_remote_settings", "{\"no_ads_bundle_offers\":[{\"currency_type\":9,\"value\":\"-Infinity\"}]}", r => r.iapRemoteSettings.noAdsBundleRewards![0].value, 5f },
        { "invite_friend_remote_settings", "{\"currency_groups\":[{\"currency_type\":0,\"value\":\"NaN\"}]}", r => r.inviteFriendRemoteSettings.currencyGroups![0].value, 50f },
        { "subscription_settings", "{\"subscription_rewards\":{\"ruby_count\":-450}}", r => r.subscriptionRemoteSettings.subscriptionRewards.rubyCount, 450f },
        { "leader_board_remote_settings", "{\"max_cell_size\":2147483647}", r => r.leaderBoardRemoteSettings.maxCellSize, 0f },
        { "leader_board_remote_settings", "{\"tournament_data\":{\"id\":\"t\",\"rewards\":[[{\"currency_type\":3,\"value\":\"NaN\"}]]}}", r => r.leaderBoardRemoteSettings.tournamentData.rewards![0][0].value, 0f },
        { "double_gun_settings", "{\"pass_currency_group\":{\"currency_type\":9,\"value\":-1},\"damage_multiplier\":\"NaN\"}", r => r.dualWeaponRemoteSettings.damageMultiplier, 1.5f },
        { "stage_power_up_multipliers", "{\"stage_1\":[1.1,\"NaN\"]}", r => r.stagePowerUpMultipliers![_Game.Scripts.Play.StageTypes.Stage1][1], 1.2f },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_value_that_is_not_finite_or_out_of_range_gets_its_default_and_a_warning(string key, string text, Func<KorvathRemoteConfig, float> read, float expected)
    {
        using var host = EngineHost.Create();
        int warnings = 0;
        void OnLogged(LogEntry e)
        {
            // Counts only warnings that start with this key's name, so other messages do not
            // disturb the total.
            if (e.Level == LogLevel.Warning && e.Message.StartsWith("RemoteManager: the remote value " + key, StringComparison.Ordinal))
                warnings++;
        }
        Log.MessageLogged += OnLogged;
        try
        {
            KorvathRemoteConfig record = Checked(key, text, out int replaced);
            Assert.Equal(expected, read(record));
            // Not an exact number, because a text may hold more than one bad value: the
            // double_gun_settings row sends both -1 and NaN.
            Assert.True(replaced >= 1);
            // Each replacement must log exactly one warning; a silent one or a repeated one breaks
            // the equality.
            Assert.Equal(replaced, warnings);
        }
        finally
        {
            // The event is static and outlives the test, so a handler left on it would go on
            // running during later tests.
            Log.MessageLogged -= OnLogged;
        }
    }

    [Fact]
    public void The_shipped_defaults_and_sane_values_pass_untouched()
    {
        // The limits have to admit the shipped numbers: a default moved outside its range makes
        // this count rise above 0.
        Assert.Equal(0, RemoteValueChecks.Check(new KorvathRemoteConfig()));
        // 40.5 differs from the default 25, so reading it back shows that the value was kept and
        // not reset.
        KorvathRemoteConfig record = Checked("afk_controller_container", "{\"free_reward_popup_rewards\":[{\"currency_type\":0,\"value\":40.5}]}", out int replaced);
        Assert.Equal(0, replaced);
        Assert.Equal(40.5f, record.afkControllerContainer.freeRewardPopUpRewards![0].value);
    }

    [Fact]
    public void In_the_booted_game_a_hostile_reward_and_count_never_reach_the_wallet_or_the_offer_bag()
    {
        // The inner objects are JSON inside JSON strings, because a remote value arrives as a text
        // that is parsed on its own. That is why their quotes are escaped even within the raw
        // literal.
        const string values = """
            {
              "afk_controller_container": "{\"has_afk_control\":true,\"afk_control_duration\":10,\"afk_control_condition\":0,\"free_reward_popup_rewards\":[{\"currency_type\":0,\"value\":\"NaN\"},{\"currency_type\":3,\"value\":-1000000}]}",
              "rewarded_remote_currency_settings": "{\"button_show_duration\":10,\"duration_between_buttons\":10,\"rewards\":{\"coin\":{\"base_value\":25,\"max_amount_till_complete\":2147483647}},\"ticket_pass_amount\":1,\"earning_check_interval\":2}"
            }
            """;
        // Declared before the run, so it is disposed after it and the folder outlasts the booted
        // game.
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path, remoteValues: values);
        run.BootToFirstFrame();
        KorvathRemoteConfig record = RemoteManager.Instance!.KorvathRemoteConfig!;
        // NaN at index 0 becomes 25 and -1000000 at index 1 becomes 1: both groups stay in the
        // list and only their amounts change.
        Assert.Equal([25f, 1f], record.afkControllerContainer.freeRewardPopUpRewards!.Select(g => g.value));
        Assert.Equal(10, record.rewardedRemoteCurrencySettings.rewards![CurrencyTypes.Coin].maxAmountTillComplete);

        // A coin picked up: the offer meets the currency and fills its bag from the remote count.
        _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem.RewardedCurrencyController offers = EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.RewardedCurrencySystem.RewardedCurrencyController>()!;
        CurrencyManager.Instance!.HandleCurrencyTrack(CurrencyTypes.Coin, 1f);
        // The lower bound of 1 proves that the pickup filled the bag; without it an empty bag
        // would pass the upper limit.
        Assert.InRange(offers.Bag.Count, 1, RemoteValueChecks.MaxRewardEntries);
        foreach (var reward in record.afkControllerContainer.freeRewardPopUpRewards!)
            CurrencyManager.EarnCurrency(reward);
        // IsFinite refuses NaN as well as both infinities. A single NaN added to the total would
        // keep it NaN through later additions, so checking once after the payouts is enough.
        Assert.True(float.IsFinite(CurrencyManager.TotalCoin) && CurrencyManager.TotalCoin >= 0f);
    }
}
