/*
 * Walks the remote record section by section beside a freshly built KorvathRemoteConfig, whose
 * constructor values are the fallbacks, and corrects the record in place. RemoteManager calls
 * Check while it wakes. Struct sections are copied to a local, corrected and assigned back,
 * whereas lists, dictionaries and CurrencyGroup objects are reached by reference and changed
 * directly. The private Checker reduces lists and groups to single Int and Float tests, and a
 * failing value passes through Replace, which counts and logs it. A bad value is replaced by its
 * fallback and not clamped to the nearest limit, and a null collection or group stays null.
 */
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>
/// Checks the amounts, prices, counts and multipliers of the remote record as it is taken at start-up: a value that
/// is not a finite number, or lies outside what the game can use, is replaced by the shipped default (0 for an entry
/// the defaults do not have) with a warning naming the key. Nothing the console sends can then credit the wallet with
/// NaN or a negative amount, or make a count allocate without bound.
/// </summary>
public static class RemoteValueChecks
{
    /// <summary>Largest amount of one currency a remote reward, price or pack may name.</summary>
    public const float MaxAmount = 1_000_000f;

    /// <summary>Largest multiplier a remote value may name.</summary>
    public const float MaxMultiplier = 1_000f;

    /// <summary>Largest number of bag entries one currency's rewarded offer may add.</summary>
    public const int MaxRewardEntries = 100;

    /// <summary>Largest count of a day's takes, deaths or buildings a remote value may name.</summary>
    public const int MaxCount = 1_000_000;

    /// <summary>Most leaderboard rows the game asks for and draws.</summary>
    public const int MaxCellSize = 1_000;

