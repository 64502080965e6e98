/*
 * Presses F5 on the simulated keyboard, checks the popup that the SamplePopupKey component then
 * holds, and closes it by touching its close button.
 */
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace Korvath.Tests.framework.UIElements;

public sealed class SamplePopupKeyTests
{
    [Fact]
    public void F5_shows_the_sample_popup_with_a_coin_icon_in_its_text_and_its_button_closes_it()
    {
        using var host = EngineHost.Create();
        UiFixture.Canvas();
        var key = new GameObject("debug").AddComponent<SamplePopupKey>();

        host.Input.KeyDown(KeyCode.F5);
        host.Step();
        host.Input.KeyUp(KeyCode.F5);
        Assert.NotNull(key.popup);
        Assert.Equal(Popup.State.Showing, key.popup!.state);
        // Waits past the half-second show animation, so the close button's corners are measured at
        // their final size.
        host.StepSeconds(0.6f);
        var text = key.popup.popupContent!.GetComponentInChildren<Text>()!;
        Assert.Contains(text.runs, r => r.SpriteName == "Coin");

        var close = key.popup.closeButton!;
        var at = UiFixture.Center(close.GetComponent<RectTransform>()!);
        host.Input.PressTouch(0, at);
        host.Step();
        host.Input.ReleaseTouch(0, at);
        host.Step();
        Assert.Equal(Popup.State.Hidden, key.popup.state);
        // The state is already Hidden after the release, but the content stays active until the
        // hide animation has finished.
        host.StepSeconds(0.5f);
        Assert.False(key.popup.popupContent.gameObject.activeSelf);
    }
}
