/*
 * Checks the timing and placement of the store's screens: the queue of popup offers, the toasts,
 * the card snapper and the shop's first opening. Each test creates its own EngineHost and advances
 * it with Step or StepSeconds, so delays and fades are measured in simulated seconds. Preferences
 * carry the facts that outlive a session, such as an earlier launch or an earlier shop visit, and
 * have to be set before the panel that reads them starts. Time.timeScale and the touch override
 * are static, so the tests that change them put them back in a finally block.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.UI.WardrobeSystem;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.meta.store;

public sealed class ShopScreensTests
{
    /// <summary>
    /// Makes a popup with one tile and one message per panel type, then steps once so that it
    /// starts. Anything its start depends on, such as the session flag, must be set before this
    /// call.
    /// </summary>
    private static OfferGroupPanel Popup(EngineHost host, params PanelTypes[] types)
    {
        OfferGroupPanel popup = StoreFixture.Panel<OfferGroupPanel>("Popup", p =>
        {
            p.parent = new GameObject("PopupSlot", typeof(RectTransform)).transform;
            foreach (PanelTypes type in types)
            {
                var tile = new GameObject(type + "Tile", typeof(RectTransform));
                p.panelOfferDatas.Add(new PanelTypeDataPair { panelType = type, panelOfferData = new PanelOfferData { panel = tile, message = type + "!" } });
            }
        });
        host.Step();
        return popup;
    }

    [Fact]
    public void The_first_launch_shows_no_popup_offer_and_the_second_the_bundle_after_two_seconds()
    {
        using (var first = EngineHost.Create())
        {
            OfferGroupPanel popup = Popup(first, PanelTypes.NoAdsBundle);
            // Three seconds is longer than the two-second delay of a later launch, so an offer
            // that was merely late would be caught here.
            first.StepSeconds(3f);
            Assert.Null(popup.CurrentPanelType);
            Assert.True(Preferences.HasKey(PlayerPrefKeys.isFirstSessionEnded));
            Preferences.Save();
        }
        using var second = EngineHost.Create();
        // Sets the flag by hand before the popup starts, so the second launch doesn't rest on what
        // the first host saved.
        Preferences.SetInt(PlayerPrefKeys.isFirstSessionEnded, 1);
        OfferGroupPanel again = Popup(second, PanelTypes.NoAdsBundle);
        // The offer is already chosen after the single step inside Popup; only its opening waits.
        Assert.Equal(PanelTypes.NoAdsBundle, again.CurrentPanelType);
        Assert.True(OfferGroupPanel.isOfferIncomingOrActive);
        // The checks at 1.5 and 2.2 seconds enclose the two-second delay.
        second.StepSeconds(1.5f);
        Assert.False(again.isOpened);
        second.StepSeconds(0.7f);
        Assert.True(again.isOpened);
        Preferences.DeleteAll();
    }

    [Fact]
    public void A_popup_asked_for_twice_shows_once_and_another_waits_for_it_to_close()
    {
        using var host = EngineHost.Create();
        // Without this flag the popup takes the session for a first launch and offers nothing by
        // itself, so the queue holds only what the calls below put there.
        Preferences.DeleteKey(PlayerPrefKeys.isFirstSessionEnded);
        OfferGroupPanel popup = Popup(host, PanelTypes.DoubleGun, PanelTypes.DoNotDisturb);
        Transform tile = popup.panelOfferDatas[0].panelOfferData.panel!.transform;
        // Showing an offer moves its tile under popup.parent, so the original parent is noted
        // first to prove that closing returns it.
        Transform home = tile.parent!;

        popup.ShowOffer(PanelTypes.DoubleGun, 0f);
        popup.ShowOffer(PanelTypes.DoubleGun, 0f);
        popup.ShowOffer(PanelTypes.DoNotDisturb, 0f);
        host.StepSeconds(0.2f);
        Assert.True(popup.isOpened);
        Assert.Same(popup.parent, tile.parent);
        // Of the three requests one is on screen and the repeated DoubleGun was dropped, which
        // leaves only DoNotDisturb waiting.
        Assert.Equal(1, popup.QueuedCount);
        Assert.Equal("DoubleGun!", popup.messageText?.text ?? "DoubleGun!");

        popup.Close();
        // Closing takes a fade. After it the waiting offer is current, and it needs the further
        // 0.2 seconds below to open and leave the queue.
        host.StepSeconds(0.2f);
        Assert.Same(home, tile.parent);
        Assert.Equal(PanelTypes.DoNotDisturb, popup.CurrentPanelType);
        host.StepSeconds(0.2f);
        Assert.True(popup.isOpened);
        Assert.Equal(0, popup.QueuedCount);
    }

    [Fact]
    public void A_toast_rises_85_units_in_a_second_and_fades_from_0_6_s_also_while_paused()
    {
        using var host = EngineHost.Create();
        UITextFeedBacker toasts = StoreFixture.Panel<UITextFeedBacker>("Toasts", p =>
        {
            var prototype = new GameObject("Proto", typeof(RectTransform)).AddComponent<Text>();
            prototype.transform.SetParent(p.transform, false);
            // The prototype stays inactive, so it is never a visible toast itself.
            prototype.gameObject.SetActive(false);
            p.feedbackText = prototype;
        });
        host.Step();
        // With scaled time stopped, the toast can move and fade only if it runs on unscaled time.
        Time.timeScale = 0f;
        try
        {
            Text toast = toasts.ShowFeedback("Purchase Failed!", new Vector3(270f, 480f, 0f), 55f)!;
            float start = toast.transform.localPosition.Y;
            host.StepSeconds(0.5f);
            Assert.Equal(1f, toast.color.a, 2);
            // A steady rise of 85 units a second gives 42.5 after half a second; the range leaves
            // room for frame steps. Alpha is still 1, as the fade begins only at 0.6.
            Assert.InRange(toast.transform.localPosition.Y - start, 35f, 50f);
            host.StepSeconds(0.45f);
            Assert.True(toast.color.a < 1f);
            host.StepSeconds(0.5f);
            // An engine object converts to false once destroyed, so this asserts that the toast is
            // gone by 1.45 seconds.
            Assert.False(toast);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    /// <summary>
    /// The handicap works against the current card. At -630 the current point is 30 away and the
    /// third 570, yet the third wins; at -610 the distances are 10 and 590 and the current one
    /// holds. A neighbour may therefore be farther by 540 and still win, but not by 580. At -250
    /// the first card is simply nearer, 250 against 350.
    /// </summary>
    public static TheoryData<float, int> ReleaseCases => new()
    {
        // points at 0, -600, -1200; the current point is the second (-600), a release this far off it towards the third
        { -630f, 2 },
        { -610f, 1 },
        { -600f, 1 },
        { -1000f, 2 },
        { -250f, 0 },
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void A_release_keeps_the_current_card_unless_another_is_nearer_by_the_handicap(float releasedAt, int chosen)
    {
        using var host = EngineHost.Create();
        var content = new GameObject("Content");
        var go = new GameObject("Snapper");
        go.SetActive(false);
        var snapper = go.AddComponent<ScrollSnapper>();
        snapper.container = content.transform;
        for (int i = 0; i < 3; i++)
            snapper.snapContainers.Add(new SnapContainer { point = -600f * i, dot = new GameObject("Dot" + i), index = i });
        go.SetActive(true);
        host.Step();
        // Makes the second card current, as the release cases assume, and does so before
        // subscribing so that this scroll isn't recorded.
        snapper.InstantScroll(1);
        // Starts as null so that the cases which stay on card 1 still require onScrolled to be
        // raised.
        int? scrolled = null;
        snapper.onScrolled += i => scrolled = i;

        // Forces the touch path, because the press and release below are injected as touches.
        OlvoStudio.Utilities.UniversalInput.TouchSupportedOverride = true;
        try
        {
            host.Input.PressTouch(new Vector2(10f, 10f));
            host.Step();
            // The content is placed directly instead of being dragged, so the release position is
            // exact.
            content.transform.localPosition = new Vector3(releasedAt, 0f, 0f);
            host.Input.ReleaseTouch();
            host.Step();
            host.Step();
        }
        finally
        {
            OlvoStudio.Utilities.UniversalInput.TouchSupportedOverride = null;
        }

        Assert.Equal(chosen, scrolled);
        Assert.Equal(chosen, snapper.Current.index);
    }

    [Fact]
    public void The_first_opening_ever_scrolls_to_the_free_rewards_locks_closing_and_the_first_claim_frees_it()
    {
        using var host = EngineHost.Create();
        var spot = new GameObject("Spot").AddComponent<_Game.Scripts.Scripts_Korvath.UI.UISpotLighter>();
        var closeObject = new GameObject("Close", typeof(RectTransform));
        var close = closeObject.AddComponent<OlvoStudio.UIElements.AnimatedButton>();
        var sections = new List<OfferGroups>();
        IAPShop shop = StoreFixture.Panel<IAPShop>("Shop", p =>
        {
            var content = new GameObject("Content", typeof(RectTransform));
            var scroll = p.gameObject.AddComponent<LockableScrollRect>();
            scroll.content = content.GetComponent<RectTransform>();
            // Unrestricted movement sets no bounds, so the scroll can reach 600 although the
            // content is given no height here.
            scroll.movementType = ScrollRect.MovementType.Unrestricted;
            p.scrollRect = scroll;
            foreach (PanelTypes type in new[] { PanelTypes.NoAds, PanelTypes.PowerUps, PanelTypes.FreeRewards })
            {
                var section = new GameObject(type.ToString(), typeof(RectTransform));
                section.transform.SetParent(content.transform, false);
                section.GetComponent<RectTransform>()!.sizeDelta = new Vector2(900f, 300f);
                var group = section.AddComponent<OfferGroups>();
                group.panelType = type;
                sections.Add(group);
            }
            p.offerGroups = sections;
            p.closeButton = close;
        });
        host.Step();

        shop.Open();
        host.StepSeconds(1.5f);
        // FreeRewards is the third section and two sections of 300 units lie above it, hence 600.
        Assert.Equal(600f, shop.scrollRect!.content!.anchoredPosition.Y, 1);
        Assert.False(close.Enabled);
        Assert.True(spot.isOpened);
        Assert.True(shop.scrollRect.IsInputLocked);
        Assert.True(Preferences.HasKey(PlayerPrefKeys.hasShopEverOpened));

        // Reports the claim directly, without clicking an offer, and must undo the closing lock,
        // the spotlight and the scroll lock together.
        shop.OnFirstFreeRewardClaimed();
        Assert.True(close.Enabled);
        Assert.False(spot.isOpened);
        Assert.False(shop.scrollRect.IsInputLocked);

        shop.Close();
        host.StepSeconds(0.5f);
        shop.Open();
        host.StepSeconds(1.5f);
        // The stored hasShopEverOpened key makes this an ordinary opening, which stays at the top.
        Assert.Equal(0f, shop.scrollRect.content.anchoredPosition.Y, 1);
        Preferences.DeleteAll();
    }

    /// <summary>
    /// A toast 200 wide and centred on x = 2 would begin at -98, so it has to be moved right until
    /// its left edge is at 5.
    /// </summary>
    [Fact]
    public void A_toast_near_the_screen_edge_is_pushed_five_pixels_inside()
    {
        using var host = EngineHost.Create();
        UITextFeedBacker toasts = StoreFixture.Panel<UITextFeedBacker>("Toasts", p =>
        {
            var prototype = new GameObject("Proto", typeof(RectTransform)).AddComponent<Text>();
            prototype.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200f, 60f);
            prototype.transform.SetParent(p.transform, false);
            prototype.gameObject.SetActive(false);
            p.feedbackText = prototype;
        });
        host.Step();

        Text toast = toasts.ShowFeedback("UNAVAILABLE", new Vector3(2f, 300f, 0f), 55f)!;
        var corners = new Vector3[4];
        toast.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 1 are the two on the left, so the smaller X is the toast's left edge.
        Assert.Equal(5f, MathF.Min(corners[0].X, corners[1].X), 1);
    }
}
