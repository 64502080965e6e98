/*
 * Checks the settings popup (stored switches, quality choice, pausing, restoring purchases, the
 * support address) and the settings button's move between two heights. Popup() wires a popup by
 * hand and is shared by the first two classes; the first runs on a StoreFixture with a store, the
 * others on a bare EngineHost. A test builds its objects, steps the host where start-up code or
 * animation has to run, then calls the click handlers directly and reads the resulting state.
 */
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.game.meta.store;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.meta;

public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own fixture
    /// and Dispose tears it down afterwards.
    /// </summary>
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    internal static SettingsPopup Popup()
    {
        var go = new GameObject("Settings", typeof(RectTransform));
        var body = new GameObject("Body", typeof(RectTransform));
        body.transform.SetParent(go.transform, false);
        body.SetActive(false);
        // Switched off before the component is added, so the popup wakes only at SetActive(true)
        // below, when its fields are filled. The body was switched off on its own and stays hidden
        // then, which leaves the popup closed.
        go.SetActive(false);
        var popup = go.AddComponent<SettingsPopup>();
        popup.jumpingContent = body;
        popup.sound = Toggle(body);
        popup.music = Toggle(body);
        popup.vibration = Toggle(body);
        // The order matters: the quality test reads Low at index 0 and High at index 1.
        foreach (QualityType quality in new[] { QualityType.Low, QualityType.High })
        {
            var part = new GameObject(quality + "Quality", typeof(RectTransform)).AddComponent<QualitySettingsPart>();
            part.transform.SetParent(body.transform, false);
            part.qualityType = quality;
            // The tick stays outside the popup's hierarchy, so its activeSelf shows just what the
            // part set.
            part.tick = new GameObject("Tick");
            popup.qualitySettingsParts.Add(part);
        }
        go.SetActive(true);
        return popup;
    }

    private static SettingsPopupButton Toggle(GameObject parent)
    {
        var go = new GameObject("Toggle", typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        var toggle = go.AddComponent<SettingsPopupButton>();
        // The label is needed because a switch shows its state through the text colour, which the
        // restart test compares with OffTextColor.
        toggle.text = go.AddComponent<Text>();
        return toggle;
    }

    private static PersistManager Persist() => new GameObject("PersistManager").AddComponent<PersistManager>();

    [Fact]
    public void The_switches_are_stored_and_read_back_after_a_restart()
    {
        PersistManager persist = Persist();
        SettingsPopup popup = Popup();
        _f.T.Host.Step();
        // With nothing stored yet, all three switches start on.
        Assert.True(popup.sound!.IsOn && popup.music!.IsOn && popup.vibration!.IsOn);
        var music = new List<bool>();
        SettingsPopup.onMusicEnabledChanged += music.Add;

        popup.sound.OnButtonClicked();
        popup.music!.OnButtonClicked();

        // Exactly one entry: the music click raises the event with its new value, and the sound
        // click does not raise it.
        Assert.Equal([false], music);
        Assert.Equal(SettingsPopupButton.OffTextColor, popup.sound.text!.color);
        // Destroying both objects and stepping imitates a restart. The new popup can then get its
        // switches only from what was stored, and vibration, which was not clicked, must still be
        // on.
        EngineObject.Destroy(persist.gameObject);
        EngineObject.Destroy(popup.gameObject);
        _f.T.Host.Step();

        Persist();
        SettingsPopup again = Popup();
        _f.T.Host.Step();
        Assert.False(again.sound!.IsOn);
        Assert.False(again.music!.IsOn);
        Assert.True(again.vibration!.IsOn);
    }

    [Fact]
    public void Choosing_the_other_quality_moves_the_tick_and_changes_the_window_quality_and_the_same_one_does_nothing()
    {
        // The quality is held by the GameManager, so it has to exist before the popup shows which
        // part is ticked. It starts on High here.
        new GameObject("GameManager").AddComponent<GameManager>();
        SettingsPopup popup = Popup();
        _f.T.Host.Step();
        QualitySettingsPart low = popup.qualitySettingsParts[0], high = popup.qualitySettingsParts[1];
        Assert.True(high.tick!.activeSelf);
        Assert.False(low.tick!.activeSelf);
        var changes = new List<QualityType>();
        GameManager.onQualityChange += changes.Add;

        // High is already chosen, so the click must not raise a change.
        high.OnButtonClicked();
        Assert.Empty(changes);

        low.OnButtonClicked();

        Assert.Equal([QualityType.Low], changes);
        Assert.True(low.tick.activeSelf);
        Assert.False(high.tick.activeSelf);
        // Low corresponds to engine quality level 0, so the choice reached the engine and not just
        // the popup.
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(QualityType.Low, GameManager.currentQualityType);
    }

    [Fact]
    public void Opening_pauses_once_fully_open_and_closing_resumes_at_once()
    {
        SettingsPopup popup = Popup();
        _f.T.Host.Step();
        popup.Open();
        Assert.False(GamePause.IsGamePaused);
        // Half a second is enough for the opening animation, and the pause comes at its end. Close
        // needs no step: the game resumes within the call.
        _f.T.Run(0.5f);
        Assert.True(GamePause.IsGamePaused);
        popup.Close();
        Assert.False(GamePause.IsGamePaused);
    }

    [Fact]
    public void Restore_shows_the_toast_of_its_answer_and_unlocks_the_popup()
    {
        bool? answer = null;
        // Asks the store directly first, to learn which answer it gives. The popup's own request
        // must then show the matching message, whichever way the answer goes.
        IAPManager.Instance!.RestorePurchases(ok => answer = ok);
        Assert.True(_f.T.Pump(() => answer.HasValue));
        SettingsPopup popup = Popup();
        _f.T.Host.Step();

        popup.OnRestoreButtonClicked();
        // The popup stays locked while the request runs, so the unlock marks the moment when the
        // toast can be checked.
        Assert.True(_f.T.Pump(() => !popup.IsLocked));

        Assert.Contains(answer!.Value ? SettingsPopup.RestoredMessage : SettingsPopup.RestoreFailedMessage, _f.ToastsShown());
    }

    /// <summary>
    /// Dots and subdomains are accepted. A query part, an ampersand, a space or a line break
    /// rejects the whole address instead of being cut off, because such characters could add
    /// recipients or text to the mail. An empty address is refused too.
    /// </summary>
    [Theory]
    [InlineData("support@olvo.studio", true)]
    [InlineData("help.desk@mail.example.org", true)]
    [InlineData("support@olvo.studio?cc=someone@else.example", false)]
    [InlineData("support@olvo.studio&body=x", false)]
    [InlineData("a b@olvo.studio", false)]
    [InlineData("support@olvo.studio\nBcc: x@y.z", false)]
    [InlineData("", false)]
    public void The_support_mail_goes_only_to_a_plain_address(string address, bool accepted) =>
        Assert.Equal(accepted, SettingsPopup.IsPlainMailAddress(address));
}

public sealed class SettingsRestoreWithoutStoreTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Restore_without_a_purchase_manager_fails_with_its_toast_and_unlocks()
    {
        var toasts = StoreFixture.Panel<_Game.Scripts.Scripts_Korvath.IAPShop.UITextFeedBacker>("Toasts");
        var prototype = new GameObject("ToastText", typeof(RectTransform)).AddComponent<Text>();
        prototype.transform.SetParent(toasts.transform, false);
        // Hidden, so the template itself is not counted among the toasts that are showing.
        prototype.gameObject.SetActive(false);
        toasts.feedbackText = prototype;
        _Game.Scripts.Scripts_Korvath.GameUIManager.UITextFeedBacker = toasts;
        SettingsPopup popup = SettingsPopupTests.Popup();
        _host.Step();

        popup.OnRestoreButtonClicked();

        // Checked without a step: with no purchase manager the failure is handled inside the
        // click, so the popup must not wait for an answer that cannot come.
        Assert.False(popup.IsLocked);
        var shown = new List<string>();
        // Collects only texts that are visible in the hierarchy, so a hidden template or toast
        // cannot satisfy the check.
        foreach (Text text in toasts.GetComponentsInChildren<Text>())
            if (text.gameObject.activeInHierarchy)
                shown.Add(text.text);
        Assert.Contains(SettingsPopup.RestoreFailedMessage, shown);
    }
}

public sealed class SettingsButtonTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_settings_button_moves_between_its_two_heights_in_half_a_second_also_mid_move()
    {
        var normal = new GameObject("Normal");
        normal.transform.position = new System.Numerics.Vector3(0f, 100f, 0f);
        var polygon = new GameObject("Polygon");
        polygon.transform.position = new System.Numerics.Vector3(0f, 300f, 0f);
        var go = new GameObject("SettingsButton");
        go.transform.position = normal.transform.position;
        var part = go.AddComponent<SettingsButtonUIPart>();
        part.canvasGroup = go.AddComponent<CanvasGroup>();
        part.normalPos = normal.transform;
        part.polygonPos = polygon.transform;

        part.AdjustPositionForPolygon(true);
        _host.StepSeconds(0.25f);
        // Half way through, the button must have left 100 and not yet reached 300.
        Assert.InRange(go.transform.position.Y, 101f, 299f);
        // Turns round in mid-move. The new move must finish at 100 within its own half second
        // (0.55 leaves a small margin), which fails if the first move still pulls towards 300.
        part.AdjustPositionForPolygon(false);
        _host.StepSeconds(0.55f);
        Assert.Equal(100f, go.transform.position.Y, 2);

        part.AdjustPositionForPolygon(true);
        _host.StepSeconds(0.55f);
        Assert.Equal(300f, go.transform.position.Y, 2);
    }
}