    /// <summary>Checks <paramref name="record"/> in place; the number of values replaced.</summary>
    public static int Check(KorvathRemoteConfig record)
    {
        // RemoteManager calls this only after it has found a record, so a null here is a caller's
        // mistake and throws instead of counting as nothing to replace.
        ArgumentNullException.ThrowIfNull(record);
        // A separate instance with its own collections, so edits to the record cannot alter the
        // fallbacks. Fallbacks are returned without a range test; a default outside its own limits
        // would be logged as bad and then put straight back.
        var d = new KorvathRemoteConfig();
        // One Checker per call, so the count starts at zero and covers this record alone.
        var c = new Checker();

        // A struct copy: the corrected pass amount reaches the record only through the assignment
        // at the end of this section. The rewards dictionary is shared with the record, so its
        // entries change at once.
        RewardedRemoteCurrencySettings rewarded = record.rewardedRemoteCurrencySettings;
        if (rewarded.rewards is { } rewards)
        {
            // The loop writes to the dictionary it walks, so it goes over a copied list of keys.
            foreach (CurrencyTypes type in rewards.Keys.ToList())
            {
                RewardedCurrencyData data = rewards[type];
                // A currency missing from the defaults gets an entry of zeros as its fallback.
                RewardedCurrencyData fallback = d.rewardedRemoteCurrencySettings.rewards!.TryGetValue(type, out RewardedCurrencyData known) ? known : default;
                string where = "rewarded_remote_currency_settings.rewards." + type;
                data.baseValue = c.Int(data.baseValue, fallback.baseValue, 0, (int)MaxAmount, where + ".base_value");
                // For Coin, a sent 500 exceeds the limit of 100 and becomes the default 10, not
                // 100.
                data.maxAmountTillComplete = c.Int(data.maxAmountTillComplete, fallback.maxAmountTillComplete, 0, MaxRewardEntries, where + ".max_amount_till_complete");
                // The entry was copied out of the dictionary, so the corrected copy has to be
                // stored again.
                rewards[type] = data;
            }
        }
        rewarded.ticketPassAmount = c.Int(rewarded.ticketPassAmount, d.rewardedRemoteCurrencySettings.ticketPassAmount, 0, (int)MaxAmount, "rewarded_remote_currency_settings.ticket_pass_amount");
        record.rewardedRemoteCurrencySettings = rewarded;

        // Collections inside this copy still belong to the record; the discount and the one-time
        // values need the write-back that closes the section.
        IAPRemoteSettings iap = record.iapRemoteSettings;
        IAPRemoteSettings iapDefault = d.iapRemoteSettings;
        iap.discountPercentage = c.Float(iap.discountPercentage, iapDefault.discountPercentage, 0f, MaxMultiplier, "iap_remote_settings.discount_percentage");
        if (iap.consumableItems is { } packs)
        {
            // A product without a default falls back to 0, because GetValueOrDefault returns 0 for
            // a missing key.
            foreach (var product in packs.Keys.ToList())
                packs[product] = c.Int(packs[product], iapDefault.consumableItems!.GetValueOrDefault(product), 0, (int)MaxAmount, "iap_remote_settings.consumable_items." + product);
        }
        c.Ints(iap.coinPackPrices, iapDefault.coinPackPrices, 0, (int)MaxAmount, "iap_remote_settings.coin_pack_prices");
        c.Ints(iap.dogTagPackPrices, iapDefault.dogTagPackPrices, 0, (int)MaxAmount, "iap_remote_settings.dog_tag_pack_prices");
        c.Floats(iap.tradeOfferValueMultipliers, iapDefault.tradeOfferValueMultipliers, 0f, MaxMultiplier, "iap_remote_settings.trade_offer_value_multipliers");
        if (iap.powerUps is { } powerUps)
        {
            // No key copy is needed here: the loop changes the step objects and leaves the
            // dictionary itself alone.
            foreach ((PowerUpType type, List<BasicCostValueData>? steps) in powerUps)
            {
                // A type may be sent with a null list; it is kept as null.
                if (steps is null)
                    continue;
                List<BasicCostValueData>? known = iapDefault.powerUps!.GetValueOrDefault(type);
                for (int i = 0; i < steps.Count; i++)
                {
                    // A null step is skipped and stays in the list, so the later steps keep their
                    // positions.
                    if (steps[i] is not { } step)
                        continue;
                    // The default is found by position, not by cost; past the ten default steps,
                    // or for an unknown type, there is none.
                    BasicCostValueData? fallback = known is not null && i < known.Count ? known[i] : null;
                    string where = "iap_remote_settings.power_ups." + type + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    // Without a default step a bad cost becomes 0 and a bad value 1. An eleventh
                    // step sent with cost -10 and value 5000 therefore ends as cost 0, value 1.
                    step.cost = c.Float(step.cost, fallback?.cost ?? 0f, 0f, MaxAmount, where + ".cost");
                    step.value = c.Float(step.value, fallback?.value ?? 1f, 0f, MaxMultiplier, where + ".value");
                }
            }
        }
        c.Group(iap.freeRewardPassCurrencyGroup, iapDefault.freeRewardPassCurrencyGroup, "iap_remote_settings.free_reward_pass_currency_group");
        c.Groups(iap.noAdsBundleRewards, iapDefault.noAdsBundleRewards, "iap_remote_settings.no_ads_bundle_rewards");
        // The values sit two structs deep, so the correction travels from this copy into iap and
        // from there into the record; leaving out either assignment would lose it.
        OneTimeOfferValues once = iap.oneTimeOfferValues;
        once.ticketValue = c.Int(once.ticketValue, iapDefault.oneTimeOfferValues.ticketValue, 0, (int)MaxAmount, "iap_remote_settings.one_time_offer_values.ticket_value");
        once.rubyValue = c.Int(once.rubyValue, iapDefault.oneTimeOfferValues.rubyValue, 0, (int)MaxAmount, "iap_remote_settings.one_time_offer_values.ruby_value");
        iap.oneTimeOfferValues = once;
        record.iapRemoteSettings = iap;

        ReviveRemoteSettings revive = record.reviveRemoteSettings;
        // The cost is an object and changes through its reference; the multiplier and death count
        // below are copied values and depend on the write-back.
        c.Group(revive.reviveCost, d.reviveRemoteSettings.reviveCost, "revive_remote_settings.revive_cost");
        // The revive pays out (multiplier - 1) times what was collected: below 1 it would take coins back.
        revive.gainedEarnMultiplier = c.Float(revive.gainedEarnMultiplier, d.reviveRemoteSettings.gainedEarnMultiplier, 1f, MaxMultiplier, "revive_remote_settings.gained_earn_multiplier");
        revive.dieCountBeforeFirstShow = c.Int(revive.dieCountBeforeFirstShow, d.reviveRemoteSettings.dieCountBeforeFirstShow, 0, MaxCount, "revive_remote_settings.die_count_before_first_show");
        record.reviveRemoteSettings = revive;

        if (record.stagePowerUpMultipliers is { } stages)
        {
            // Only the lists' contents change, so walking the dictionary directly is fine. A stage
            // without defaults passes null and its bad entries become 0.
            foreach ((var stage, List<float>? steps) in stages)
                c.Floats(steps, d.stagePowerUpMultipliers!.GetValueOrDefault(stage), 0f, MaxMultiplier, "stage_power_up_multipliers." + stage);
        }

        SpecialAxeRemoteSettings axe = record.specialAxeRemoteSettings;
        // The daily limit must be written back with the struct, whereas the pass group on the next
        // line is corrected in the object itself.
        axe.maximumTakeCountPerDay = c.Int(axe.maximumTakeCountPerDay, d.specialAxeRemoteSettings.maximumTakeCountPerDay, 0, MaxCount, "special_axe_settings.maximum_take_count_per_day");
        c.Group(axe.passCurrencyGroup, d.specialAxeRemoteSettings.passCurrencyGroup, "special_axe_settings.pass_currency_group");
        record.specialAxeRemoteSettings = axe;

        DualWeaponRemoteSettings dual = record.dualWeaponRemoteSettings;
        dual.maximumTakeCountPerDay = c.Int(dual.maximumTakeCountPerDay, d.dualWeaponRemoteSettings.maximumTakeCountPerDay, 0, MaxCount, "double_gun_settings.maximum_take_count_per_day");
        c.Group(dual.passCurrencyGroup, d.dualWeaponRemoteSettings.passCurrencyGroup, "double_gun_settings.pass_currency_group");
        dual.dieCountBeforeFirstShow = c.Int(dual.dieCountBeforeFirstShow, d.dualWeaponRemoteSettings.dieCountBeforeFirstShow, 0, MaxCount, "double_gun_settings.die_count_before_first_show");
        // Zero is allowed here, unlike the revive multiplier, whose lower limit is 1.
        dual.damageMultiplier = c.Float(dual.damageMultiplier, d.dualWeaponRemoteSettings.damageMultiplier, 0f, MaxMultiplier, "double_gun_settings.damage_multiplier");
        record.dualWeaponRemoteSettings = dual;

        // No copy or write-back: the list is reached through the container and its groups are
        // edited directly.
        c.Groups(record.afkControllerContainer.freeRewardPopUpRewards, d.afkControllerContainer.freeRewardPopUpRewards, "afk_controller_container.free_reward_popup_rewards");

        SubscriptionRemoteSettings subscription = record.subscriptionRemoteSettings;
        // Second level of struct copies; granted must go back into subscription before
        // subscription goes back into the record.
        SubscriptionRewards granted = subscription.subscriptionRewards;
        granted.rubyCount = c.Int(granted.rubyCount, d.subscriptionRemoteSettings.subscriptionRewards.rubyCount, 0, (int)MaxAmount, "subscription_settings.subscription_rewards.ruby_count");
        c.Groups(granted.repeatableRewards, d.subscriptionRemoteSettings.subscriptionRewards.repeatableRewards, "subscription_settings.subscription_rewards.repeatable_rewards");
        subscription.subscriptionRewards = granted;
        record.subscriptionRemoteSettings = subscription;

        LeaderBoardRemoteSettings board = record.leaderBoardRemoteSettings;
        // A sent 5000 becomes the default 0, not the limit of 1000, because failing values are not
        // clamped.
        board.maxCellSize = c.Int(board.maxCellSize, d.leaderBoardRemoteSettings.maxCellSize, 0, MaxCellSize, "leader_board_remote_settings.max_cell_size");
        if (board.tournamentData.rewards is { } ranks)
        {
            // One inner list of rewards per position. There are no default tournament rewards, so
            // null is passed and a bad amount becomes 0.
            for (int i = 0; i < ranks.Count; i++)
                c.Groups(ranks[i], null, "leader_board_remote_settings.tournament_data.rewards[" + i.ToString(CultureInfo.InvariantCulture) + "]");
        }
        if (board.enemyScores is { } scores)
        {
            // An enemy key the defaults do not have still gets checked, with 0 for each bad score.
            foreach ((string enemy, List<int>? levels) in scores)
                c.Ints(levels, d.leaderBoardRemoteSettings.enemyScores!.GetValueOrDefault(enemy), 0, MaxCount, "leader_board_remote_settings.enemy_scores." + enemy);
        }
        record.leaderBoardRemoteSettings = board;

        EndGameRemoteSettings endGame = record.endGameRemoteSettings;
        endGame.endGameEnemyPowerMultiplier = c.Float(endGame.endGameEnemyPowerMultiplier, d.endGameRemoteSettings.endGameEnemyPowerMultiplier, 0f, MaxMultiplier, "end_game_remote_settings.end_game_enemy_power_multiplier");
        record.endGameRemoteSettings = endGame;

        // This group and the invite rewards below are objects changed by reference, so neither
        // record needs assigning back.
        c.Group(record.medKitRemoteSettings.passCurrencyGroup, d.medKitRemoteSettings.passCurrencyGroup, "med_kit_settings.pass_currency_group");
        c.Groups(record.inviteFriendRemoteSettings.currencyGroups, d.inviteFriendRemoteSettings.currencyGroups, "invite_friend_remote_settings.currency_groups");

        InvadeRemoteSettings invade = record.invadeRemoteSettings;
        if (invade.invadeConfigsPerStage is { } invadeStages)
        {
            for (int i = 0; i < invadeStages.Count; i++)
            {
                // List elements that are structs come out as copies, so the corrected stage is
                // stored back at its index. The literal 1 used as fallback for both counts matches
                // the constructor's default stage.
                InvadeStageConfig stage = invadeStages[i];
                string where = "invade_remote_settings.invade_configs_per_stage[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                stage.minBuildingCountToAttack = c.Int(stage.minBuildingCountToAttack, 1, 0, MaxCount, where + ".min_building_count_to_attack");
                stage.maxBuildingCountToAttack = c.Int(stage.maxBuildingCountToAttack, 1, 0, MaxCount, where + ".max_building_count_to_attack");
                invadeStages[i] = stage;
            }
        }
        // Zero means the record is unchanged. A second call on the same record also returns 0,
        // since the fallbacks used above lie within their limits.
        return c.Replaced;
    }

