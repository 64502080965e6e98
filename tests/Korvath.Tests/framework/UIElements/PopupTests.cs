/*
 * Checks the life cycle of Popup: its states, events, animation times, delayed showing and the
 * static report that tells whether a popup is shown. MakePopup builds a popup with overlay and
 * content, and the tests then advance the host to let animations and delays run. Several tests set
 * the time scale to zero to separate real time from game time. State changes as soon as Show or
 * Hide is called, while the closing events and the deactivation of the content come later.
 */
using Korvath.Engine;
using Korvath.Engine.Haptics;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace Korvath.Tests.framework.UIElements;

public sealed class PopupTests
{
    private static Popup MakePopup(Canvas canvas, string name = "popup")
    {
        var root = UiFixture.Rect(name, canvas, Vector2.Zero, new Vector2(800, 1200));
        var overlay = UiFixture.Rect("overlay", root, Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<Image>();
        var content = UiFixture.Rect("content", root, Vector2.Zero, new Vector2(600, 400));
        content.gameObject.AddComponent<Image>();
        // Fields are set before the popup wakes, as a scene file would.
        root.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<Popup>();
        popup.overlay = overlay;
        popup.popupContent = content;
        root.gameObject.SetActive(true);
        return popup;
    }

    [Fact]
    public void A_popup_shows_and_hides_with_its_timings_while_the_game_is_paused()
    {
        using var host = EngineHost.Create();
        var popup = MakePopup(UiFixture.Canvas());
        var log = new List<string>();
        // The timestamp uses unscaled time because scaled time stands still in this test.
        popup.onWillShow.AddListener(() => log.Add("willShow@" + Time.unscaledTime.ToString("0.00")));
        popup.onDidShow.AddListener(() => log.Add("didShow@" + Time.unscaledTime.ToString("0.00")));
        popup.onWillHide.AddListener(() => log.Add("willHide"));
        popup.onDidHide.AddListener(() => log.Add("didHide"));
        Time.timeScale = 0f;
        host.StepFrames(3);
        Assert.False(popup.popupContent!.gameObject.activeSelf);

        float shownAt = Time.unscaledTime;
        popup.Show();
        Assert.Equal(Popup.State.Showing, popup.state);
        Assert.True(popup.popupContent.gameObject.activeSelf);
        Assert.True(popup.overlay!.gameObject.activeSelf);
        host.RunUntil(() => log.Exists(l => l.StartsWith("didShow", StringComparison.Ordinal)), 120);
        float didShowAfter = Time.unscaledTime - shownAt;
        // The show animation lasts about half a second; the margin is there because the condition
        // is checked between frames, so the reading can land slightly off.
        Assert.InRange(didShowAfter, 0.49f, 0.52f);
        Assert.Equal(1, Haptics.CountOf(HapticPreset.Selection));
        Assert.Equal(Vector3.One, popup.popupContent.transform.localScale);
        Assert.Equal(0.4f, popup.overlay.color.a, 3);

        float hiddenAt = Time.unscaledTime;
        popup.Hide();
        // Hidden is reported at once, although the content is only found inactive after didHide,
        // about 0.35 seconds later.
        Assert.Equal(Popup.State.Hidden, popup.state);
        host.RunUntil(() => log.Contains("didHide"), 120);
        Assert.InRange(Time.unscaledTime - hiddenAt, 0.34f, 0.37f);
        Assert.False(popup.popupContent.gameObject.activeSelf);
        Assert.False(popup.overlay.gameObject.activeSelf);
        // Splitting at '@' strips the timestamps, and entries without one pass through unchanged,
        // so only the order is compared.
        Assert.Equal(["willShow", "didShow", "willHide", "didHide"], log.ConvertAll(l => l.Split('@')[0]));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Show_on_a_showing_popup_and_hide_on_a_hidden_or_locked_one_do_nothing()
    {
        using var host = EngineHost.Create();
        var popup = MakePopup(UiFixture.Canvas());
        int willShow = 0, willHide = 0;
        popup.onWillShow.AddListener(() => willShow++);
        popup.onWillHide.AddListener(() => willHide++);

        // Hiding a popup that was never shown must not raise willHide, which the zero count at the
        // end covers together with the locked attempts.
        popup.Hide();
        popup.Show();
        popup.Show();
        // One second outlasts the show animation, so the lock is tried on a fully shown popup.
        host.StepSeconds(1f);
        popup.closeLock = true;
        popup.Hide();
        popup.CloseButtonClick();
        host.StepSeconds(1f);

        Assert.Equal(1, willShow);
        Assert.Equal(0, willHide);
        Assert.Equal(Popup.State.Showing, popup.state);
        Assert.True(popup.popupContent!.gameObject.activeSelf);
    }

    [Fact]
    public void Any_popup_hidden_reports_false_although_another_is_still_shown()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var reports = new List<bool>();
        Action<bool> listener = reports.Add;
        // Subscribed before the popups exist, because each one already reports false when it is
        // set up.
        Popup.OnIsAnyPopupShown += listener;
        try
        {
            var first = MakePopup(canvas, "first");
            var second = MakePopup(canvas, "second");
            Assert.Equal([false, false], reports);

            first.Show();
            second.Show();
            host.StepSeconds(1f);
            first.Hide();
            host.StepSeconds(1f);

            // Two false from creation, two true from the shows, then one false from hiding the
            // first, even though the second is still showing. Listeners therefore learn about the
            // latest change, not about all popups together.
            Assert.Equal([false, false, true, true, false], reports);
            Assert.Equal(Popup.State.Showing, second.state);
        }
        finally
        {
            // The event is static and outlives the host, so a listener left behind would also be
            // called by popups of later tests.
            Popup.OnIsAnyPopupShown -= listener;
        }
    }

    [Fact]
    public void A_delayed_show_on_game_time_waits_for_time_to_run_while_one_on_real_time_does_not()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var gameTimed = MakePopup(canvas, "game");
        var realTimed = MakePopup(canvas, "real");
        Time.timeScale = 0f;

        gameTimed.ShowMainThread(1f);
        realTimed.Show(1f);
        // The steps of 0.9 and 0.2 seconds bracket the one-second delay: hidden at 0.9, showing at
        // 1.1.
        host.StepSeconds(0.9f);
        Assert.Equal(Popup.State.Hidden, realTimed.state);
        host.StepSeconds(0.2f);
        Assert.Equal(Popup.State.Showing, realTimed.state);
        // By now 3.1 real seconds have passed, yet the popup on game time has not counted any of
        // them.
        host.StepSeconds(2f);
        Assert.Equal(Popup.State.Hidden, gameTimed.state);

        Time.timeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.Equal(Popup.State.Showing, gameTimed.state);
    }

    [Fact]
    public void A_negative_real_time_delay_is_refused()
    {
        using var host = EngineHost.Create();
        var popup = MakePopup(UiFixture.Canvas());
        Assert.Throws<ArgumentOutOfRangeException>(() => popup.Show(-1f));
    }

    [Fact]
    public void A_popup_without_content_logs_an_error_and_ignores_show_and_hide()
    {
        using var host = EngineHost.Create();
        // Announced before the popup is created, so the error is expected from the moment the
        // component is added.
        host.Log.ExpectError("has no content");
        var popup = new GameObject("empty").AddComponent<Popup>();
        popup.Show();
        popup.Hide();
        host.Step();
        Assert.Equal(Popup.State.Hidden, popup.state);
    }
}
