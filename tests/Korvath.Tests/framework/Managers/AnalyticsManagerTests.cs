/*
 * Follows gameplay and purchase events from the analytics gateway into the logs of the services it
 * feeds, and compares the exact texts that arrive. Start builds a host with the gateway ready, a
 * test calls one of the send methods, and Logged reads the names back from a service's log. The
 * same event is expected as a colon-separated id in one service and as a length-limited,
 * underscore-separated name in another. The stage number and the recording switch are static, so
 * they are put back after a test.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Services.Common;
using Korvath.Services.GameAnalytics;
using Korvath.Services.SessionRecording;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.Managers;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Attribute arguments must be constants, so a row names its sender by key and the delegate is
    /// looked up here. A key has to match its row exactly, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsManager>> Senders = new()
    {
        ["drop zone"] = _ => AnalyticsManager.SendDropZoneEvent("zone_wood_1", "150"),
        ["exchanger sell"] = a => a.SendExchangerEvent(CurrencyTypes.Wood, CurrencyTypes.Coin),
        ["exchanger buy"] = a => a.SendExchangerEvent(CurrencyTypes.Coin, CurrencyTypes.Wood),
        ["exchanger exchange"] = a => a.SendExchangerEvent(CurrencyTypes.Ruby, CurrencyTypes.Wood),
        ["shop button"] = a => a.SendShopButtonEvent(BasicEventType.Click),
        ["invite button"] = a => a.SendInviteButtonEvent(BasicEventType.Click),
        ["long weapon key"] = _ => AnalyticsManager.SendWeaponUpgradeEvent("super_long_weapon_name_key", 12, "12500", isMelee: true),
        ["null segment"] = a => a.SendRwrOfferBuyEvent(CurrencyTypes.Coin, CurrencyTypes.Rewarded),
        ["axe in tags"] = a => a.SendSpecialAxeOfferBuyEvent(CurrencyTypes.MilitaryTag, isFree: false),
        ["revive in tags"] = a => a.SendReviveBuyEvent(CurrencyTypes.MilitaryTag),
        ["revive watched"] = a => a.SendReviveBuyEvent(),
        ["checkpoint"] = _ => AnalyticsManager.SendCheckPointEvent(1, 2, BasicEventType.Complete),
        ["iap"] = a => a.SendIapEvent(ProductTypes.RubyPack1, BasicEventType.Buy, IAPEventFromTypes.Weapon_Shop),
        ["trade offer"] = a => a.SendTradeOfferEvent2(CurrencyTypes.MilitaryTag, 0, IAPEventFromTypes.PopUp),
        ["power-up"] = a => a.SendPowerUpEvent(PowerUpType.BonusCoin, 3),
        ["hard tutorial"] = a => a.SendHardTutorialEvent(HardTutorialEventTypes.Name_Entered),
        ["tutorial"] = a => a.SendTutorialEvent(TutorialSteps.PickWrap),
        ["invade"] = a => a.SendInvadeEvent(BasicEventType.Show),
        ["bridge without cost"] = a => a.SendRepairBridgeEvent(BasicEventType.Repair, "bridge_1", ""),
    };

    public void Dispose()
    {
        // xUnit disposes the test class after each case; without this, a stage of 2 or a recording
        // switch left on would carry over into later tests.
        SmartLookRemote.IsActiveSource = null;
        StageController.currentStage = 1;
    }

    /// <summary>
    /// The pattern accepts either kind, design or event, and the null check applies to both;
    /// business records are left out. Filtering keeps the order of the log, which the bridge test
    /// relies on.
    /// </summary>
    private static List<string> Logged(string service, string field) =>
        ServiceLog.Read(service).Where(r => r[field] is not null && (string?)r["kind"] is "design" or "event").Select(r => (string)r[field]!).ToList();

    private static (EngineHost Host, AnalyticsManager Gateway) Start()
    {
        // The Firebase adapter is registered before the gateway is asked for, and one step runs
        // before events are sent. The caller owns the returned host and has to dispose it.
        var host = EngineHost.Create();
        TestFirebaseAdapter.Register();
        var gateway = AnalyticsManager.Instance!;
        host.Step();
        return (host, gateway);
    }

    /// <summary>
    /// The Firebase name is cut after 40 characters: the exchange row loses the last two letters of
    /// complete, and the long weapon key leaves no room for price or action. Word forms differ by
    /// event and are fixed by the rows: zone_wood_1 becomes zoneWood1 while shop_button stays as it
    /// is, and trade offer index 0 is sent as tag_1.
    /// </summary>
    [Theory]
    [InlineData("drop zone", "base:zone_wood_1:unlock:150:buy", "base_zoneWood1_unlock_150_buy")]
    [InlineData("exchanger sell", "exchanger:sell:item:wood:complete", "exchanger_sell_item_wood_complete")]
    [InlineData("exchanger buy", "exchanger:buy:item:wood:complete", "exchanger_buy_item_wood_complete")]
    [InlineData("exchanger exchange", "exchanger:exchange:item:ruby_wood:complete", "exchanger_exchange_item_ruby_wood_comple")]
    [InlineData("shop button", "base:shop_button:null:null:click", "base_shop_button_null_null_click")]
    [InlineData("invite button", "base:invite_button:null:null:click", "base_inviteButton_null_null_click")]
    [InlineData("long weapon key", "mle_wpn:super_long_weapon_name_key_12:upgrade:12500:buy", "mleWpn_superLongWeaponNameKey12_upgrade_")]
    [InlineData("null segment", "base:coin:screen::buy", "base_coin_screen__buy")]
    [InlineData("axe in tags", "base:special_axe:offer:militarytag:buy", "base_specialAxe_offer_militarytag_buy")]
    [InlineData("revive in tags", "stage:revive_stage_2:popup:tag:buy", "stage_reviveStage2_popup_tag_buy")]
    [InlineData("revive watched", "stage:revive_stage_2:popup:rewarded:buy", "stage_reviveStage2_popup_rewarded_buy")]
    [InlineData("checkpoint", "stage:cp_1x2:checkpoint:null:complete", "stage_cp1x2_checkpoint_null_complete")]
    [InlineData("iap", "base:ruby_pack_1:weapon_shop:iap:buy", "base_rubyPack1_weaponShop_iap_buy")]
    [InlineData("trade offer", "base:tag_1:popup:ruby:buy", "base_tag1_popup_ruby_buy")]
    [InlineData("power-up", "base:bonus_coin_3:powerup:ruby:buy", "base_bonusCoin3_powerup_ruby_buy")]
    [InlineData("hard tutorial", "h_tutorial:null:null:null:name_entered", "hTutorial_null_null_null_nameEntered")]
    [InlineData("tutorial", "tutorial:null:null:null:wrap_picked", "tutorial_null_null_null_wrapPicked")]
    [InlineData("invade", "stage2:null:invade:null:show", "stage2_null_invade_null_show")]
    [InlineData("bridge without cost", "stage:bridge_1:bridges:null:repair", "stage_bridge_1_bridges_null_repair")]
    public void Each_event_reaches_both_services_with_its_segment_texts(string sender, string designEvent, string firebaseEvent)
    {
        var (host, gateway) = Start();
        using (host)
        {
            // Must be set before sending, as the revive and invade texts carry the stage number:
            // revive_stage_2 and stage2.
            StageController.currentStage = 2;
            Senders[sender](gateway);

            // Whole lists are compared, so an event sent twice fails as surely as a missing one.
            Assert.Equal([designEvent], Logged("gameanalytics", "event_id"));
            Assert.Equal([firebaseEvent], Logged("firebase", "name"));
            Assert.True(firebaseEvent.Length <= AnalyticsManager.FirebaseNameLimit);
        }
    }

    // A repaired bridge sends its show event (no price) and its buy event with the word of its repair zone's price.
    [Theory]
    [InlineData(new[] { CurrencyTypes.Wood }, "wood")]
    [InlineData(new[] { CurrencyTypes.Wood, CurrencyTypes.Stone }, "multiple1")]
    [InlineData(new CurrencyTypes[0], "null")]
    public void A_repaired_bridge_names_its_repair_zones_price_in_its_buy_event(CurrencyTypes[] price, string word)
    {
        var (host, _) = Start();
        using (host)
        {
            StageController.currentStage = 2;
            var zone = new GameObject("RepairZone").AddComponent<CurrencyDropZone>();
            // Just the currencies differ between the rows; the amount of 10 does not show in the
            // event. One currency gives its own word, the pair gives multiple1, and none gives
            // null.
            zone.dropZoneOpeningRequirements = price.Select(c => new _Game.Scripts.Scripts_Korvath.DropZones.DropZoneOpeningRequirement(c, 10)).ToList();
            var bridge = new GameObject("Bridge").AddComponent<_Game.Scripts.Scripts_Korvath.Traps.Bridge>();
            bridge.key = "bridge_1";
            // The price word in the buy event comes from this zone, so key and zone are set before
            // the repair.
            bridge.currencyDropZone = zone;
            bridge.RepairBridge();

            Assert.Equal(["stage:bridge_1:bridges:null:show", $"stage:bridge_1:bridges:{word}:buy"], Logged("gameanalytics", "event_id"));
        }
    }

    [Fact]
    public void A_tutorial_step_without_an_event_id_sends_nothing()
    {
        var (host, gateway) = Start();
        using (host)
        {
            gateway.SendTutorialEvent(TutorialSteps.GoToStage1);
            Assert.Empty(Logged("gameanalytics", "event_id"));
            Assert.Empty(Logged("firebase", "name"));
        }
    }

    /// <summary>
    /// Prices come as text because a decimal cannot be an attribute argument. The 4.995 row
    /// separates rounding from cutting off: 499.5 cents must become 500, not 499.
    /// </summary>
    [Theory]
    [InlineData("0.99", 99)]
    [InlineData("4.995", 500)]
    [InlineData("19.99", 1999)]
    public void A_store_purchase_is_a_business_event_in_cents(string price, int cents)
    {
        var (host, gateway) = Start();
        using (host)
        {
            gateway.SendPurchaseEvent(new IAPProduct("ruby_pack_1", IAPProductType.Consumable, false)
            {
                Price = decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture),
                CurrencyCode = "USD",
            });
            // Single also fails if the purchase is logged as more than one business event.
            var business = ServiceLog.Read("gameanalytics").Single(r => (string?)r["kind"] == "business");
            Assert.Equal(cents, (int)business["amount"]!);
            Assert.Equal("USD", (string?)business["currency"]);
            Assert.Equal("Consumable", (string?)business["item_type"]);
            Assert.Equal("ruby_pack_1", (string?)business["item_id"]);
            Assert.Equal("iap", (string?)business["cart_type"]);
        }
    }

    [Fact]
    public void The_recording_service_hears_events_only_when_it_is_in_use_and_switched_on()
    {
        var (host, gateway) = Start();
        using (host)
        {
            // Both conditions are needed: first the switch is on but the gateway's flag is not yet
            // set, then the reverse, and at last both hold.
            SmartLookRemote.IsActiveSource = () => true;
            gateway.SendShopButtonEvent(BasicEventType.Show);
            Assert.DoesNotContain(ServiceLog.Read("session_recording"), r => (string?)r["kind"] == "custom_event");

            gateway.smartLookInitialized = true;
            SmartLookRemote.IsActiveSource = () => false;
            gateway.SendShopButtonEvent(BasicEventType.Show);
            Assert.DoesNotContain(ServiceLog.Read("session_recording"), r => (string?)r["kind"] == "custom_event");

            SmartLookRemote.IsActiveSource = () => true;
            gateway.SendShopButtonEvent(BasicEventType.Click);
            var sent = ServiceLog.Read("session_recording").Where(r => (string?)r["kind"] == "custom_event").Select(r => (string)r["name"]!).ToList();
            // Only the click is there: the two show events sent earlier were dropped, not kept for
            // later. The name has the underscore-separated form.
            Assert.Equal(["base_shop_button_null_null_click"], sent);
        }
    }

    /// <summary>
    /// Pack indexes start at 0. A pair that has no token, such as Coin with index 3, yields null
    /// instead of an exception. The tokens are opaque identifiers that must match to the letter.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.MilitaryTag, 0, "t3nqe7")]
    [InlineData(CurrencyTypes.MilitaryTag, 2, "k7pyst")]
    [InlineData(CurrencyTypes.Coin, 1, "y5cfzd")]
    [InlineData(CurrencyTypes.Coin, 3, null)]
    [InlineData(CurrencyTypes.Ruby, 0, null)]
    public void Trade_offer_packs_have_their_attribution_tokens(CurrencyTypes currency, int index, string? token) =>
        Assert.Equal(token, AdjustEventHelper.GetTradeOfferEvent(currency, index));
}