    /// <summary>
    /// Carries the count of replacements through one Check call, so the tests can return the value
    /// to store instead of a success flag.
    /// </summary>
    private sealed class Checker
    {
        public int Replaced { get; private set; }

        /// <summary>
        /// Both limits are inclusive. NaN and the infinities fail as well as values outside the
        /// range; the where text is used just for the warning.
        /// </summary>
        public float Float(float value, float fallback, float min, float max, string where)
        {
            if (float.IsFinite(value) && value >= min && value <= max)
                return value;
            return Replace(value.ToString(CultureInfo.InvariantCulture), fallback, where);
        }

        /// <summary>
        /// Same contract as Float without the finite test, which whole numbers do not need.
        /// </summary>
        public int Int(int value, int fallback, int min, int max, string where)
        {
            if (value >= min && value <= max)
                return value;
            return Replace(value.ToString(CultureInfo.InvariantCulture), fallback, where);
        }

        /// <summary>
        /// Corrects the list in place, pairing defaults by position. Coin pack prices sent as 25,
        /// -5, 250, 2000000 become 25, 100, 250, 0: the second takes its default, the fourth has
        /// none, and the count rises by two.
        /// </summary>
        public void Ints(List<int>? values, List<int>? fallbacks, int min, int max, string where)
        {
            if (values is null)
                return;
            for (int i = 0; i < values.Count; i++)
                values[i] = Int(values[i], fallbacks is not null && i < fallbacks.Count ? fallbacks[i] : 0, min, max, Indexed(where, i));
        }

