/*
 * Boots the whole game and then checks pieces of the managers' scene through simulated touches,
 * stepped frames and remote values: the first-touch channel, the menus, the version check and the
 * network watcher. Each test makes a data folder, starts a run on it and boots to the first
 * playable frame before it looks up managers, because they exist only once their scene has loaded.
 * Event channels and the reachability probe are reached through static members, so tests that
 * change them put them back in finally blocks.
 */
using _Game.Scripts.LevelManagement;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.Utilities.AppVersionChecker;
using OlvoStudio.Utilities.Extensions;
using OlvoStudio.Utilities.InternetConnection;
using Checker = OlvoStudio.Utilities.AppVersionChecker.AppVersionChecker;

namespace Korvath.Tests.framework.boot;

/// <summary>The framework pieces of the managers' scene, in the game as it boots.</summary>
public sealed class ManagersSceneTests
{
    [Fact]
    public void In_the_running_game_the_first_touch_raises_its_channel_once_per_level()
    {
        using var folder = new DataFolder();
        // Declared after the folder because using declarations are disposed in reverse order: the
        // run ends before its data folder is deleted.
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        var firstTouches = new Counter();
        VoidEvent channel = EventChannels.Void(EventChannels.OnFirstTouch);
        // The channel found by name must be the very object the input manager holds, or the
        // counter would listen to a channel that the input manager does not raise.
        Assert.Same(channel, InputManager.Instance!.onFirstTouch);
        channel.AddListener(firstTouches);
        try
        {
            Tap(run.Host, new Vector2(540, 800));
            Assert.Equal(1, firstTouches.Count);
            Tap(run.Host, new Vector2(200, 1200));
            Assert.Equal(1, firstTouches.Count);

            // Loading a level arms the first touch again, so the counter goes 1, 1, 2 over the
            // three taps.
            LevelManager.Instance!.LoadLevel(0);
            Tap(run.Host, new Vector2(200, 1200));
            Assert.Equal(2, firstTouches.Count);
        }
        finally
        {
            channel.RemoveListener(firstTouches);
        }
    }

    [Fact]
    public void In_the_running_game_the_menu_manager_drives_its_panels_and_the_settings_pause()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        SetAsideMovementStick();
        MenuManager menu = MenuManager.Instance!;
        Assert.Equal(KorvathScenes.ManagersName, menu.gameObject.scene.name);
        Assert.Same(menu, menu.GamePanel!.listener);
        Assert.Same(menu, menu.SettingsPanel!.listener);
        Assert.Same(menu, menu.TutorialPanel!.listener);
        Assert.Same(menu, menu.LevelFailedPanel!.listener);
        Assert.Same(menu, menu.LevelSucceededPanel!.listener);

        // The game UI starts hidden and lets every touch through.
        Assert.Equal(0f, menu.gameUICanvasGroup!.alpha);
        Assert.False(menu.gameUICanvasGroup.interactable);
        Button menuButton = menu.GamePanel.settingsButton!.GetComponent<Button>()!;
        // Only moves the pointer, without pressing, over the button's centre. The button is there
        // but its group is hidden, so the pointer must not count as being over UI.
        run.Host.Input.SetMouse(Center(menuButton));
        run.Host.Step();
        Assert.False(UIExtensions.IsPointerOverUIObject());

