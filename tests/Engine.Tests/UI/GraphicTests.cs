/*
 * Checks how an image gets its final colour and its pointer hits from what surrounds it: alpha
 * groups above it, a mask over it and a button on the same object. xUnit makes a new instance, and
 * so a new engine host, for each test. The UiKit calls take no host argument, so the host field
 * has to be set before they run. Positions are offsets from the screen centre, pixel (540, 960).
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class GraphicTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Canvas_group_alpha_multiplies_down_until_a_group_ignores_its_parents()
    {
        var canvas = UiKit.Canvas();
        var outer = UiKit.Rect("outer", canvas, Vector2.Zero, new Vector2(100, 100));
        outer.With<CanvasGroup>().alpha = 0.5f;
        var inner = UiKit.Rect("inner", outer, Vector2.Zero, new Vector2(100, 100));
        var innerGroup = inner.With<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var image = inner.With<Image>();
        image.color = new Color(1, 1, 1, 0.8f);

        // Own alpha times both groups: 0.8 x 0.5 x 0.5 = 0.2. Once the inner group ignores its
        // parents, the outer 0.5 drops out and 0.8 x 0.5 = 0.4 is left.
        Assert.Equal(0.2f, image.drawColor.a, 4);
        innerGroup.ignoreParentGroups = true;
        Assert.Equal(0.4f, image.drawColor.a, 4);
    }

    [Fact]
    public void A_rect_mask_clips_pointer_hits_on_its_children()
    {
        UiKit.Events();
        var canvas = UiKit.Canvas();
        var mask = UiKit.Rect("mask", canvas, Vector2.Zero, new Vector2(200, 200));
        mask.With<RectMask2D>();
        var child = UiKit.Rect("child", mask, new Vector2(150, 0), new Vector2(200, 100));
        child.With<Image>();
        var results = new List<RaycastResult>();

        // The mask spans x 440 to 640 and the child 590 to 790, so x 620 lies in both and x 690
        // only in the child.
        EventSystem.current!.RaycastAll(new PointerEventData(0) { position = new Vector2(540 + 80, 960) }, results);
        Assert.Single(results);
        EventSystem.current!.RaycastAll(new PointerEventData(0) { position = new Vector2(540 + 150, 960) }, results);
        Assert.Empty(results); // on the child, outside the mask
    }

    [Fact]
    public void A_button_added_before_its_image_tints_that_image_when_pressed()
    {
        UiKit.Events();
        var canvas = UiKit.Canvas();
        var rt = UiKit.Rect("b", canvas, Vector2.Zero, new Vector2(100, 100));
        var button = rt.With<Button>();
        var image = rt.With<Image>();
        _host.Input.PressTouch(0, new Vector2(540, 960));
        // The press takes effect in this frame, and the tint shows in drawColor.
        _host.Step();
        Assert.Equal(button.colors.pressedColor.r, image.drawColor.r, 4);
        _host.Input.ReleaseTouch(0);
        _host.Step();
    }
}