        /// <summary>
        /// Works like Ints, but an entry without a default gets the lower limit or 0, whichever is
        /// larger, so that a positive minimum would still be respected.
        /// </summary>
        public void Floats(List<float>? values, List<float>? fallbacks, float min, float max, string where)
        {
            if (values is null)
                return;
            for (int i = 0; i < values.Count; i++)
                values[i] = Float(values[i], fallbacks is not null && i < fallbacks.Count ? fallbacks[i] : Math.Max(min, 0f), min, max, Indexed(where, i));
        }

        /// <summary>An amount of a currency: the default group's amount when it names the same currency, else 0.</summary>
        public void Group(CurrencyGroup? group, CurrencyGroup? fallback, string where)
        {
            if (group is null)
                return;
            // The currency has to match because an amount of one currency is no sensible default
            // for another: with a default of 1 Ticket, a bad Ticket amount becomes 1 and a bad
            // Ruby amount 0.
            float known = fallback is not null && fallback.currencyType == group.currencyType ? fallback.value : 0f;
            group.value = Float(group.value, known, 0f, MaxAmount, where + ".value");
        }

        /// <summary>
        /// Position comes first and currency second. If the no-ads rewards are sent as Ruby, Ticket
        /// while the defaults run Ticket, Ruby, a bad Ruby amount meets the Ticket default and
        /// becomes 0, not 25. A null entry is skipped.
        /// </summary>
        public void Groups(List<CurrencyGroup>? groups, List<CurrencyGroup>? fallbacks, string where)
        {
            if (groups is null)
                return;
            for (int i = 0; i < groups.Count; i++)
                Group(groups[i], fallbacks is not null && i < fallbacks.Count ? fallbacks[i] : null, Indexed(where, i));
        }

        /// <summary>
        /// The bad value arrives as text, so one method serves both int and float; IFormattable
        /// lets the fallback be printed with the invariant culture too.
        /// </summary>
        private T Replace<T>(string value, T fallback, string where)
            where T : IFormattable
        {
            // Counting and logging happen together here, so the returned total equals the number
            // of warnings written.
            Replaced++;
            Log.Warning("RemoteManager: the remote value " + where + " (" + value + ") is out of range; the game uses "
                + fallback.ToString(null, CultureInfo.InvariantCulture) + ".");
            return fallback;
        }

        /// <summary>
        /// Builds the path shown in warnings with a zero-based index, such as coin_pack_prices[1]
        /// for the second price.
        /// </summary>
        private static string Indexed(string where, int i) => where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
    }
}
