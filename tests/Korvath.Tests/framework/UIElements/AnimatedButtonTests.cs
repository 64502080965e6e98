/*
 * Drives an AnimatedButton with simulated touches and checks the order of its callbacks and where
 * its face sits. Make builds the button and routes three callbacks into one list, so a test can
 * compare the whole sequence at once. Input only takes effect when the host is stepped, so tests
 * alternate between changing the touch and stepping, and then read the log.
 */
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace Korvath.Tests.framework.UIElements;

public sealed class AnimatedButtonTests
{
    private sealed class Fixture
    {
        public required AnimatedButton Button { get; init; }
        public required RectTransform Face { get; init; }
        public required RectTransform Background { get; init; }
        public List<string> Log { get; } = [];
    }

    private static Fixture Make(EngineHost host)
    {
        var canvas = UiFixture.Canvas();
        var root = UiFixture.Rect("button", canvas, Vector2.Zero, new Vector2(300, 120));
        root.gameObject.AddComponent<Image>();
        var bg = UiFixture.Rect("bg", root, new Vector2(0, -10), new Vector2(300, 120));
        // The face rests 20 units above the background; with equal positions the check that a
        // press lowers the face would pass without any movement.
        var face = UiFixture.Rect("face", root, new Vector2(0, 10), new Vector2(300, 120));
        var faceImage = face.gameObject.AddComponent<Image>();
        var button = root.gameObject.AddComponent<AnimatedButton>();
        button.buttonRectTransform = face;
        button.bgRectTransform = bg;
        button.buttonImage = faceImage;
        var fixture = new Fixture { Button = button, Face = face, Background = bg };
        button.onClick.AddListener(() => fixture.Log.Add("click"));
        button.onClickedButton = () => fixture.Log.Add("pressed");
        button.onReleasedButton = () => fixture.Log.Add("released");
        // Frames run before the caller records the rest position or sends a touch.
        host.StepFrames(3);
        return fixture;
    }

    [Fact]
    public void A_touch_released_inside_clicks_once_and_the_face_returns()
    {
        using var host = EngineHost.Create();
        var f = Make(host);
        var at = UiFixture.Center(f.Button.GetComponent<RectTransform>()!);
        Vector3 rest = f.Face.transform.localPosition;

        host.Input.PressTouch(0, at);
        host.Step();
        // Local positions can be compared directly because face and background share the same
        // parent.
        Assert.Equal(f.Background.transform.localPosition, f.Face.transform.localPosition);
        host.StepFrames(5);
        Assert.Empty(f.Log.FindAll(l => l == "click"));
        host.Input.ReleaseTouch(0, at + new Vector2(20, 0));
        host.StepFrames(2);

        Assert.Equal(["pressed", "released", "click"], f.Log);
        Assert.Equal(rest, f.Face.transform.localPosition);
    }

    [Fact]
    public void Dragging_out_releases_at_once_and_lifting_later_reports_nothing()
    {
        using var host = EngineHost.Create();
        var f = Make(host);
        var at = UiFixture.Center(f.Button.GetComponent<RectTransform>()!);

        host.Input.PressTouch(0, at);
        host.Step();
        // The button is 300 wide, so 400 from its centre is well outside, while the 20 used in the
        // click test stays inside the half-width of 150.
        host.Input.MoveTouch(0, at + new Vector2(400, 0));
        host.Step();
        Assert.Equal(["pressed", "released"], f.Log);
        // Coming back inside before lifting proves that re-entry neither presses again nor turns
        // the lift into a click.
        host.Input.MoveTouch(0, at);
        host.Step();
        host.Input.ReleaseTouch(0, at);
        host.StepFrames(2);

        Assert.Equal(["pressed", "released"], f.Log);
    }

    [Fact]
    public void A_face_showing_the_disabled_sprite_ignores_presses_while_the_flag_alone_does_not()
    {
        using var host = EngineHost.Create();
        var f = Make(host);
        var texture = new Texture2D(4, 4);
        f.Button.enabledSprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f));
        f.Button.disabledSprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f));
        var at = UiFixture.Center(f.Button.GetComponent<RectTransform>()!);

        f.Button.SetButton(false);
        Tap(host, at);
        Assert.Empty(f.Log);

        f.Button.SetButton(true);
        // Set after SetButton(true), so the face shows the enabled sprite while the flag says
        // false; the full sequence still has to appear.
        f.Button.Enabled = false;
        Tap(host, at);
        Assert.Equal(["pressed", "released", "click"], f.Log);
    }

    /// <summary>
    /// Press and release get separate frames, so the button sees the touch go down before it goes
    /// up.
    /// </summary>
    private static void Tap(EngineHost host, Vector2 at)
    {
        host.Input.PressTouch(0, at);
        host.Step();
        host.Input.ReleaseTouch(0, at);
        host.StepFrames(2);
    }
}
