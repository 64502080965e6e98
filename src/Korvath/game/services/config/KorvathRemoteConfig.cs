/*
 * Holds the game's tuning values together with their shipped defaults, each matched to a console
 * value by the key in its JsonProperty attribute and not by the field name. Numbers, switches,
 * strings and enums are read directly, while nested records and collections go through
 * BasicConverter, which parses the sent text into a new object. RemoteManager takes the filled
 * record when it wakes, has RemoteValueChecks correct it and lends the session-recording fields to
 * SmartLookRemote. RemoteValueChecks also builds a second instance just for its defaults, so the
 * constructor serves both as the starting state and as the table of fallbacks.
 */
using _Game.Scripts.Play;
using _Game.Scripts.Scripts_Korvath.AfkControl;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using BrevantSDK.Core.RemoteConfig;
using Newtonsoft.Json;
using OlvoStudio.Utilities.AppVersionChecker;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>
/// The game's remote configuration: every tuning value that may change after release, under the key the
/// console uses. The constructor holds the shipped defaults; at start-up the SDK builds a fresh record
/// from the fetched texts, so a key the console does not send keeps its default and a nested key replaces
/// its whole nested record. Read it through <see cref="RemoteManager"/>; never write it.
/// </summary>
public class KorvathRemoteConfig : RemoteConfigData
{
    /// <summary>Seconds between interstitials when the player continues.</summary>
    [JsonProperty("continue_inter_freq")]
    public int continueInterFreq;

