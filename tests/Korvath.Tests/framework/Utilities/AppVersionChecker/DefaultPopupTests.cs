/*
 * Builds an update popup by hand, fills it through its setters and opens it while the time scale
 * is zero. The body's final scale shows that the opening animation still reaches full size when
 * game time stands still.
 */
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;
using OlvoStudio.Utilities.AppVersionChecker;

namespace Korvath.Tests.Framework.Utilities.AppVersionChecker;

public sealed class DefaultPopupTests
{
    [Fact]
    public void The_update_popup_writes_its_labels_hides_its_close_button_and_grows_in_while_paused()
    {
        using var host = EngineHost.Create();
        var root = new GameObject("update popup");
        var popup = root.AddComponent<DefaultPopup>();
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        // The parts are assigned before the setters run, because the setters write into them.
        popup.jumpingContent = body;
        popup.title = new GameObject("title").AddComponent<Text>();
        popup.description = new GameObject("description").AddComponent<Text>();
        popup.closeButton = new GameObject("close").AddComponent<AnimatedButton>();

        popup.SetTitle("New boats");
        popup.SetDescription("Update now");
        popup.SetCloseButtonVisible(false);
        // Stopped before Open, so growth driven by scaled time would never get anywhere.
        Time.timeScale = 0f;
        popup.Open();
        // The extra 0.1 seconds lets the animation pass its end before the scale is read.
        host.StepSeconds(popup.duration + 0.1f);

        Assert.Equal("New boats", popup.title.text);
        Assert.Equal("Update now", popup.description.text);
        Assert.False(popup.closeButton.gameObject.activeSelf);
        Assert.True(popup.IsOpen);
        Assert.True(Vector3.Distance(Vector3.One, body.transform.localScale) < 1e-3f);
    }
}
