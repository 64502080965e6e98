/*
 * Checks the arithmetic that links anchors, pivot, offsets and canvas scale to screen pixels. Most
 * tests place a rectangle with UiKit, change one property, and read the result back through
 * another, such as world corners, transform position or anchored position. The screen is 1080 x
 * 1920 unless a test resizes it, which gives a canvas scale of 1, so canvas units and pixels can
 * be compared directly. The canvas scaler tests resize the screen and step the host before reading
 * the scale.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pivot point lies at the anchor plus anchoredPosition, and the size is the anchor span
    /// plus sizeDelta. In the first row the anchor is (0, 1920), the pivot lands on (20, 1890), and
    /// 200 x 100 hangs right and down from it. In the third the anchors span the screen, so -40
    /// leaves 1040 x 1880 with a margin of 20 all round.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, float, float, float, float> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world corners xMin, yMin, xMax, yMax (screen 1080 x 1920)
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 100), 20, 1790, 220, 1890 },
        { new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 50), new(100, 100), 490, 50, 590, 150 },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -40), 20, 20, 1060, 1900 },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(0, 200), 0, 10, 1080, 210 },
        { new(1, 1), new(1, 1), new(1, 1), new(-5, -5), new(50, 60), 1025, 1855, 1075, 1915 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_corners_in_screen_pixels(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta,
        float xMin, float yMin, float xMax, float yMax)
    {
        var canvas = UiKit.Canvas();
        var rt = UiKit.Rect("e", canvas, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchored;

        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(new Vector3(xMin, yMin, 0), c[0]); // bottom-left
        Assert.Equal(new Vector3(xMin, yMax, 0), c[1]); // top-left
        Assert.Equal(new Vector3(xMax, yMax, 0), c[2]); // top-right
        Assert.Equal(new Vector3(xMax, yMin, 0), c[3]); // bottom-right
        // The transform sits at the pivot, not at the centre or a corner. For the second row that
        // is x = 490 + 100 x 0.5 = 540 and y = 50.
        var pivotPoint = new Vector2(xMin + (xMax - xMin) * pivot.X, yMin + (yMax - yMin) * pivot.Y);
        Assert.Equal(pivotPoint, new Vector2(rt.transform.position.X, rt.transform.position.Y));
    }

    [Fact]
    public void Writing_the_transform_position_moves_the_anchored_position_and_back()
    {
        var canvas = UiKit.Canvas();
        var rt = UiKit.Rect("e", canvas, Vector2.Zero, new Vector2(100, 100), new Vector2(0, 0));
        // The anchor is the canvas's bottom-left corner, at world (0, 0), so world and anchored
        // positions are the same numbers.
        rt.transform.position = new Vector3(300, 400, 0);
        Assert.Equal(new Vector2(300, 400), rt.anchoredPosition);

        rt.anchoredPosition = new Vector2(10, 20);
        Assert.Equal(new Vector3(10, 20, 0), rt.transform.position);
    }

    [Fact]
    public void A_rectangle_added_to_a_placed_object_keeps_its_screen_position()
    {
        var canvas = UiKit.Canvas();
        var go = new GameObject("placed");
        go.transform.position = new Vector3(100, 200, 0);
        go.transform.SetParent(canvas.transform); // keeps the world position
        // Adding the rectangle must work out an anchored position from where the object already
        // is. The new anchors are at the canvas centre, so world (100, 200) becomes (-440, -760).
        var rt = go.AddComponent<RectTransform>();
        Assert.Equal(new Vector3(100, 200, 0), go.transform.position);
        Assert.Equal(new Vector2(100 - 540, 200 - 960), rt.anchoredPosition);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_size_and_keeps_its_anchored_position()
    {
        var canvas = UiKit.Canvas();
        var parent = UiKit.Rect("parent", canvas, Vector2.Zero, new Vector2(400, 300));
        var child = UiKit.Stretch("child", parent);
        child.sizeDelta = new Vector2(-20, -20);
        var corner = UiKit.Rect("corner", parent, new Vector2(5, -5), new Vector2(10, 10), new Vector2(0, 1));

        // Only the size changes, and the centre stays at (540, 960). The child keeps its
        // sizeDelta, so it becomes 600 - 20 by 500 - 20. The corner keeps its offset from the
        // parent's top-left corner, which has moved to (240, 1210).
        parent.sizeDelta = new Vector2(600, 500);

        Assert.Equal(new Vector2(580, 480), child.rect.size);
        Assert.Equal(new Vector2(5, -5), corner.anchoredPosition);
        Assert.Equal(new Vector3(540 - 300 + 5, 960 + 250 - 5, 0), corner.transform.position);
    }

    [Fact]
    public void Size_with_current_anchors_and_offsets_edit_the_same_rectangle()
    {
        var canvas = UiKit.Canvas();
        var parent = UiKit.Rect("parent", canvas, Vector2.Zero, new Vector2(400, 300));
        var rt = UiKit.Stretch("child", parent);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, rt.rect.width);
        // The anchors stay stretched over the 400 wide parent, so a width of 100 has to be stored
        // as 100 - 400 = -300.
        Assert.Equal(new Vector2(-300, 0), rt.sizeDelta);

        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // Offsets are measured inwards from the parent's edges: 400 - 10 - 30 = 360 and 300 - 20 -
        // 40 = 240. Reading offsetMin afterwards shows that writing offsetMax did not disturb it.
        Assert.Equal(new Vector2(360, 240), rt.rect.size);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f, 100f, 10f, 110f)]
    [InlineData(RectTransform.Edge.Right, 10f, 100f, 290f, 390f)]
    public void Inset_from_a_parent_edge_places_a_fixed_size_along_that_edge(RectTransform.Edge edge, float inset, float size, float xMin, float xMax)
    {
        var canvas = UiKit.Canvas();
        var parent = UiKit.Rect("parent", canvas, Vector2.Zero, new Vector2(400, 300), Vector2.Zero);
        // With pivot and position at zero the parent covers x 0 to 400, so world x equals the
        // distance from its left edge. The right inset then gives 400 - 10 = 390 as the far side
        // and 390 - 100 = 290 as the near one.
        parent.pivot = Vector2.Zero;
        parent.anchoredPosition = Vector2.Zero;
        var rt = UiKit.Rect("child", parent, Vector2.Zero, new Vector2(50, 50));
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(xMin, c[0].X, 3);
        Assert.Equal(xMax, c[2].X, 3);
    }

    /// <summary>
    /// A match of 0 uses the width ratio to 1080, and 1 uses the height ratio to 1920. In the last
    /// row the ratios are 2 and 1, and blending their logarithms half and half gives the square
    /// root of 2, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void Canvas_scaler_blends_width_and_height_in_log_space(int w, int h, float match, float scale)
    {
        var canvas = UiKit.Canvas();
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        Screen.SetSize(w, h);
        _host.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        var root = canvas.GetComponent<RectTransform>()!;
        Assert.Equal(w / scale, root.rect.width, 2);
        // An element in the top-right corner is at the top-right pixel whatever the scale.
        var corner = UiKit.Rect("corner", canvas, Vector2.Zero, new Vector2(10, 10), Vector2.One);
        Assert.Equal(w, corner.transform.position.X, 2);
        Assert.Equal(h, corner.transform.position.Y, 2);
    }

    /// <summary>
    /// The smaller of the two ratios wins, so the reference fits on both axes. For 1280 x 720 they
    /// are 1.185 and 0.375, so the scale is 0.375 and the root becomes about 3413 x 1920 units.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(360, 640, 0.33333334f)]
    [InlineData(720, 1080, 0.5625f)]
    [InlineData(1080, 2400, 1f)]
    public void An_expanding_canvas_scaler_fits_the_whole_reference_inside_any_window(int w, int h, float scale)
    {
        var canvas = UiKit.Canvas();
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        Screen.SetSize(w, h);
        _host.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        var root = canvas.GetComponent<RectTransform>()!;
        // The margin of 0.01 absorbs float rounding on the axis that fits exactly.
        Assert.True(root.rect.width >= 1080f - 0.01f && root.rect.height >= 1920f - 0.01f, root.rect.ToString());
    }

    [Fact]
    public void Screen_point_helpers_work_with_a_null_camera_on_an_overlay_canvas()
    {
        var canvas = UiKit.Canvas();
        // Centred on (100, 100), the rectangle covers x 0 to 200 and y 50 to 150. Local points are
        // measured from the pivot, so that centre maps to zero.
        var rt = UiKit.Rect("e", canvas, new Vector2(100, 100), new Vector2(200, 100), Vector2.Zero);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(150, 120), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(250, 120), null));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(100, 100), null, out var local));
        Assert.Equal(Vector2.Zero, local);
        Assert.Equal(new Vector2(7, 8), RectTransformUtility.WorldToScreenPoint(null, new Vector3(7, 8, 3)));
    }

    [Fact]
    public void A_clone_under_a_new_parent_keeps_its_anchored_position()
    {
        var template = Prefabs.CreateHidden("template");
        var trt = template.AddComponent<RectTransform>();
        trt.anchorMin = trt.anchorMax = new Vector2(0, 1);
        trt.sizeDelta = new Vector2(50, 50);
        trt.anchoredPosition = new Vector2(20, -20);
        var canvas = UiKit.Canvas();

        // The anchored values are carried over, not the world position. Under the canvas they
        // count from its top-left corner, which gives (20, 1920 - 20).
        var clone = EngineObject.Instantiate(template, canvas.transform);
        clone.SetActive(true);
        var rt = clone.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(20, -20), rt.anchoredPosition);
        Assert.Equal(new Vector3(20, 1900, 0), clone.transform.position);
    }
}