    /// <summary>
    /// The reward table is replaced with the rest of the record: a text whose rewards name just
    /// Coin leaves no entry for Wood, Stone, Ruby, Bolt or MilitaryTag. A JSON null is the
    /// exception, because BasicConverter then keeps the existing value.
    /// </summary>
    [JsonProperty("rewarded_remote_currency_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public RewardedRemoteCurrencySettings rewardedRemoteCurrencySettings;

    /// <summary>
    /// Members the sent text omits do not fall back to the constructor: the lists, dictionaries and
    /// currency group become null and the numbers 0. RemoteValueChecks leaves those nulls alone, so
    /// code that reads them has to handle null.
    /// </summary>
    [JsonProperty("iap_remote_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public IAPRemoteSettings iapRemoteSettings;

    /// <summary>
    /// Of this record, RemoteValueChecks corrects the cost, the earn multiplier and the death
    /// count; a multiplier below 1, including 0, goes back to the default 2.
    /// </summary>
    [JsonProperty("revive_remote_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public ReviveRemoteSettings reviveRemoteSettings;

    /// <summary>
    /// Has no converter, so the console value is the plain address and not a JSON document.
    /// </summary>
    [JsonProperty("contact_us_mail")]
    public string? contactUsMail;

    /// <summary>
    /// RemoteManager wraps this field and the conditions below in delegates for SmartLookRemote,
    /// which read the record at each call instead of holding a copied value.
    /// </summary>
    [JsonProperty("is_smart_look_active")]
    public bool isSmartLookActive;

    /// <summary>Analytics event name to the count that starts the session recording.</summary>
    [JsonProperty("smart_look_conditions")]
    [JsonConverter(typeof(BasicConverter))]
    public Dictionary<string, int>? smartLookConditions;

    /// <summary>App version to its update entry, in the order the console lists them.</summary>
    [JsonProperty("app_version_group")]
    [JsonConverter(typeof(BasicConverter))]
    public Dictionary<string, AppVersionGroup>? appVersions;

    /// <summary>
    /// Checked entry by entry against the default at the same stage and position, within 0 to 1000.
    /// </summary>
    [JsonProperty("stage_power_up_multipliers")]
    [JsonConverter(typeof(BasicConverter))]
    public Dictionary<StageTypes, List<float>>? stagePowerUpMultipliers;

    /// <summary>Key of the drop zone whose opening allows the first interstitial.</summary>
    [JsonProperty("first_inter_condition")]
    public string? firstInterCondition;

    /// <summary>
    /// The key says special_axe_settings while the field has a longer name; the key is what must
    /// stay in step with the console.
    /// </summary>
    [JsonProperty("special_axe_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public SpecialAxeRemoteSettings specialAxeRemoteSettings;

    /// <summary>Seconds a bullet of each weapon lives.</summary>
    [JsonProperty("bullet_life_times_per_weapon")]
    [JsonConverter(typeof(BasicConverter))]
    public Dictionary<WeaponTypes, float>? bulletLifeTimesPerWeapon;

    /// <summary>
    /// Matched to the console by double_gun_settings, which is also the prefix RemoteValueChecks
    /// puts in its warnings for this record.
    /// </summary>
    [JsonProperty("double_gun_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public DualWeaponRemoteSettings dualWeaponRemoteSettings;

    /// <summary>
    /// A plain true or false, as with the other switches that carry no converter; a JSON text
    /// wrapped around it is not needed.
    /// </summary>
    [JsonProperty("use_grounded_drop_zone_reqs")]
    public bool useGroundedDropZoneReqs;

    /// <summary>
    /// RemoteValueChecks corrects the amounts in its reward list; the switch, duration and
    /// condition are taken as sent.
    /// </summary>
    [JsonProperty("afk_controller_container")]
    [JsonConverter(typeof(BasicConverter))]
    public AfkControllerContainer afkControllerContainer;

    [JsonProperty("has_knock_back")]
    public bool hasKnockBack;

    /// <summary>The graphics quality before the player picks one.</summary>
    [JsonProperty("start_quality")]
    public QualityType startQuality;

    /// <summary>
    /// Carries its own ButtonOpeningCondition, the type the profile button uses too, so a change to
    /// that struct affects both keys.
    /// </summary>
    [JsonProperty("subscription_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public SubscriptionRemoteSettings subscriptionRemoteSettings;

    /// <summary>
    /// The row count, tournament rewards and enemy scores are range-checked; the throttle durations
    /// are taken as sent.
    /// </summary>
    [JsonProperty("leader_board_remote_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public LeaderBoardRemoteSettings leaderBoardRemoteSettings;

    /// <summary>
    /// The multiplier is checked even while the mode is switched off, so turning the mode on needs
    /// no further check.
    /// </summary>
    [JsonProperty("end_game_remote_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public EndGameRemoteSettings endGameRemoteSettings;

    /// <summary>
    /// A sent text that gives just the death count leaves the required building null, not the
    /// constructor's value.
    /// </summary>
    [JsonProperty("profile_button_opening_condition")]
    [JsonConverter(typeof(BasicConverter))]
    public ButtonOpeningCondition profileOpeningCondition;

    /// <summary>
    /// Read directly without BasicConverter, so an unsent key leaves the constructor's false in
    /// place.
    /// </summary>
    [JsonProperty("lock_shooting_when_moving")]
    public bool lockShootingWhenMoving;

    /// <summary>
    /// A text without pass_currency_group leaves that group null, and the check then skips it.
    /// </summary>
    [JsonProperty("med_kit_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public MedKitRemoteSettings medKitRemoteSettings;

    /// <summary>Keys of the bridges that can be repaired.</summary>
    [JsonProperty("repair_system_activated_bridges")]
    [JsonConverter(typeof(BasicConverter))]
    public string[]? repairSystemActivatedBridges;

    /// <summary>
    /// The list's order matters, since an entry's position decides which invite it rewards and
    /// which default amount replaces a bad one.
    /// </summary>
    [JsonProperty("invite_friend_remote_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public InviteFriendRemoteSettings inviteFriendRemoteSettings;

    /// <summary>
    /// The whole record is one JSON text, but opening_conditions, interval_conditions and the stage
    /// entries inside it are ordinary objects: the converter sits on this field and not on the
    /// members of InvadeRemoteSettings.
    /// </summary>
    [JsonProperty("invade_remote_settings")]
    [JsonConverter(typeof(BasicConverter))]
    public InvadeRemoteSettings invadeRemoteSettings;

    /// <summary>
    /// An enum without a converter of its own: Json.NET accepts either the member's name or its
    /// number, so renaming or renumbering members changes what an existing console value means.
    /// </summary>
    [JsonProperty("game_difficulty")]
    public Difficulty gameDifficulty;

    /// <summary>
    /// Independent of the other weapon-shop settings: firstInterCondition and the invasion building
    /// lists name that shop through their own keys.
    /// </summary>
    [JsonProperty("stage1_door_has_condition_to_weapon_shop")]
    public bool stage1DoorHasConditionToWeaponShop;

    /// <summary>The support address the settings screen's contact button writes to.</summary>
    public const string DefaultContactUsMail = "support@olvo.studio";

    /// <summary>
    /// Runs for the live record and again inside RemoteValueChecks.Check, so it must stay free of
    /// side effects and build new collections on each run. Sharing a static list between instances
    /// would let an in-place correction of the live record change the fallbacks too. Each checked
    /// default must also lie within the limits used there.
    /// </summary>
    public KorvathRemoteConfig()
    {
        continueInterFreq = 60;
        // These entries double as fallbacks per currency: a negative base value sent for Coin
        // becomes 25, and one sent for a currency not listed here becomes 0.
        rewardedRemoteCurrencySettings = new RewardedRemoteCurrencySettings
        {
            buttonShowDuration = 10,
            durationBetweenButtons = 10,
            rewards = new Dictionary<CurrencyTypes, RewardedCurrencyData>
            {
                [CurrencyTypes.Coin] = new() { baseValue = 25, maxAmountTillComplete = 10, isStaticValue = false },
                [CurrencyTypes.Wood] = new() { baseValue = 10, maxAmountTillComplete = 5, isStaticValue = false },
                [CurrencyTypes.Stone] = new() { baseValue = 15, maxAmountTillComplete = 5, isStaticValue = false },
                [CurrencyTypes.Ruby] = new() { baseValue = 3, maxAmountTillComplete = 2, isStaticValue = true },
                [CurrencyTypes.Bolt] = new() { baseValue = 5, maxAmountTillComplete = 5, isStaticValue = false },
                [CurrencyTypes.MilitaryTag] = new() { baseValue = 4, maxAmountTillComplete = 3, isStaticValue = false },
            },
            ticketPassAmount = 1,
            earningCheckInterval = 2,
            hasDoubleButton = false,
        };
        // List positions matter for the fallbacks: a bad second coin pack price becomes 100, while
        // a bad fourth one has no default and becomes 0. Each power-up type calls
        // DefaultPowerUpSteps itself, so no two types share step objects that the check could
        // edit.
        iapRemoteSettings = new IAPRemoteSettings
        {
            discountPercentage = 1.2f,
            consumableItems = new Dictionary<ProductTypes, int>
            {
                [ProductTypes.RubyPack1] = 5,
                [ProductTypes.RubyPack2] = 15,
                [ProductTypes.RubyPack3] = 25,
                [ProductTypes.RubyPack4] = 50,
                [ProductTypes.RubyPack5] = 150,
                [ProductTypes.RubyPack6] = 500,
                [ProductTypes.TicketPack1] = 5,
                [ProductTypes.TicketPack2] = 15,
                [ProductTypes.TicketPack3] = 25,
            },
            coinPackPrices = [25, 100, 250],
            dogTagPackPrices = [25, 100, 250],
            tradeOfferValueMultipliers = [1f, 5f, 15f],
            shopFreeRewardTypes = [CurrencyTypes.Stone, CurrencyTypes.Wood, CurrencyTypes.Bolt],
            shopFreeRewardCoolDown = 1,
            powerUps = new Dictionary<PowerUpType, List<BasicCostValueData>>
            {
                [PowerUpType.BonusExp] = DefaultPowerUpSteps(),
                [PowerUpType.BonusDamage] = DefaultPowerUpSteps(),
                [PowerUpType.BonusCoin] = DefaultPowerUpSteps(),
            },
            freeRewardPassCurrencyGroup = new CurrencyGroup(CurrencyTypes.Ticket, 1),
            noAdsBundleRewards = [new CurrencyGroup(CurrencyTypes.Ticket, 5), new CurrencyGroup(CurrencyTypes.Ruby, 25)],
            oneTimeOfferValues = new OneTimeOfferValues { ticketValue = 50, rubyValue = 500 },
        };
        // With a multiplier of 2 the revive pays (2 - 1) = 1 times what was collected, on top of
        // the amount already earned.
        reviveRemoteSettings = new ReviveRemoteSettings
        {
            reviveCost = new CurrencyGroup(CurrencyTypes.Ruby, 5),
            reviveCountDownDuration = 9,
            continueButtonShowDelay = 2,
            gainedEarnMultiplier = 2,
            dieCountBeforeFirstShow = 5,
        };
        contactUsMail = DefaultContactUsMail;
        isSmartLookActive = false;
        // A single condition, the event "start" with count 1; a sent dictionary replaces it and is
        // not merged into it.
        smartLookConditions = new Dictionary<string, int> { ["start"] = 1 };
        // A sent text replaces all three entries, so a console table has to repeat any of these
        // versions it still wants.
        appVersions = new Dictionary<string, AppVersionGroup>
        {
            ["0.0.1"] = new() { updateType = UpdateType.Hidden, updatePopupType = UpdatePopUpType.WithIcon, title = null, message = "", imageUrl = "" },
            ["0.1.1"] = new() { updateType = UpdateType.Soft, updatePopupType = UpdatePopUpType.WithIcon, title = null, message = "", imageUrl = "" },
            ["0.1.0"] = new() { updateType = UpdateType.Hard, updatePopupType = UpdatePopUpType.WithIcon, title = "", message = "", imageUrl = "" },
        };
        // Five steps per stage. A bad value at a sixth position has no default and becomes 0.
        stagePowerUpMultipliers = new Dictionary<StageTypes, List<float>>
        {
            [StageTypes.Stage1] = [1.1f, 1.2f, 1.3f, 1.4f, 1.5f],
            [StageTypes.Stage2] = [1f, 2f, 3f, 4f, 5f],
            [StageTypes.Stage3] = [1f, 2f, 3f, 4f, 5f],
        };
        // The same drop-zone key appears in DefaultInvadeStage; renaming the zone means changing
        // both.
        firstInterCondition = "weapon_shop";
        specialAxeRemoteSettings = new SpecialAxeRemoteSettings
        {
            isEnabled = true,
            useDuration = 15,
            deactiveDuration = 8,
            activeDuration = 5,
            maximumTakeCountPerDay = 99,
            passCurrencyGroup = new CurrencyGroup(CurrencyTypes.Ticket, 1),
        };
        // Shotgun bullets live shortest at 0.35 seconds, Sniper and PolygonPistol bullets longest
        // at 10. A sent table replaces this one whole, so a weapon it leaves out has no entry at
        // all.
        bulletLifeTimesPerWeapon = new Dictionary<WeaponTypes, float>
        {
            [WeaponTypes.SpecialWeapon1] = 1f,
            [WeaponTypes.SpecialWeapon2] = 1f,
            [WeaponTypes.Deagle] = 1f,
            [WeaponTypes.Pistol] = 1f,
            [WeaponTypes.Rifle] = 1f,
            [WeaponTypes.Shotgun] = 0.35f,
            [WeaponTypes.Smg] = 1f,
            [WeaponTypes.Sniper] = 10f,
            [WeaponTypes.BurstRifle] = 1f,
            [WeaponTypes.PolygonPistol] = 10f,
        };
        // The purchase offer starts enabled and the rwr one disabled; the two switches are
        // independent, and the daily limit and damage factor are set either way.
        dualWeaponRemoteSettings = new DualWeaponRemoteSettings
        {
            isEnabledIAP = true,
            isEnabledRwr = false,
            maximumTakeCountPerDay = 99,
            passCurrencyGroup = new CurrencyGroup(CurrencyTypes.Ticket, 1),
            dieCountBeforeFirstShow = 2,
            damageMultiplier = 1.5f,
        };
        useGroundedDropZoneReqs = false;
        afkControllerContainer = new AfkControllerContainer
        {
            hasAfkControl = true,
            afkControlDuration = 10,
            afkControlCondition = AfkControlConditions.EveryOne,
            freeRewardPopUpRewards = [new CurrencyGroup(CurrencyTypes.Coin, 25), new CurrencyGroup(CurrencyTypes.Ruby, 1)],
        };
        hasKnockBack = false;
        startQuality = QualityType.High;
        // The rewards form a struct inside a struct, which is why RemoteValueChecks has to write
        // its corrections back through both levels.
        subscriptionRemoteSettings = new SubscriptionRemoteSettings
        {
            buttonOpeningCondition = new ButtonOpeningCondition { dieCountBeforeShow = 0, requiredBuildingBeforeFirstShow = "" },
            subscriptionRewards = new SubscriptionRewards
            {
                rubyCount = 450,
                repeatableRewards =
                [
                    new CurrencyGroup(CurrencyTypes.Coin, 140),
                    new CurrencyGroup(CurrencyTypes.MilitaryTag, 10),
                    new CurrencyGroup(CurrencyTypes.Bolt, 25),
                ],
            },
            repeatableRewardCoolDown = 0,
            hasPriceInfo = true,
        };
        // Ordinary enemies have nine scores in three equal runs, such as 1, 2 and 3 for
        // kukri_enemy, while bosses have one. The default tournament data holds no rewards, so the
        // check has no fallback amounts for tournament ranks. The cell size of 0 is also what an
        // out-of-range size becomes.
        leaderBoardRemoteSettings = new LeaderBoardRemoteSettings
        {
            isActive = false,
            maxCellSize = 0,
            leaderBoardId = null,
            isTournamentActive = false,
            tournamentData = default,
            enemyScores = new Dictionary<string, List<int>>
            {
                ["kukri_enemy"] = [1, 1, 1, 2, 2, 2, 3, 3, 3],
                ["axe_enemy"] = [1, 1, 1, 2, 2, 2, 3, 3, 3],
                ["glock_enemy"] = [2, 2, 2, 4, 4, 4, 6, 6, 6],
                ["deagle_enemy"] = [2, 2, 2, 4, 4, 4, 6, 6, 6],
                ["shotgun_enemy"] = [2, 2, 2, 4, 4, 4, 6, 6, 6],
                ["m4_enemy"] = [3, 3, 3, 6, 6, 6, 9, 9, 9],
                ["ak_enemy"] = [3, 3, 3, 6, 6, 6, 9, 9, 9],
                ["sniper_enemy"] = [2, 2, 2, 4, 4, 4, 6, 6, 6],
                ["mini_gun_boss"] = [50],
                ["flame_thrower_boss"] = [100],
                ["boom_boss"] = [150],
            },
            submitScoreThrottleDuration = 5,
            updateProfileThrottleDuration = 1.5f,
        };
        endGameRemoteSettings = new EndGameRemoteSettings { hasEndGame = false, endGameEnemyPowerMultiplier = 2 };
        profileOpeningCondition = new ButtonOpeningCondition { dieCountBeforeShow = 0, requiredBuildingBeforeFirstShow = "" };
        lockShootingWhenMoving = false;
        medKitRemoteSettings = new MedKitRemoteSettings
        {
            isEnabled = true,
            showBelowHealthPercentage = 40,
            passCurrencyGroup = new CurrencyGroup(CurrencyTypes.Ticket, 1),
        };
        // Empty and not null, so by default no bridge is listed and a loop over it simply does
        // nothing.
        repairSystemActivatedBridges = [];
        // By position, the first invite gives 50 Coin, the second 1 Ticket and the third 15 Bolt.
        inviteFriendRemoteSettings = new InviteFriendRemoteSettings
        {
            claimCoolDownInMinutes = 1,
            currencyGroups = [new CurrencyGroup(CurrencyTypes.Coin, 50), new CurrencyGroup(CurrencyTypes.Ticket, 1), new CurrencyGroup(CurrencyTypes.Bolt, 15)],
        };
        // Three stage entries, each from its own call so that they do not share a building list.
        // The 360-second cooldown is six minutes.
        invadeRemoteSettings = new InvadeRemoteSettings
        {
            isEnabled = false,
            openingConditions = new InvadeOpeningConditions { dieCount = 0, requiredBuildingsBeforeFirstShow = null },
            intervalConditions = new InvadeIntervalConditions { dieCount = 1, cooldown = 360 },
            lootDurationToGetDropZoneCost = 1,
            invadeConfigsPerStage = [DefaultInvadeStage(), DefaultInvadeStage(), DefaultInvadeStage()],
        };
        gameDifficulty = Difficulty.Hard;
        stage1DoorHasConditionToWeaponShop = false;
    }

    /// <summary>
    /// Ten steps whose value rises by 0.1 from 1.1 to 2.0 while the cost climbs from 25 to 1500,
    /// 5575 for all ten. RemoteValueChecks looks steps up by index, so inserting one shifts the
    /// fallback of those after it.
    /// </summary>
    private static List<BasicCostValueData> DefaultPowerUpSteps() =>
    [
        new(25, 1.1f), new(50, 1.2f), new(100, 1.3f), new(150, 1.4f), new(250, 1.5f),
        new(500, 1.6f), new(750, 1.7f), new(1000, 1.8f), new(1250, 1.9f), new(1500, 2.0f),
    ];

    /// <summary>
    /// Minimum and maximum are both 1, so exactly one of the four buildings fits the range.
    /// RemoteValueChecks uses a literal 1 as fallback for both counts and does not read it from
    /// here, so a change here needs the same change there.
    /// </summary>
    private static InvadeStageConfig DefaultInvadeStage() => new()
    {
        buildingsToAttack = ["upgrade_shop", "weapon_shop", "mle_wpn_shop", "exchanger"],
        minBuildingCountToAttack = 1,
        maxBuildingCountToAttack = 1,
    };
}
