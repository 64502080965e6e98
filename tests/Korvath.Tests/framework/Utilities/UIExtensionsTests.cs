/*
 * Checks the pointer queries of UIExtensions with a simulated mouse over a small canvas.
 * IsPointerOverObject is true for the topmost object, but also for any object when nothing is hit,
 * so the first two tests ask IsPointerOverUIObject as well to tell these cases apart. The last
 * test measures that repeated questions allocate no memory.
 */
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Testing;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Utilities.Extensions;

namespace Korvath.Tests.framework.Utilities;

public sealed class UIExtensionsTests
{
    // A back panel on the left half, a front button over its middle, and the pointer moved to a spot.
    [Theory]
    [InlineData("button", "front", true)]
    [InlineData("button", "back", false)]
    [InlineData("back only", "back", true)]
    [InlineData("back only", "front", false)]
    [InlineData("nothing", "back", true)]
    [InlineData("nothing", "front", true)]
    public void The_pointer_is_over_an_object_when_it_is_on_top_or_nothing_is_hit(string spot, string asked, bool expected)
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        RectTransform back = UiFixture.Rect("back", canvas, new Vector2(-270, 0), new Vector2(540, 1920));
        back.gameObject.AddComponent<Image>();
        // The front is a child of the back, yet a hit on it must not count as a hit on its parent.
        RectTransform front = UiFixture.Rect("front", back, Vector2.Zero, new Vector2(200, 200));
        front.gameObject.AddComponent<Image>();
        host.Step();

        // 400 units up clears the front, which reaches only 100 from its centre, and stays inside
        // the 1920-high back. The last spot lies right of the back, whose edge is the canvas
        // centre.
        Vector2 at = spot switch
        {
            "button" => UiFixture.Center(front),
            "back only" => UiFixture.Center(front) + new Vector2(0, 400),
            _ => new Vector2(900, 960),
        };
        host.Input.SetMouse(at);
        host.Step();

        GameObject target = asked == "front" ? front.gameObject : back.gameObject;
        Assert.Equal(expected, UIExtensions.IsPointerOverObject(target));
        // The overload taking a Transform must agree with the one taking a GameObject.
        Assert.Equal(expected, UIExtensions.IsPointerOverObject(target.transform));
        Assert.Equal(spot != "nothing", UIExtensions.IsPointerOverUIObject());
    }

    [Fact]
    public void Without_an_event_system_nothing_is_under_the_pointer()
    {
        using var host = EngineHost.Create();
        // No canvas is built here, so the rule for "nothing hit" applies and an arbitrary object
        // gets true.
        Assert.True(UIExtensions.IsPointerOverObject(new GameObject("any")));
        Assert.False(UIExtensions.IsPointerOverUIObject());
    }

    [Fact]
    public void Asking_every_frame_allocates_nothing()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        RectTransform panel = UiFixture.Rect("panel", canvas, Vector2.Zero, new Vector2(400, 400));
        panel.gameObject.AddComponent<Image>();
        host.Input.SetMouse(UiFixture.Center(panel));
        host.Step();
        // Asks once before measuring, so that one-time setup falls outside the window.
        UIExtensions.IsPointerOverObject(panel.gameObject);

        // The lambda and its captured variable exist before Measure starts, so they are not
        // counted. A hundred calls make even a small allocation per call show up.
        AllocationWindow.Result asking = AllocationWindow.Measure(() =>
        {
            for (int i = 0; i < 100; i++)
                Assert.True(UIExtensions.IsPointerOverObject(panel.gameObject));
        });
        Assert.True(asking.Bytes == 0, "100 questions: " + asking);
    }
}
