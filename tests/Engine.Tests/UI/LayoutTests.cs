/*
 * Checks where layout groups put their children and how fitters size a rectangle to its content.
 * Each test builds a small tree under a fresh canvas, then lets layout run in one of three ways: a
 * host step, a forced rebuild of the root, or direct calls on the group. Results are read back
 * from the children's anchored positions and rectangles. Expected values are written as sums of
 * padding, row heights and spacing, so each term can be matched to the setup.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Padding is given as left, right, top, bottom, so rows begin 20 below the top edge with 10
    /// between them. Height control and expansion are off so that rows keep the heights they were
    /// made with. A row's y is then minus everything above it, minus half its own height because
    /// the pivot is centred: a first row of 50 lands at -20 - 25 = -45.
    /// </summary>
    private static (VerticalLayoutGroup Group, RectTransform Root) Column()
    {
        var canvas = UiKit.Canvas();
        var root = UiKit.Rect("column", canvas, Vector2.Zero, new Vector2(300, 600));
        var group = root.With<VerticalLayoutGroup>();
        group.spacing = 10;
        group.padding = new RectOffset(5, 5, 20, 0);
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        return (group, root);
    }

    private static RectTransform Row(RectTransform parent, string name, float height) =>
        UiKit.Rect(name, parent, Vector2.Zero, new Vector2(100, height));

    [Fact]
    public void Layout_waits_for_the_canvas_update_unless_forced()
    {
        var (_, root) = Column();
        var a = Row(root, "a", 50);
        _host.Step();
        Assert.Equal(-20 - 25, a.anchoredPosition.Y, 3);

        var b = Row(root, "b", 70);
        // A value the layout could not produce, so the assert after the rebuild proves that the
        // position was overwritten.
        b.anchoredPosition = new Vector2(0, 123);
        Assert.Equal(123, b.anchoredPosition.Y); // a write alone moves nothing

        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(-20 - 50 - 10 - 35, b.anchoredPosition.Y, 3);

        var c = Row(root, "c", 10);
        c.anchoredPosition = new Vector2(0, 77);
        // The same displacement as for b, but cleared by an ordinary frame instead of a forced
        // rebuild.
        _host.Step();
        Assert.Equal(-20 - 50 - 10 - 70 - 10 - 5, c.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Inactive_and_ignoring_children_take_no_room()
    {
        var (_, root) = Column();
        var a = Row(root, "a", 50);
        var hidden = Row(root, "hidden", 400);
        var ignored = Row(root, "ignored", 400);
        ignored.With<LayoutElement>().ignoreLayout = true;
        var b = Row(root, "b", 50);
        hidden.gameObject.SetActive(false);
        _host.Step();
        // Neither 400 high row counts, and neither adds a 10 spacing, so b follows a directly at
        // -105.
        Assert.Equal(-20 - 50 - 10 - 25, b.anchoredPosition.Y, 3);
        Assert.Equal(-20 - 25, a.anchoredPosition.Y, 3);

        hidden.gameObject.SetActive(true);
        _host.Step();
        // Only the reactivated row takes room, 400 plus one spacing, which moves b from -105 to
        // -515. The ignored row still adds nothing.
        Assert.Equal(-20 - 50 - 10 - 400 - 10 - 25, b.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Controlled_widths_expand_to_the_group_and_a_fitter_sizes_the_group_to_its_rows()
    {
        var (group, root) = Column();
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        var fitter = root.With<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Row(root, "a", 50);
        Row(root, "b", 30);
        _host.Step();
        // The group's 300 less 5 of padding on each side; the row was made 100 wide.
        Assert.Equal(290, a.rect.width, 3);
        // Top padding, both rows and one spacing give 110, replacing the 600 set in Column. Bottom
        // padding is 0, so it has no term here.
        Assert.Equal(20 + 50 + 10 + 30, root.rect.height, 3);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_width_by_flexible_size()
    {
        var canvas = UiKit.Canvas();
        var root = UiKit.Rect("row", canvas, Vector2.Zero, new Vector2(400, 100));
        var group = root.With<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        var a = UiKit.Rect("a", root, Vector2.Zero, new Vector2(10, 10));
        var ea = a.With<LayoutElement>();
        ea.preferredWidth = 100;
        var b = UiKit.Rect("b", root, Vector2.Zero, new Vector2(10, 10));
        var eb = b.With<LayoutElement>();
        eb.preferredWidth = 100;
        eb.flexibleWidth = 1;
        // Preferred widths use 200 of the 400. With forced expansion off, the other 200 goes to b,
        // which alone has a flexible width, so b becomes 300 wide and its centre sits at 100 +
        // 150.
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(100, a.rect.width, 3);
        Assert.Equal(300, b.rect.width, 3);
        Assert.Equal(100 + 150, b.anchoredPosition.X, 3);
    }

    [Fact]
    public void A_group_can_be_laid_out_axis_by_axis_on_request()
    {
        var (group, root) = Column();
        var a = Row(root, "a", 50);
        a.anchoredPosition = new Vector2(0, 500);
        // No step or rebuild runs here, so the move from 500 to -45 comes from these calls alone.
        // The inputs are calculated before the vertical pass places the row.
        group.CalculateLayoutInputHorizontal();
        group.CalculateLayoutInputVertical();
        group.SetLayoutVertical();
        Assert.Equal(-20 - 25, a.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_grid_fills_rows_of_fixed_cells()
    {
        var canvas = UiKit.Canvas();
        var root = UiKit.Rect("grid", canvas, Vector2.Zero, new Vector2(330, 500));
        var grid = root.With<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++)
            cells.Add(UiKit.Rect("c" + i, root, Vector2.Zero, Vector2.One));
        // Three cells need 3 x 100 + 2 x 10 = 320 of the 330 width and a fourth would need 430, so
        // rows hold three. Cell 4 is then row 1, column 1: x = 110 + 50 = 160, y = -(60 + 25) =
        // -85.
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(new Vector2(50, -25), cells[0].anchoredPosition);
        Assert.Equal(new Vector2(270, -25), cells[2].anchoredPosition);
        Assert.Equal(new Vector2(160, -85), cells[4].anchoredPosition);
        Assert.Equal(new Vector2(100, 50), cells[4].rect.size);
    }

    [Fact]
    public void A_fitted_label_takes_its_text_width()
    {
        var canvas = UiKit.Canvas();
        var label = UiKit.Rect("label", canvas, Vector2.Zero, new Vector2(10, 10));
        var text = label.With<Text>();
        text.fontSize = 20;
        text.enableWordWrapping = false;
        text.text = "12345";
        label.With<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        _host.Step();
        Assert.Equal(50, label.rect.width, 3);
        // Changing the text is enough to refit the label in the next frame: five characters
        // measured 50, so seven measure 70.
        text.text = "1234567";
        _host.Step();
        Assert.Equal(70, label.rect.width, 3);
    }
}
