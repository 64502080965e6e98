/*
 * Drives buttons that slide out of the way and back, and the handler that moves them between an
 * opened and a closed parent, in an engine stepped by hand. One helper builds a single button and
 * can record its activity reports in a list; another wires a whole column of buttons to a handler.
 * A test creates the host before any object, changes a button's state, then steps time to look at
 * the moment before, during or after the slide. The tests take 0.4 seconds as enough for a slide
 * between x -400 and x 400.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;

namespace Korvath.Tests.game.services.ui;

public sealed class ScreenButtonTests
{
    private sealed class Column
    {
        public ScreenButtonHandler Handler = null!;
        public RectTransform Opened = null!;
        public RectTransform Closed = null!;
        public List<UIScreenButton> Buttons = [];
    }

    /// <summary>
    /// The button starts at x -400, its open position. When a list is given it is subscribed before
    /// any state change, so it holds the reports in the order they were raised.
    /// </summary>
    private static UIScreenButton Button(string name, Component parent, List<(UIScreenButton, bool)>? reports = null)
    {
        RectTransform rect = UiFixture.Rect(name, parent, new Vector2(-400f, 0f), new Vector2(160f, 160f));
        var button = rect.gameObject.AddComponent<UIScreenButton>();
        button.rectTrans = rect;
        if (reports is not null)
            button.onActivityStateChanged += (b, open) => reports.Add((b, open));
        return button;
    }

    private static Column BuildColumn(int count)
    {
        Canvas canvas = UiFixture.Canvas();
        var column = new Column
        {
            Opened = UiFixture.Rect("opened", canvas, Vector2.Zero, new Vector2(200f, 800f)),
            Closed = UiFixture.Rect("closed", canvas, Vector2.Zero, new Vector2(200f, 800f)),
        };
        for (int i = 0; i < count; i++)
            column.Buttons.Add(Button("button" + i, column.Opened));
        var go = new GameObject("handler");
        // The object stays inactive while its fields are filled, so the handler's start-up finds
        // both parents and the buttons already in place.
        go.SetActive(false);
        column.Handler = go.AddComponent<ScreenButtonHandler>();
        column.Handler.openedParent = column.Opened.transform;
        column.Handler.closedParent = column.Closed.transform;
        // The handler gets its own collection in the same order as the column's list, and that
        // order is the one reopened buttons must return to.
        column.Handler.buttons = [.. column.Buttons];
        go.SetActive(true);
        return column;
    }

    [Fact]
    public void Opening_reports_before_the_slide_and_closing_reports_after_it()
    {
        using var host = EngineHost.Create();
        var reports = new List<(UIScreenButton, bool)>();
        UIScreenButton button = Button("offer", UiFixture.Canvas(), reports);

        button.Close();
        Assert.False(button.IsOpened);
        // The state flips at once, but the closing report is held back until the slide has ended.
        Assert.Empty(reports);
        host.StepSeconds(0.4f);
        Assert.Equal([(button, false)], reports);
        Assert.False(button.gameObject.activeSelf);
        Assert.Equal(400f, button.transform.localPosition.X, 2);

        button.Open();
        // No step lies between the call and this check, so the opening report must come from Open
        // itself.
        Assert.Equal((button, true), reports[^1]);
        host.StepSeconds(0.4f);
        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(-400f, button.transform.localPosition.X, 2);
    }

    [Fact]
    public void Opening_during_the_slide_out_stops_it_and_slides_back_in()
    {
        using var host = EngineHost.Create();
        var reports = new List<(UIScreenButton, bool)>();
        UIScreenButton button = Button("offer", UiFixture.Canvas(), reports);
        button.Close();
        // At 0.15 seconds the slide out is still running, so its closing report has not been
        // raised yet.
        host.StepSeconds(0.15f);
        button.Open();
        host.StepSeconds(0.5f);

        // The opening is the sole report even after another 0.5 seconds: the interrupted slide
        // must not finish later, report a closing or deactivate the button.
        Assert.Equal([(button, true)], reports);
        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(-400f, button.transform.localPosition.X, 2);
    }

    [Fact]
    public void Opening_an_open_button_at_once_reports_it_opened_again()
    {
        using var host = EngineHost.Create();
        var reports = new List<(UIScreenButton, bool)>();
        UIScreenButton button = Button("offer", UiFixture.Canvas(), reports);
        // The button is already open here, yet the call still has to report. Neither call is
        // followed by a step, so reports, deactivation and the final position must all be
        // immediate.
        button.OpenImmediately();
        button.CloseImmediately();
        Assert.Equal([(button, true), (button, false)], reports);
        Assert.False(button.gameObject.activeSelf);
        Assert.Equal(new Vector3(400f, 0f, 0f), button.transform.localPosition);
    }

    [Fact]
    public void A_button_that_opens_lands_in_its_editor_place_among_the_shown_ones()
    {
        using var host = EngineHost.Create();
        Column column = BuildColumn(3);
        // Lets the handler run its first frame before the buttons change state.
        host.Step();
        UIScreenButton first = column.Buttons[0], second = column.Buttons[1], third = column.Buttons[2];

        first.CloseImmediately();
        second.CloseImmediately();
        Assert.Same(column.Closed.transform, first.transform.parent);

        // Reopening runs in reverse order while the third button stays shown. Appending each one
        // would give third, second, first, so the expected order proves that the place comes from
        // the handler's list.
        second.OpenImmediately();
        first.OpenImmediately();
        Assert.Equal([first.transform, second.transform, third.transform], Children(column.Opened.transform));
    }

    [Fact]
    public void Closing_moves_the_button_only_when_its_slide_has_ended()
    {
        using var host = EngineHost.Create();
        Column column = BuildColumn(2);
        host.Step();
        UIScreenButton button = column.Buttons[1];

        button.Close();
        // The first 0.2 seconds end in mid-slide and the next 0.2 complete it, so the two parent
        // checks fall on either side of the end.
        host.StepSeconds(0.2f);
        Assert.Same(column.Opened.transform, button.transform.parent);
        host.StepSeconds(0.2f);
        Assert.Same(column.Closed.transform, button.transform.parent);

        button.Open();
        // Opening changes the parent at once, with no step, so the slide in plays under the opened
        // parent.
        Assert.Same(column.Opened.transform, button.transform.parent);
    }

    [Fact]
    public void At_its_first_frame_the_handler_files_every_button_by_its_state()
    {
        using var host = EngineHost.Create();
        Canvas canvas = UiFixture.Canvas();
        RectTransform opened = UiFixture.Rect("opened", canvas, Vector2.Zero, new Vector2(200f, 800f));
        RectTransform closed = UiFixture.Rect("closed", canvas, Vector2.Zero, new Vector2(200f, 800f));
        // Both buttons begin under the wrong parent, so the checks pass only if the handler itself
        // moves them.
        UIScreenButton shown = Button("shown", closed);
        UIScreenButton hidden = Button("hidden", opened);
        hidden.IsOpened = false;
        var go = new GameObject("handler");
        go.SetActive(false);
        var handler = go.AddComponent<ScreenButtonHandler>();
        handler.openedParent = opened.transform;
        handler.closedParent = closed.transform;
        handler.buttons = [shown, hidden];
        go.SetActive(true);
        host.Step();

        Assert.Same(opened.transform, shown.transform.parent);
        Assert.Same(closed.transform, hidden.transform.parent);
    }

    /// <summary>
    /// Lists the direct children in sibling order, which is what the order check compares.
    /// </summary>
    private static List<Transform> Children(Transform parent)
    {
        var list = new List<Transform>();
        for (int i = 0; i < parent.childCount; i++)
            list.Add(parent.GetChild(i));
        return list;
    }
}
