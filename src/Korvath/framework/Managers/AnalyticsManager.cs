/*
 * Turns game actions into five-segment event names and delivers them to the analytics services.
 * Most public methods pick the segments and a camel-case mask and call Send, which builds one name
 * from the raw segments and one from the masked ones; SendEvents then delivers both. GameAnalytics
 * and Firebase are reached without an instance of this class, while session recording goes through
 * the singleton. Purchases and attribution bypass this path and call their service directly.
 * Segment literals end up in the reported names, so editing one starts a different event.
 */
using System.Globalization;
using System.Text;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using OlvoStudio.Utilities;
using Korvath.Engine;

namespace OlvoStudio.Managers;

/// <summary>
/// The one place where the game's analytics events are formed and sent. Every event is five segments:
/// joined with ":" it is a GameAnalytics design event; with some segments camel-cased, joined with "_" and
/// cut to 40 characters it is a Firebase event, which also goes to the session-recording service when that
/// is on. Store purchases go to GameAnalytics as business events, trade-offer purchases to attribution.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    /// <summary>Longest Firebase event name.</summary>
    public const int FirebaseNameLimit = 40;

    /// <summary>
    /// Literal text for a segment that has no value. It differs from a null reference, which Join
    /// turns into an empty part.
    /// </summary>
    private const string Null = "null";
    /// <summary>
    /// Fills the fourth segment, where a price or currency otherwise stands, when no currency was
    /// paid.
    /// </summary>
    private const string Rewarded = "rewarded";

    /// <summary>The session-recording service is in use; while false no event reaches it.</summary>
    public bool smartLookInitialized;

    /// <summary>Flipped by the debug panel's event-log switch; nothing here reads it.</summary>
    public static bool EventLogLock;

    [StaticReset]
    private static void ResetStatics()
    {
        EventLogLock = false;
    }

    protected override void Awake()
    {
        // Reading DesignEvents creates the default service if none is installed, so a replacement
        // must be set before this runs to receive Initialize.
        AnalyticsServices.DesignEvents.Initialize();
        base.Awake();
    }

    protected override void Start() => AnalyticsServices.DesignEvents.SubscribeAdImpressions();

    // Segment masks for camel-casing: bit n-1 stands for segment n.
    private const int C1 = 1, C2 = 2, C3 = 4, C5 = 16;

    /// <summary>
    /// Sends the key unchanged to all services: it is not split, camel-cased or cut to the Firebase
    /// limit, so the caller must pass a name that suits each of them.
    /// </summary>
    public static void SendEvent(string key) => SendEvents(key, key);

    public static void SendDropZoneEvent(string dropZoneKey, string cost) =>
        Send("base", dropZoneKey, "unlock", cost, "buy", C2);

    /// <summary>
    /// For key "axe", level 3, cost "50" and isMelee true, the design event is
    /// "mle_wpn:axe_3:upgrade:50:buy"; the mask C1 | C2 = 3 camel-cases the first two segments for
    /// Firebase.
    /// </summary>
    public static void SendWeaponUpgradeEvent(string weaponKey, int level, string cost, bool isMelee) =>
        Send(isMelee ? "mle_wpn" : "wpn", weaponKey + "_" + Num(level), "upgrade", cost, "buy", C1 | C2);

    public static void SendCharacterUpgradeEvent(string upgradeType, int level, string cost) =>
        Send("character", upgradeType + "_" + Num(level), "upgrade", cost, "buy", C2);

    public static void SendStageEvent(string stage, BasicEventType type) => Send("base", stage, "stage", Null, Word(type), C2);

    public static void SendBossEvent(string boss, BasicEventType type) => Send("stage", boss, "boss", Null, Word(type), C2);

    /// <summary>
    /// Stage 2 with checkpoint 3 gives the segment "cp_2x3".
    /// </summary>
    public static void SendCheckPointEvent(int stageIndex, int cpIndex, BasicEventType type) =>
        Send("stage", "cp_" + Num(stageIndex) + "x" + Num(cpIndex), "checkpoint", Null, Word(type), C2);

    public void SendPolygonEvent(int level, BasicEventType type) => Send("shooting_range", "level" + Num(level), Null, Null, Word(type), C1);

    /// <summary>
    /// The stage number is read from StageController at the moment of sending, so call this before
    /// the current stage changes.
    /// </summary>
    public void SendReviveShowSkipEvent(BasicEventType type) => Send("stage", ReviveStage, "popup", Null, Word(type), C2);

    /// <summary><paramref name="currency"/> is absent when the player watched an advertisement.</summary>
    public void SendReviveBuyEvent(CurrencyTypes? currency = null) =>
        Send("stage", ReviveStage, "popup", currency is { } c ? CurrencyWord(c) : Rewarded, "buy", C2);

    public void SendDefeatShowSkipEvent(BasicEventType type) => Send("stage", DefeatStage, "popup", Null, Word(type), C2);

    public void SendDefeatBuyEvent() => Send("stage", DefeatStage, "popup", Rewarded, "buy", C2);

    /// <summary>
    /// Mask 0 leaves the segments as they are in both names.
    /// </summary>
    public void SendRwrOfferShowSkipEvent(CurrencyTypes currency, BasicEventType type) =>
        Send("base", CurrencyWord(currency), "screen", Null, Word(type), 0);

    public void SendRwrOfferBuyEvent(CurrencyTypes currency, CurrencyTypes? paid = null) =>
        Send("base", CurrencyWord(currency), "screen", paid is { } p ? CurrencyWord(p) : Rewarded, "buy", 0);

    /// <summary>
    /// A product without an analytics word gives a null second segment, so the design event begins
    /// "base::".
    /// </summary>
    public void SendIapEvent(ProductTypes product, BasicEventType type, IAPEventFromTypes from) =>
        Send("base", EventHelper.GetIapTypeString(product), Word(from), "iap", Word(type), C2 | C3);

    /// <summary>
    /// The zero-based index is reported from one: index 0 ends in "_1". SendTradeOfferEvent takes
    /// the same zero-based index but uses it unshifted to pick a token.
    /// </summary>
    public void SendTradeOfferEvent2(CurrencyTypes currency, int index, IAPEventFromTypes from) =>
        Send("base", CurrencyWord(currency) + "_" + Num(index + 1), Word(from), "ruby", "buy", C2 | C3);

    /// <summary>
    /// BonusCoin at level 2 gives "base:bonus_coin_2:powerup:ruby:buy".
    /// </summary>
    public void SendPowerUpEvent(PowerUpType powerUp, int level) =>
        Send("base", EventHelper.GetPowerUpTypeString(powerUp) + "_" + Num(level), "powerup", "ruby", "buy", C2);

    /// <summary>
    /// Being free takes precedence over a paid currency; with neither, the reward counts as earned
    /// by an advertisement.
    /// </summary>
    public void SendFreeRewardEvent(CurrencyTypes currency, bool wasFree, CurrencyTypes? paid = null) =>
        Send("base", CurrencyWord(currency), "shop_offer", wasFree ? "free" : paid is { } p ? CurrencyWord(p) : Rewarded, "buy", C3);

    public void SendShopButtonEvent(BasicEventType type) => Send("base", "shop_button", Null, Null, Word(type), 0);

    /// <summary>Sends nothing for a step without an event id.</summary>
    public void SendTutorialEvent(TutorialSteps step)
    {
        string? id = TutorialStepKinds.GetTutorialEventId(step);
        if (string.IsNullOrEmpty(id))
            return;
        // The step id takes the last segment, and C5 camel-cases it for Firebase alone.
        Send("tutorial", Null, Null, Null, id, C5);
    }

    public void SendExchangerEvent(CurrencyTypes spend, CurrencyTypes earn)
    {
        // Coin decides the direction: earning it is "sell", spending it is "buy", and a trade
        // without it is "exchange". Earning is tested first, so Coin for Coin would count as
        // "sell".
        string action = earn == CurrencyTypes.Coin ? "sell" : spend == CurrencyTypes.Coin ? "buy" : "exchange";
        string? item;
        // Names the side that is not Coin, or both sides as spend_earn when neither is. Spending
        // MilitaryTag for Coin gives "sell" with the word for MilitaryTag.
        if (spend != CurrencyTypes.Coin && earn != CurrencyTypes.Coin)
            item = CurrencyWord(spend) + "_" + CurrencyWord(earn);
        else if (earn != CurrencyTypes.Coin)
            item = CurrencyWord(earn);
        else
            item = CurrencyWord(spend);
        Send("exchanger", action, "item", item, "complete", 0);
    }

    public void SendBoatEvents(CurrencyTypes part) => Send("boat", Null, Null, CurrencyWord(part), "complete", 0);

    public void SendSpecialAxeOfferShowSkipEvent(BasicEventType type) => Send("base", "special_axe", "offer", Null, Word(type), C2);

    /// <summary>
    /// Uses CurrencyName, the lowercased member name, where the revive and reward events use
    /// CurrencyWord, so the same currency may be spelled differently between events.
    /// </summary>
    public void SendSpecialAxeOfferBuyEvent(CurrencyTypes? paid, bool isFree) =>
        Send("base", "special_axe", "offer", isFree ? "free" : paid is { } p ? CurrencyName(p) : Rewarded, "buy", C2);

    public void SendDualWeaponOfferShowSkipEvent(BasicEventType type) => Send("base", "double_gun", "screen", Null, Word(type), C2);

    public void SendDualWeaponOfferBuyEvent(CurrencyTypes? paid = null) =>
        Send("base", "double_gun", "screen", paid is { } p ? CurrencyName(p) : Rewarded, "buy", C2);

    public void SendMedKitOfferShowSkipEvent(BasicEventType type) => Send("base", "med_kit", "offer", Null, Word(type), C2);

    public void SendMedKitOfferBuyEvent(CurrencyTypes? paid = null) =>
        Send("base", "med_kit", "offer", paid is { } p ? CurrencyName(p) : Rewarded, "buy", C2);

    public void SendHardTutorialEvent(HardTutorialEventTypes step) => Send("h_tutorial", Null, Null, Null, Word(step), C1 | C5);

    public void SendInviteButtonEvent(BasicEventType type) => Send("base", "invite_button", Null, Null, Word(type), C2);

    /// <summary>
    /// The count is part of the second segment: 3 gives "base:invite3:invite:null:complete".
    /// </summary>
    public void SendInvitedEvent(int invitedCount) => Send("base", "invite" + Num(invitedCount), "invite", Null, "complete", 0);

    /// <summary>
    /// An empty cost is sent as the word "null", so the fourth part is not left blank.
    /// </summary>
    public void SendRepairBridgeEvent(BasicEventType type, string key, string cost) =>
        Send("stage", key, "bridges", string.IsNullOrEmpty(cost) ? Null : cost, Word(type), 0);

    /// <summary>
    /// Here the stage number belongs to the first segment: in stage 4 the design event begins
    /// "stage4:", unlike the plain "stage" of the boss and checkpoint events.
    /// </summary>
    public void SendInvadeBuildingEvent(string buildingKey, BasicEventType type) =>
        Send("stage" + Num(StageController.currentStage), buildingKey, "heli", Null, Word(type), 0);

    public void SendInvadeEvent(BasicEventType type) =>
        Send("stage" + Num(StageController.currentStage), Null, "invade", Null, Word(type), 0);

    /// <summary>A GameAnalytics business event for a completed store purchase (price in cents, halves to even).</summary>
    public void SendPurchaseEvent(IAPProduct product)
    {
        // A price of 4.99 becomes 499; a half cent goes to the even neighbour, so 0.125 gives 12.5
        // and then 12.
        int amount = (int)MathF.Round((float)(product.Price * 100m), MidpointRounding.ToEven);
        AnalyticsServices.DesignEvents.NewBusinessEvent(product.CurrencyCode ?? "", amount, product.Type.ToString(), product.Id ?? "", "iap");
    }

    /// <summary>Tracks the trade offer's attribution event (the token is passed on even when there is none).</summary>
    public void SendTradeOfferEvent(CurrencyTypes currency, int index) =>
        Brevant.AdjustAdapter?.TrackEvent(AdjustEventHelper.GetTradeOfferEvent(currency, index)!);

    /// <summary>The design-event id: the segments joined with ":" (a null segment leaves an empty part).</summary>
    public static string BuildEventSegmentGa(string? s1, string? s2, string? s3, string? s4, string? s5) => Join(':', s1, s2, s3, s4, s5);

    /// <summary>The Firebase name: the segments joined with "_", cut to the first 40 characters.</summary>
    public static string BuildEventSegmentFb(string? s1, string? s2, string? s3, string? s4, string? s5)
    {
        // The cut keeps the start, so two long names that differ only after their 40th character
        // become the same Firebase event.
        string name = Join('_', s1, s2, s3, s4, s5);
        return name.Length > FirebaseNameLimit ? name[..FirebaseNameLimit] : name;
    }

    private static void Send(string? s1, string? s2, string? s3, string? s4, string? s5, int camel)
    {
        string ga = BuildEventSegmentGa(s1, s2, s3, s4, s5);
        // Camel-casing is applied before joining, so the underscores between segments survive. The
        // literal 8 is the fourth segment's bit; no mask in this class sets it, so costs and
        // currencies keep their spelling.
        string fb = BuildEventSegmentFb(Camel(s1, camel, C1), Camel(s2, camel, C2), Camel(s3, camel, C3), Camel(s4, camel, 8), Camel(s5, camel, C5));
        SendEvents(ga, fb);
    }

    private static void SendEvents(string? gaKey, string? fbKey)
    {
        // The two keys are checked separately: an empty design key does not stop the Firebase one,
        // but an empty Firebase key also skips session recording.
        if (!string.IsNullOrEmpty(gaKey))
            AnalyticsServices.DesignEvents.NewDesignEvent(gaKey);
        if (string.IsNullOrEmpty(fbKey))
            return;
        Brevant.FirebaseAdapter?.SendEvent(fbKey, null);
        // Without an instance the recording step is skipped, while the two sends above have
        // already happened.
        Instance?.TrySendSmartLookEvent(fbKey);
    }

    private void TrySendSmartLookEvent(string eventName)
    {
        if (!smartLookInitialized || !SmartLookRemote.IsSmartLookActive)
            return;
        // Until a recording has started, SmartLookManager is told of the event first; the event is
        // then tracked whether or not that started one.
        if (!SmartLookManager.HasRecordingStarted)
            SmartLookManager.Instance?.OnEventProgressed(eventName);
        AnalyticsServices.SessionRecording.TrackCustomEvent(eventName);
    }

    private static string Join(char separator, string? s1, string? s2, string? s3, string? s4, string? s5)
    {
        var sb = new StringBuilder(64);
        // Appending a null string adds nothing, but the four separators are still written, so each
        // segment keeps its position: a null second segment gives "base::screen:null:buy".
        sb.Append(s1).Append(separator).Append(s2).Append(separator).Append(s3).Append(separator).Append(s4).Append(separator).Append(s5);
        return sb.ToString();
    }

    private static string? Camel(string? segment, int mask, int bit) => (mask & bit) != 0 ? KorvathExtensions.ConvertToCamelCase(segment) : segment;

    /// <summary>
    /// The invariant culture keeps the digits and sign the same on devices with any regional
    /// settings.
    /// </summary>
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string ReviveStage => "revive_stage_" + Num(StageController.currentStage);

    private static string DefeatStage => "defeat_stage_" + Num(StageController.currentStage);

    /// <summary>
    /// The reported word is the enumeration member's name in lower case, so renaming a member
    /// changes the event sent.
    /// </summary>
    private static string Word(BasicEventType type) => type.ToString().ToLowerInvariant();

    private static string Word(IAPEventFromTypes from) => from.ToString().ToLowerInvariant();

    private static string Word(HardTutorialEventTypes step) => step.ToString().ToLowerInvariant();

    /// <summary>
    /// The full name is required because EventHelper alone means the class in this namespace, which
    /// has no currency words.
    /// </summary>
    private static string? CurrencyWord(CurrencyTypes currency) => _Game.Scripts.Scripts_Korvath.EventHelper.CurrencyTypeToEventString(currency);

    /// <summary>
    /// Lowercases the member name without inserting separators: MilitaryTag becomes "militarytag".
    /// </summary>
    private static string CurrencyName(CurrencyTypes currency) => currency.ToString().ToLowerInvariant();
}