        // Shown by a level load, its settings button pauses the game under the settings popup.
        menu.OnLevelLoad();
        // Undoes the hidden state checked above, alpha 0 and not interactable, so that the button
        // can take the tap.
        menu.SetGameUICanvasGroup(1f, true);
        run.Host.Step();
        Tap(run.Host, Center(menuButton));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameManager.Instance!.IsGamePaused);
        Assert.True(menu.SettingsPanel.popup!.isOpened);
        Assert.False(menu.GamePanel.settingsButton.activeSelf);
        Assert.False(menu.TutorialPanel.gameObject.activeSelf);

        // The time scale is 0 here, so game time stands still while these frames run. The popup
        // gets half a second to open before the close button's centre is read.
        run.Host.StepSeconds(0.5f);
        // Found by child name, so renaming the button in the popup breaks this lookup.
        Button close = menu.SettingsPanel.popup.jumpingContent!.transform.Find("CloseButton")!.GetComponent<Button>()!;
        Tap(run.Host, Center(close));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameManager.Instance.IsGamePaused);
        Assert.False(menu.SettingsPanel.popup.isOpened);
        Assert.True(menu.GamePanel.settingsButton.activeSelf);

        // The template's money shows on the menu's money bar.
        PersistManager.Instance!.EarnMoney(12345);
        // 12345 is 12.345 thousand, shown with two decimals as 12.35K. No frame is stepped after
        // the money is earned, so the bar must update within that call.
        Assert.Equal("12.35K", menu.MoneyCurrencyBar!.text!.text);
    }

    [Fact]
    public void In_the_running_game_the_version_check_reads_the_remote_table()
    {
        using var folder = new DataFolder();
        const string remote = """
            { "app_version_group": "{\"9.0.0\":{\"update_type\":\"hard\",\"update_popup_type\":\"with_icon\",\"title\":\"BIG UPDATE\",\"message\":\"A new stage\"}}" }
            """;
        using var run = new BootRun(folder.Path, remote);
        run.BootToFirstFrame();
        Checker checker = EngineObject.FindFirstObjectByType<Checker>()!;
        Assert.Equal(KorvathScenes.ManagersName, checker.gameObject.scene.name);
        // The check decides some time after the first playable frame, and LastDecision is null
        // until then, so reading its Value without this wait would throw.
        run.Host.StepSeconds(3.2f);

        // The remote "hard" becomes a forced prompt, whose popup shows no close button, and
        // "with_icon" picks the popup of the first container.
        Assert.Equal(UpdatePrompt.Forced, checker.LastDecision!.Value.Prompt);
        DefaultPopup popup = checker.SelectedPopup!;
        Assert.Same(checker.updatePopupContainers[0].popup, popup);
        Assert.True(popup.IsOpen);
        Assert.False(popup.closeButtonVisible);
        Assert.Equal("BIG UPDATE", popup.title!.text);
        Assert.Equal("A new stage", popup.description!.text);
        Assert.True(popup.jumpingContent!.activeSelf);
    }

    [Fact]
    public void In_the_running_game_a_broken_remote_version_table_gives_the_built_in_one()
    {
        using var folder = new DataFolder();
        // Valid JSON that the record takes, but an entry without its update group.
        using var run = new BootRun(folder.Path, """{ "app_version_group": "{\"9.0.0\":null}" }""");
        run.BootToFirstFrame();
        Checker checker = EngineObject.FindFirstObjectByType<Checker>()!;
        run.Host.StepSeconds(3.2f);

        Assert.True(run.Host.Log.Contains("using the built-in table", LogLevel.Warning));
        // The built-in table asks nothing of the desktop build's version.
        Assert.Equal(UpdatePrompt.None, checker.LastDecision!.Value.Prompt);
        // A popup is selected even when no update is asked for, so its open state, not its
        // presence, tells whether the player sees it.
        Assert.False(checker.SelectedPopup!.IsOpen);
    }

    [Fact]
    public void In_the_running_game_losing_the_network_raises_its_channel_and_blocks_touches()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        SetAsideMovementStick();
        var connected = new Counter();
        var disconnected = new Counter();
        EventChannels.Void(EventChannels.OnConnected).AddListener(connected);
        EventChannels.Void(EventChannels.OnDisconnected).AddListener(disconnected);
        InternetConnectionChecker watcher = EngineObject.FindFirstObjectByType<InternetConnectionChecker>()!;
        Assert.Equal(KorvathScenes.ManagersName, watcher.gameObject.scene.name);
        try
        {
            // Replaces the machine's real network state with a fixed answer, so the result does
            // not depend on where the test runs.
            Application.ReachabilityProbe = new FixedProbe(NetworkReachability.ReachableViaLocalAreaNetwork);
            run.Host.StepSeconds(1.5f);
            // The channels report changes, not the current state: staying connected raises
            // neither. Counts cannot be negative, so a sum of 0 means both are 0.
            Assert.Equal(0, connected.Count + disconnected.Count);
            Assert.False(OverUi(run.Host));

            Application.ReachabilityProbe = new FixedProbe(NetworkReachability.NotReachable);
            // At 60 frames a second, 70 frames are about 1.17 seconds, so the watcher has to
            // notice a change within little more than a second.
            Assert.True(run.Host.RunUntil(() => disconnected.Count > 0, maxFrames: 70));
            Assert.True(watcher.BlocksTouches);
            Assert.True(OverUi(run.Host));

            // Comes back as mobile data instead of the local network used at first, so either kind
            // of reachability must count as connected.
            Application.ReachabilityProbe = new FixedProbe(NetworkReachability.ReachableViaCarrierDataNetwork);
            Assert.True(run.Host.RunUntil(() => connected.Count > 0, maxFrames: 70));
            Assert.False(OverUi(run.Host));
        }
        finally
        {
            // The probe is static; left in place, the fixed answer would carry over into later
            // tests.
            Application.ReachabilityProbe = new NetworkInterfaceProbe();
            EventChannels.Void(EventChannels.OnConnected).RemoveListener(connected);
            EventChannels.Void(EventChannels.OnDisconnected).RemoveListener(disconnected);
        }
    }

    // The level's movement stick catches presses over the whole screen; these cases look at the menus and
    // overlays above it, so the stick's canvas is switched off.
    private static void SetAsideMovementStick()
    {
        // The parent object is switched off, not just the stick, which takes everything under that
        // parent out of the pointer checks.
        foreach (var stick in EngineObject.FindObjectsByType<OnScreenJoystick>())
            stick.transform.parent!.gameObject.SetActive(false);
    }

    /// <summary>
    /// Hovers at one fixed point without pressing and steps a frame so the new position is taken
    /// in. The answer is true only if some UI element covers that point.
    /// </summary>
    private static bool OverUi(EngineHost host)
    {
        host.Input.SetMouse(new Vector2(540f, 960f));
        host.Step();
        return UIExtensions.IsPointerOverUIObject();
    }

    private static Vector2 Center(Component component) => UiFixture.Center(RectTransform.Of(component.gameObject));

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the finger down before it goes
    /// up. The two frames after the release let it be handled, along with what it sets off, before
    /// the caller checks results.
    /// </summary>
    private static void Tap(EngineHost host, Vector2 at)
    {
        host.Input.PressTouch(at);
        host.Step();
        host.Input.ReleaseTouch();
        host.StepFrames(2);
    }

    /// <summary>
    /// Tests keep the instance they add, because removing the listener needs the same object.
    /// </summary>
    private sealed class Counter : IGameEventListener<OlvoStudio.Events.Void>
    {
        public int Count { get; private set; }

        public void OnEventRaised(OlvoStudio.Events.Void item) => Count++;
    }

    /// <summary>
    /// The answer is fixed at construction, so a test changes the network state by installing a new
    /// probe.
    /// </summary>
    private sealed class FixedProbe(NetworkReachability value) : IReachabilityProbe
    {
        public NetworkReachability Probe() => value;
    }
}
