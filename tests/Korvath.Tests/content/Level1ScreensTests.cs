/*
 * Boots the managers' scene and Level1 in a headless engine host and drives the UI with touches
 * and stepped frames. Each test makes its own nested Level, which prepares the host in its
 * constructor and tears it down on dispose, so no state passes from one test to the next. The
 * tests read the HUD hub through Level.Hub and send taps through Level.Tap, then step the host
 * until the screens have reacted. The side button test goes through AssertStacked, which compares
 * both the order in the hierarchy and the world rectangles of the buttons.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.AfkControl;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.content;

/// <summary>
/// Level1 with its managers on a fresh data folder, the tutorial left out and the inactivity watcher kept:
/// the HUD hub's screens, the currency bars' taps and the right edge's column of side buttons.
/// </summary>
public sealed class Level1ScreensTests
{
    /// <summary>
    /// Owns one host and the data folder under it. The constructor returns only once the level is
    /// the active scene and a few frames have run, so a test can look for objects straight away.
    /// </summary>
    private sealed class Level : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the folder's path is ready when
        /// the host's options are built.
        /// </summary>
        private readonly DataFolder _folder = new();

        public Level()
        {
            Host = EngineHost.Create(new EngineOptions
            {
                DataDirectory = _folder.Path,
                Scenes = [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]],
                HookAssemblies = [typeof(KorvathScenes).Assembly],
            });
            // The shop's first opening ever scrolls to its free rewards: that one is behind this player.
            Korvath.Engine.Persistence.Preferences.SetInt(OlvoStudio.Managers.PlayerPrefKeys.hasShopEverOpened, 1);
            // The managers' scene gets two frames before the level joins it. The additive load
            // keeps both scenes alive, which the tests rely on when they look for managers' popups
            // beside the level's own.
            Host.StepFrames(2);
            AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
            Host.RunUntil(() => load.isDone, 60);
            SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
            // The pattern rules out a null reference, and the second operand then asks the
            // object's own conversion to bool before it is destroyed.
            if (_Game.Scripts.Scripts_Korvath.Tutorial.KorvathTutorial.Current is { } machine && machine)
                EngineObject.Destroy(machine);
            Host.StepFrames(3);
        }

        public EngineHost Host { get; }

        /// <summary>
        /// Read from the static instance at each access, so it is valid only after the constructor
        /// has loaded the scenes.
        /// </summary>
        public GameUIManager Hub => GameUIManager.Instance!;

        /// <summary>A finger's tap on the middle of <paramref name="target"/>, through the UI's own hit test.</summary>
        public void Tap(RectTransform target)
        {
            // Corners 0 and 2 are diagonal opposites, so their average is the middle: (100, 200)
            // and (300, 260) give (200, 230). The frames between press and release let the UI see
            // the finger down before it sees it lifted.
            var corners = new Vector3[4];
            target.GetWorldCorners(corners);
            var at = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
            Host.Input.PressTouch(at);
            Host.StepFrames(2);
            Host.Input.ReleaseTouch(0, at);
            Host.StepFrames(2);
        }

        /// <summary>
        /// Looks the bar up in the hub's map of default bars; a currency without an entry there
        /// throws instead of returning null.
        /// </summary>
        public RectTransform Bar(CurrencyTypes type) => RectTransform.Of(Hub.defaultCurrencyBarsMap[type].gameObject);

        /// <summary>
        /// The host goes first because its data directory is the folder disposed after it.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>
    /// Compares what a search of the loaded scenes finds with what the hub has registered. The
    /// search includes inactive objects, since a closed screen may be switched off and must still
    /// be registered.
    /// </summary>
    [Fact]
    public void Every_panel_and_popup_of_the_level_is_on_the_hub_with_the_guides_widgets_and_none_is_open_at_rest()
    {
        using var level = new Level();
        GameUIManager hub = level.Hub;

        // The level's own screens and the managers' scene's (its update popups, its settings popup). The object
        // spotlight is a guide (the profile tour keeps it up at rest) and counts as none.
        Assert.All(EngineObject.FindObjectsByType<UIPanel>(true).Where(p => p is not UIObjectSpotLighter), p => Assert.True(hub.panels.Contains(p), p.name + " in " + p.gameObject.scene.name));
        // The filter above only skips the spotlight, so its absence from the hub's list needs a
        // check of its own.
        Assert.DoesNotContain(hub.uiObjectSpotLighter!, hub.panels);
        Assert.All(EngineObject.FindObjectsByType<UIPopup>(true), p => Assert.True(hub.popUps.Contains(p), p.name + " in " + p.gameObject.scene.name));
        // Shows that the hub's list reaches across scenes: this popup lives in the managers'
        // scene, not in the level's.
        Assert.Contains(hub.popUps, p => p.gameObject.scene.name == KorvathScenes.ManagersName && p is OlvoStudio.Utilities.AppVersionChecker.DefaultPopup);
        // Assert.All passes on an empty sequence, so these minimum counts keep the checks above
        // from succeeding with nothing found.
        Assert.True(hub.panels.Count >= 10 && hub.popUps.Count >= 15, $"{hub.panels.Count} panels, {hub.popUps.Count} popups");
        // A screen registered twice would still satisfy Contains; comparing with the distinct
        // count catches it.
        Assert.Equal(hub.panels.Count, hub.panels.Distinct().Count());
        Assert.Equal(hub.popUps.Count, hub.popUps.Distinct().Count());
        Assert.Contains(IAPManager.Shop!, hub.panels);
        Assert.Contains(IAPManager.OfferGroupPanel!, hub.panels);
        Assert.NotNull(MiniGameManager.Instance!.shadowHandler);
        Assert.NotNull(hub.uiTextFeedBacker);
        Assert.Same(hub.uiTextFeedBacker, GameUIManager.UITextFeedBacker);
        Assert.NotNull(hub.circleMaskEffectHandler);
        Assert.NotNull(hub.uiSpotLighter);
        Assert.NotNull(hub.uiHandOnBoarding);
        Assert.NotNull(hub.uiObjectSpotLighter);
        Assert.NotNull(hub.cinematicEffectHandler!.movieEffect);
        Assert.False(GameUIManager.IsAnyPopUpOrPanelOpened);
    }

    /// <summary>
    /// Both currencies go through the same scroll check, and only Coin goes on to check that its
    /// section is really in view.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.Coin)]
    [InlineData(CurrencyTypes.Wood)]
    public void A_tap_on_a_currency_bar_opens_the_shop_scrolled_to_that_currency_section(CurrencyTypes type)
    {
        using var level = new Level();
        IAPShop shop = IAPManager.Shop!;
        Assert.False(shop.isOpened);

        level.Tap(level.Bar(type));
        Assert.True(shop.isOpened, "the tap on the bar did not open the shop");
        // Gives the opening and the scroll time to settle before positions are read.
        level.Host.StepSeconds(3f);

        // Scrolled to the section's top, as far as the list goes.
        RectTransform content = shop.scrollRect!.content!;
        // A scroll rect without a viewport of its own is measured by its own rectangle.
        RectTransform view = shop.scrollRect.viewport ?? RectTransform.Of(shop.scrollRect.gameObject);
        // The furthest the list can scroll. With content 2000 high in a view of 800 the end is
        // 1200, so a section at 1500 is expected to stop at 1200 and one at 700 at 700.
        float end = content.rect.height - view.rect.height;
        float section = shop.SectionOffset(StoreCatalogue.GetPanelType(type));
        Assert.True(section > 0f);
        // Precision 0 compares both values rounded to whole units, which leaves room for a
        // fraction left over by the scroll.
        Assert.Equal(Math.Min(section, end), content.anchoredPosition.Y, 0);
        if (type != CurrencyTypes.Coin)
            return;
        // The coins' own section has come into view.
        var corners = new Vector3[4];
        // Corner 1 is the top left and corner 0 the bottom left. The section's top is copied out
        // before the same array is filled again with the view's corners.
        RectTransform.Of(shop.offerGroups.First(g => g.panelType == PanelTypes.CoinsAndTags).gameObject).GetWorldCorners(corners);
        float top = corners[1].Y;
        view.GetWorldCorners(corners);
        Assert.InRange(top, corners[0].Y, corners[1].Y + 1f);
    }

    /// <summary>
    /// Runs the two halves on one level, so the popup's appearance after the close proves that the
    /// watcher was working and that the open shop was what held it back.
    /// </summary>
    [Fact]
    public void With_the_shop_open_a_minute_of_no_input_brings_no_inactivity_popup_and_once_it_is_closed_it_does()
    {
        using var level = new Level();
        IAPShop shop = IAPManager.Shop!;
        AfkController afk = Assert.Single(EngineObject.FindObjectsByType<AfkController>());
        UIPopup free = level.Hub.freeRewardPopUp!;
        level.Host.StepSeconds(1.5f);

        level.Tap(level.Bar(CurrencyTypes.Coin));
        Assert.True(shop.isOpened);
        bool shown = false;
        // 3600 single steps, a minute at 60 frames a second. Checking after each frame and
        // latching the result also catches a popup that opens and closes again within the minute.
        for (int i = 0; i < 60 * 60; i++)
        {
            level.Host.Step();
            shown |= free.isOpened;
        }
        Assert.False(shown, "the inactivity popup opened over the shop");
        Assert.True(shop.isOpened);
        // The watcher's count is still at zero, so idle time under an open screen is not carried
        // over to the moment it closes.
        Assert.Equal(0, afk.CurrentDuration);

        // Closed, the player standing still is offered the reward after the remote duration.
        shop.Close();
        // Rounded up to whole seconds, with five to spare: a duration of 29.5 becomes 30 and
        // allows 35 * 60 = 2100 frames.
        int duration = (int)MathF.Ceiling(OfferRemote.Config.afkControllerContainer.afkControlDuration);
        Assert.True(level.Host.RunUntil(() => free.isOpened, (duration + 5) * 60), "standing still with nothing open brought no popup");
    }

    /// <summary>
    /// The same rule as for the shop, but for a popup from the other scene, which holds the watcher
    /// back only if the hub counts it as open.
    /// </summary>
    [Fact]
    public void With_the_managers_update_popup_open_a_minute_of_no_input_brings_no_inactivity_popup_and_once_it_is_closed_it_does()
    {
        using var level = new Level();
        var checker = EngineObject.FindFirstObjectByType<OlvoStudio.Utilities.AppVersionChecker.AppVersionChecker>()!;
        Assert.Equal(KorvathScenes.ManagersName, checker.gameObject.scene.name);
        // The remote table offers an optional update; the check has not run yet.
        Assert.Null(checker.LastDecision);
        var table = framework.Utilities.AppVersionChecker.AppVersionDecisionTests.Parse("9.0.0:Soft");
        // Has to be set before the checker makes its decision; the null LastDecision above
        // confirms that there is still time.
        checker.VersionTable = () => table;
        AfkController afk = Assert.Single(EngineObject.FindObjectsByType<AfkController>());
        UIPopup free = level.Hub.freeRewardPopUp!;

        Assert.True(level.Host.RunUntil(() => checker.LastDecision is not null, 5 * 60));
        OlvoStudio.Utilities.AppVersionChecker.DefaultPopup update = checker.SelectedPopup!;
        Assert.True(update.IsOpen);
        // The tap further down needs this button on screen, as it goes through the UI's hit test
        // and not through a direct call.
        Assert.True(update.closeButtonVisible);
        Assert.True(GameUIManager.IsAnyPopUpOrPanelOpened);
        bool shown = false;
        for (int i = 0; i < 60 * 60; i++)
        {
            level.Host.Step();
            shown |= free.isOpened;
        }
        Assert.False(shown, "the inactivity popup opened over the update popup");
        Assert.True(update.IsOpen);
        Assert.Equal(0, afk.CurrentDuration);

        // Closed with its own button, the player standing still is offered the reward after the remote duration.
        level.Tap(RectTransform.Of(update.closeButton!.gameObject));
        Assert.False(update.IsOpen);
        int duration = (int)MathF.Ceiling(OfferRemote.Config.afkControllerContainer.afkControlDuration);
        Assert.True(level.Host.RunUntil(() => free.isOpened, (duration + 5) * 60), "standing still with nothing open brought no popup");
    }

    /// <summary>
    /// Opens the buttons in reverse so that a column which merely appended them would come out
    /// upside down and fail.
    /// </summary>
    [Fact]
    public void The_right_edge_buttons_stack_in_their_order_without_overlap_and_close_up_when_one_slides_away()
    {
        using var level = new Level();
        ScreenButtonHandler handler = Assert.Single(EngineObject.FindObjectsByType<ScreenButtonHandler>());
        List<UIScreenButton> buttons = handler.buttons;
        // The names must match the tuning's order exactly, because the positions checked below are
        // all derived from this list.
        Assert.Equal(SideButtonsTuning.Load().order, buttons.Select(b => b.name));

        // Every one that may show now, opened in reverse: each lands in its own place, top to bottom in the
        // list's order. (The subscription's button waits for its service and the player's deaths.)
        for (int i = buttons.Count - 1; i >= 0; i--)
            buttons[i].Open();
        level.Host.StepSeconds(1f);
        // Builds a new list and leaves the handler's own untouched; the filter keeps the list's
        // order.
        buttons = [.. buttons.Where(b => b.IsOpened)];
        Assert.Equal(["RewardedCurrencyButton", "RewardedCurrencyButton2", "ShopButton", "RewardedAxeButton", "RewardedDualWeaponButton", "SkinsButton", "NoAdsButton"], buttons.Select(b => b.name));
        AssertStacked(handler, buttons);

        // The axe offer slides away: the buttons under it move up; back again, it takes its place again.
        UIScreenButton axe = buttons.Single(b => b.name == "RewardedAxeButton");
        axe.Close();
        level.Host.StepSeconds(1f);
        Assert.False(axe.gameObject.activeSelf);
        // A closed button is moved out of the column to another parent, so it takes up no room
        // among the shown ones.
        Assert.Equal(handler.closedParent, axe.transform.parent);
        AssertStacked(handler, [.. buttons.Where(b => b != axe)]);
        // Reopening has to put the axe back at index 3, between the shop and the dual weapon, and
        // not at the column's end.
        axe.Open();
        level.Host.StepSeconds(1f);
        AssertStacked(handler, buttons);
    }

    // Shown buttons in the opened column in this order, each fully inside the screen and clear of its neighbours.
    private static void AssertStacked(ScreenButtonHandler handler, List<UIScreenButton> shown)
    {
        var rects = new List<(string Name, Vector2 Min, Vector2 Max)>();
        var corners = new Vector3[4];
        for (int i = 0; i < shown.Count; i++)
        {
            UIScreenButton button = shown[i];
            Assert.True(button.gameObject.activeInHierarchy, button.name);
            Assert.True(handler.openedParent == button.transform.parent, button.name + " is not in the column");
            // Checks the place in the hierarchy first; the rectangles below then show that the
            // layout follows it. On failure the whole column is printed.
            Assert.True(i == OrderAmongShown(handler, button), button.name + " is not at " + i + ": " + Column(handler));
            RectTransform.Of(button.gameObject).GetWorldCorners(corners);
            rects.Add((button.name, new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y)));
        }
        for (int i = 0; i < rects.Count; i++)
        {
            // Sideways half a unit of overhang is tolerated, while top and bottom must lie
            // strictly within the screen.
            Assert.True(rects[i].Min.X >= -0.5f && rects[i].Max.X <= Screen.width + 0.5f && rects[i].Min.Y >= 0f && rects[i].Max.Y <= Screen.height,
                $"{rects[i].Name} leaves the screen: {rects[i].Min} - {rects[i].Max}");
            for (int j = i + 1; j < rects.Count; j++)
            {
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so buttons spanning 100 to 180 and 180 to 260 may touch.
                bool overlap = rects[i].Min.X < rects[j].Max.X && rects[j].Min.X < rects[i].Max.X
                    && rects[i].Min.Y < rects[j].Max.Y && rects[j].Min.Y < rects[i].Max.Y;
                Assert.False(overlap, $"{rects[i].Name} overlaps {rects[j].Name}");
            }
            // Y grows upwards, so a later button's top may be no higher than the bottom of the one
            // before it.
            if (i > 0)
                Assert.True(rects[i].Max.Y <= rects[i - 1].Min.Y, $"{rects[i].Name} is not under {rects[i - 1].Name}");
        }
    }

    /// <summary>
    /// Lists the column's children for failure messages, hidden ones marked, since those are
    /// skipped when places are counted.
    /// </summary>
    private static string Column(ScreenButtonHandler handler)
    {
        Transform column = handler.openedParent!;
        var names = new List<string>();
        for (int i = 0; i < column.childCount; i++)
            names.Add(column.GetChild(i).name + (column.GetChild(i).gameObject.activeSelf ? "" : " (hidden)"));
        return string.Join(", ", names);
    }

    /// <summary>
    /// Counts the active siblings ahead of the button: with children A, hidden B and C, C gets 1. A
    /// button that is not in the column gives -1, which matches no expected index.
    /// </summary>
    private static int OrderAmongShown(ScreenButtonHandler handler, UIScreenButton button)
    {
        int order = 0;
        Transform column = handler.openedParent!;
        for (int i = 0; i < column.childCount; i++)
        {
            Transform child = column.GetChild(i);
            if (child == button.transform)
                return order;
            if (child.gameObject.activeSelf)
                order++;
        }
        return -1;
    }
}
