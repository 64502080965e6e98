/*
 * Checks that a long list is shown with a handful of cells that are reused as it scrolls. Build
 * wires a 600 x 500 scroll view, a hidden cell template and a counting data source into the list,
 * then reloads it. The list asks the source for the row count and has it fill cells by row index.
 * Tests compare the cells' indices, their label text and the number of fills with the scroll
 * position.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class RecyclingListTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    private sealed class Rows(int count) : IListDataSource
    {
        /// <summary>
        /// Counts each fill, so a test can tell reused cells from cells that were filled again.
        /// </summary>
        public int Fills;

        public int GetItemCount() => count;

        public void FillCell(RecyclingCell cell, int index)
        {
            Fills++;
            // Relies on the label child that Build puts in the template.
            cell.GetComponentInChildren<Text>()!.text = "Row " + index;
        }
    }

    private static (RecyclingListView List, ScrollRect Scroll, Rows Data) Build(int count)
    {
        UiKit.Events();
        var canvas = UiKit.Canvas();
        var view = UiKit.Rect("view", canvas, Vector2.Zero, new Vector2(600, 500));
        view.With<Image>();
        view.With<RectMask2D>();
        var scroll = view.With<ScrollRect>();
        scroll.horizontal = false;
        // Without inertia the content stops where the drag ends, so the scroll distance can be
        // checked exactly.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.content = UiKit.Rect("content", view, Vector2.Zero, new Vector2(0, 0));

        var template = Prefabs.CreateHidden("cell");
        template.AddComponent<RectTransform>();
        var label = new GameObject("label");
        label.transform.SetParent(template.transform, false);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>();
        var cell = template.AddComponent<RecyclingCell>();

        var list = view.With<RecyclingListView>();
        var data = new Rows(count);
        list.scrollRect = scroll;
        list.cellTemplate = cell;
        list.cellHeight = 100;
        list.dataSource = data;
        // Comes after all the settings above, since it creates and fills the cells from them;
        // tests read the cells with no frame in between.
        list.Reload();
        return (list, scroll, data);
    }

    [Fact]
    public void A_thousand_rows_are_shown_with_the_visible_rows_plus_two_cells()
    {
        var (list, _, _) = Build(1000);
        Assert.Equal(7, list.cells.Count); // 500 px / 100 px = 5 visible, + 2
        Assert.Equal("Row 0", list.cells[0].GetComponentInChildren<Text>()!.text);

        list.ScrollToIndex(500);
        Assert.Equal(50000f, list.ScrollPosition, 2);
        // Cells are kept in row order, so the first holds row 500 and the seventh row 506.
        Assert.Equal(500, list.cells[0].index);
        Assert.Equal("Row 506", list.cells[6].GetComponentInChildren<Text>()!.text);

        list.ScrollToIndex(5000);
        Assert.Equal(1000 * 100f - 500f, list.ScrollPosition, 2); // clamped to the end
        Assert.Equal(999, list.cells[^1].index);
    }

    [Fact]
    public void Dragging_recycles_rows_and_moves_the_content_back_by_their_height()
    {
        var (list, scroll, data) = Build(1000);
        int fillsAfterReload = data.Fills;
        var center = new Vector2(540, 960);
        UiKit.Drag(_host, center, center + new Vector2(0, 360), steps: 6);

        // 360 px dragged, minus the 60 px step that started the drag: 300 px scrolled.
        Assert.Equal(300f, list.ScrollPosition, 2);
        // The content's own offset stays small while firstIndex carries the rest of the distance:
        // 2 x 100 + 100 = 300. The offset therefore sits on the upper end of the range checked
        // next.
        Assert.Equal(list.firstIndex * 100f + scroll.content!.anchoredPosition.Y, list.ScrollPosition, 2);
        Assert.InRange(scroll.content.anchoredPosition.Y, 0f, 100f);
        // Rows 0 and 1 have left the top and their cells now show rows 7 and 8, which accounts for
        // the two extra fills.
        Assert.Equal(2, list.firstIndex);
        Assert.Equal(7, list.cells.Count);
        Assert.Equal(fillsAfterReload + 2, data.Fills); // only recycled rows were refilled

        // Each cell still shows the row under its place.
        for (int i = 0; i < list.cells.Count; i++)
            Assert.Equal(list.firstIndex + i, list.cells[i].index);
    }

    [Fact]
    public void A_short_list_makes_only_as_many_cells_as_rows()
    {
        var (list, _, _) = Build(3);
        Assert.Equal(3, list.cells.Count);
        list.ScrollToIndex(2);
        // Three rows need 300 of the 500 px view, so there is nothing to scroll and the request is
        // clamped to 0.
        Assert.Equal(0f, list.ScrollPosition);
    }
}
