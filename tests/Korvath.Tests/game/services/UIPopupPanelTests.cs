/*
 * Checks the open and close animations of three UI building blocks and what they do to touches
 * meanwhile. Popups animate even with the time scale at 0, while panels fade on game time and
 * stand still in a pause. HUD parts start shown and keep blocking touches until their fade-out
 * ends, whereas a panel lets go at once when closed during a pause. The helpers build each element
 * by hand, and the tests step the host past or partway through an animation to look at the state
 * there.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;

namespace Korvath.Tests.game.services;

public sealed class UIPopupPanelTests
{
    /// <summary>
    /// The body starts inactive, as a closed popup's does, so that Open has to switch it on. The
    /// tests' waits are chosen around the 0.3 second duration set here.
    /// </summary>
    private static UIPopup MakePopup(Canvas canvas, bool withOverlay)
    {
        var root = UiFixture.Rect("popup", canvas, Vector2.Zero, new Vector2(800, 1200));
        var body = UiFixture.Rect("body", root, Vector2.Zero, new Vector2(600, 400));
        body.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<UIPopup>();
        popup.jumpingContent = body.gameObject;
        popup.duration = 0.3f;
        popup.hasOverlay = withOverlay;
        if (withOverlay)
        {
            popup.overlay = UiFixture.Rect("overlay", root, Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<Image>();
            popup.overlay.gameObject.SetActive(false);
        }
        return popup;
    }

    /// <summary>
    /// Counts by clip name on the headless backend, so it only works for hosts created with that
    /// backend.
    /// </summary>
    private static int ExitClicks(HeadlessAudioBackend audio) => audio.Started.Count(v => v.ClipName == "ExitClick");

    [Fact]
    public void A_popup_opens_and_closes_while_the_game_is_paused()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        var popup = MakePopup(UiFixture.Canvas(), withOverlay: true);
        Time.timeScale = 0f;

        popup.Open();
        Assert.True(popup.isOpened);
        // 0.35 seconds is just over the 0.3 second duration, so the animation must be finished
        // although the time scale is 0.
        host.StepSeconds(0.35f);
        Assert.Equal(Vector3.One, popup.jumpingContent!.transform.localScale);
        Assert.Equal(0.5f, popup.overlay!.color.a, 3);

        popup.Close();
        Assert.False(popup.isOpened);
        Assert.Equal(1, ExitClicks(audio));
        host.StepSeconds(0.35f);
        Assert.False(popup.jumpingContent.activeSelf);
        Assert.False(popup.overlay.gameObject.activeSelf);
    }

    [Fact]
    public void Opening_an_open_popup_does_nothing_and_one_without_an_overlay_closes_silently()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        var popup = MakePopup(UiFixture.Canvas(), withOverlay: false);
        popup.Open();
        // Stops halfway through the 0.3 second opening, where a restart would be visible as a drop
        // in scale.
        host.StepSeconds(0.15f);
        float halfway = popup.jumpingContent!.transform.localScale.X;
        popup.Open();
        host.Step();
        // If the second Open restarted the animation, the scale one frame later would be below the
        // halfway value.
        Assert.True(popup.jumpingContent.transform.localScale.X >= halfway);

        host.StepSeconds(0.5f);
        popup.Close();
        host.StepSeconds(0.5f);
        Assert.Equal(0, ExitClicks(audio));
        Assert.False(popup.jumpingContent.activeSelf);
    }

    [Fact]
    public void Reopening_during_the_close_grows_the_body_again_and_the_overlay_stays()
    {
        using var host = EngineHost.Create();
        var popup = MakePopup(UiFixture.Canvas(), withOverlay: true);
        popup.Open();
        host.StepSeconds(0.5f);
        popup.Close();
        // Reopens at half of the 0.3 second close. The 0.6 seconds that follow outlast both
        // animations, so a leftover end of the abandoned close would have hidden the body or the
        // overlay by then.
        host.StepSeconds(0.15f);
        popup.Open();
        host.StepSeconds(0.6f);
        Assert.True(popup.jumpingContent!.activeSelf);
        Assert.Equal(Vector3.One, popup.jumpingContent.transform.localScale);
        Assert.True(popup.overlay!.gameObject.activeSelf);
    }

    /// <summary>
    /// The content is a child of its own, so the panel can switch it off while the object carrying
    /// the component and the canvas group stays active.
    /// </summary>
    private static UIPanel MakePanel()
    {
        var go = new GameObject("panel");
        var content = new GameObject("content");
        content.transform.SetParent(go.transform);
        var panel = go.AddComponent<UIPanel>();
        panel.closingObj = content;
        panel.canvasGroup = go.AddComponent<CanvasGroup>();
        return panel;
    }

    [Fact]
    public void A_panel_starts_closed_fades_on_game_time_and_is_interactable_only_once_faded_in()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        var panel = MakePanel();
        int opened = 0, closed = 0;
        panel.onOpen = () => opened++;
        panel.onClose = () => closed++;
        // The panel is brought to its closed state without any call to Close, so this step has to
        // come before the checks.
        host.Step();
        Assert.False(panel.closingObj!.activeSelf);
        Assert.Equal(0f, panel.canvasGroup!.alpha);

        panel.Open();
        // The repeated Open must not raise onOpen again, hence the count of 1.
        panel.Open();
        Assert.Equal(1, opened);
        Assert.True(panel.closingObj.activeSelf);
        Assert.True(panel.canvasGroup.blocksRaycasts);
        Time.timeScale = 0f;
        // Two seconds would be ample for the fade, yet alpha stays at 0 because game time is
        // stopped. Touches are already caught by now, but the controls do not react until the fade
        // is complete.
        host.StepSeconds(2f);
        Assert.Equal(0f, panel.canvasGroup.alpha);
        Assert.False(panel.canvasGroup.interactable);
        Time.timeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.Equal(1f, panel.canvasGroup.alpha);
        Assert.True(panel.canvasGroup.interactable);

        panel.Close();
        Assert.Equal(1, closed);
        // Closing turns interaction off and raises onClose at once; the content and the touch
        // blocking go only after the fade.
        Assert.False(panel.canvasGroup.interactable);
        Assert.Equal(1, ExitClicks(audio));
        host.StepSeconds(1.1f);
        Assert.False(panel.closingObj.activeSelf);
        Assert.False(panel.canvasGroup.blocksRaycasts);
    }

    [Fact]
    public void A_panel_closed_while_the_game_is_paused_stops_catching_touches_at_once()
    {
        using var host = EngineHost.Create();
        var panel = MakePanel();
        host.Step();
        panel.Open();
        host.StepSeconds(1.1f);
        Assert.True(panel.canvasGroup!.blocksRaycasts);

        Time.timeScale = 0f;
        panel.Close();
        host.StepSeconds(2f);
        // The fade waits for game time; the popup under the panel can be tapped meanwhile.
        Assert.Equal(1f, panel.canvasGroup.alpha);
        Assert.False(panel.canvasGroup.blocksRaycasts);
        Time.timeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.False(panel.closingObj!.activeSelf);

        panel.Open();
        // Reopening must restore the blocking that the paused close took away, without waiting for
        // a step.
        Assert.True(panel.canvasGroup.blocksRaycasts);
    }

    [Fact]
    public void A_HUD_part_starts_shown_and_stops_catching_touches_only_when_its_fade_ends()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("part");
        var part = go.AddComponent<UIPart>();
        part.canvasGroup = go.AddComponent<CanvasGroup>();
        // Asking for a part that is already shown must leave its alpha at 1 and not fade it in
        // again from 0.
        part.SetActivateWithFade(true);
        Assert.Equal(1f, part.canvasGroup.alpha);

        part.Close();
        Assert.False(part.canvasGroup.interactable);
        // Buttons stop reacting immediately, but touches are still caught and do not reach what
        // lies beneath until the fade is over.
        Assert.True(part.canvasGroup.blocksRaycasts);
        host.StepSeconds(0.6f);
        Assert.False(part.canvasGroup.blocksRaycasts);
        Assert.Equal(0f, part.canvasGroup.alpha);

        part.Open();
        host.StepSeconds(0.6f);
        Assert.True(part.canvasGroup.interactable);
        Assert.True(part.canvasGroup.blocksRaycasts);
    }
}
