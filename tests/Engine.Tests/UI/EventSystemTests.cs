/*
 * Checks how pointer input reaches UI objects: raycast order, clicks, drags handed between scroll
 * views, enter and exit events, and selection. Tests build a small canvas through UiKit, send
 * touches or mouse positions through the host, and compare logs of names or content positions.
 * xUnit makes a new instance of the class for each test, so each has its own host and event
 * system. An object anchored at zero is hit at (540, 960), and the other coordinates are offsets
 * from that point.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor sets up the event system.
    /// </summary>
    private readonly EngineHost _host = EngineHost.Create();

    public EventSystemTests() => UiKit.Events();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds an Image beside the Button so that raycasts have a graphic to hit. Clicks append the
    /// button's name to the caller's list, which thereby records both which button fired and in
    /// what order.
    /// </summary>
    private static Button MakeButton(string name, Component parent, Vector2 anchored, Vector2 size, List<string> log)
    {
        var rt = UiKit.Rect(name, parent, anchored, size);
        rt.With<Image>();
        var b = rt.With<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>
    /// Returns the names of the objects hit at a point, in raycast order, without sending any
    /// event. It needs the event system made in the constructor.
    /// </summary>
    private static List<string> Names(Vector2 at)
    {
        var results = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(0) { position = at }, results);
        return results.ConvertAll(r => r.gameObject!.name);
    }

    [Fact]
    public void Raycasts_list_the_topmost_first_by_canvas_order_then_later_siblings_and_alpha_zero_still_hits()
    {
        var top = UiKit.Canvas("top", sortingOrder: 5);
        var low = UiKit.Canvas("low", sortingOrder: 0);
        UiKit.Rect("low-back", low, Vector2.Zero, new Vector2(300, 300)).With<Image>();
        var clear = UiKit.Rect("low-clear", low, Vector2.Zero, new Vector2(100, 100)).With<Image>();
        clear.color = new Color(1, 1, 1, 0);
        UiKit.Rect("top-panel", top, Vector2.Zero, new Vector2(50, 50)).With<Image>();
        // This image covers the tested centre point on the upper canvas, so its absence from the
        // results comes from raycastTarget alone.
        var off = UiKit.Rect("no-target", top, Vector2.Zero, new Vector2(500, 500)).With<Image>();
        off.raycastTarget = false;

        Assert.Equal(["top-panel", "low-clear", "low-back"], Names(new Vector2(540, 960)));
        // Forty units to the side is beyond the top panel's half width of 25 but within the clear
        // image's 50, so only the lower canvas answers.
        Assert.Equal(["low-clear", "low-back"], Names(new Vector2(540 + 40, 960)));
        Assert.Empty(Names(new Vector2(10, 10)));
    }

    /// <summary>
    /// The same point is queried after each change, so results remembered from an earlier query
    /// would fail. After the move the object is the later sibling on the higher canvas and comes
    /// first.
    /// </summary>
    [Fact]
    public void A_graphic_moved_to_another_canvas_or_deactivated_is_hit_where_it_now_is()
    {
        var low = UiKit.Canvas("low", sortingOrder: 0);
        var high = UiKit.Canvas("high", sortingOrder: 1);
        UiKit.Rect("high-back", high, Vector2.Zero, new Vector2(400, 400)).With<Image>();
        var moving = UiKit.Rect("moving", low, Vector2.Zero, new Vector2(100, 100));
        moving.With<Image>();
        Assert.Equal(["high-back", "moving"], Names(new Vector2(540, 960)));

        moving.transform.SetParent(high.transform, false);
        Assert.Equal(["moving", "high-back"], Names(new Vector2(540, 960)));

        moving.gameObject.SetActive(false);
        Assert.Equal(["high-back"], Names(new Vector2(540, 960)));
    }

    /// <summary>
    /// The cover is the later sibling and takes the first tap. With blocking off, the same tap must
    /// pass through to the button underneath.
    /// </summary>
    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_reach_the_button_below()
    {
        var canvas = UiKit.Canvas();
        var log = new List<string>();
        MakeButton("below", canvas, Vector2.Zero, new Vector2(200, 200), log);
        var cover = MakeButton("cover", canvas, Vector2.Zero, new Vector2(400, 400), log);
        var group = cover.gameObject.AddComponent<CanvasGroup>();

        UiKit.Tap(_host, new Vector2(540, 960));
        group.blocksRaycasts = false;
        UiKit.Tap(_host, new Vector2(540, 960));

        Assert.Equal(["cover", "below"], log);
    }

    /// <summary>
    /// The buttons are centred at x = 340 and x = 740. The drag presses on one and releases on the
    /// other, so neither may click; the tap then shows that the second one does respond.
    /// </summary>
    [Fact]
    public void A_click_fires_only_when_press_and_release_fall_on_the_same_button()
    {
        var canvas = UiKit.Canvas();
        var log = new List<string>();
        MakeButton("a", canvas, new Vector2(-200, 0), new Vector2(100, 100), log);
        MakeButton("b", canvas, new Vector2(200, 0), new Vector2(100, 100), log);

        UiKit.Drag(_host, new Vector2(340, 960), new Vector2(740, 960));
        Assert.Empty(log);
        UiKit.Tap(_host, new Vector2(740, 960));
        Assert.Equal(["b"], log);
    }

    /// <summary>
    /// The button handles the press and the scroll view the drag, so once the drag begins the
    /// pending click has to be dropped. Inertia is off so that the content stops where the finger
    /// does and its position can be compared.
    /// </summary>
    [Fact]
    public void Dragging_a_button_inside_a_scroll_view_scrolls_and_cancels_its_click()
    {
        var canvas = UiKit.Canvas();
        var view = UiKit.Rect("view", canvas, Vector2.Zero, new Vector2(400, 400));
        view.With<Image>();
        var scroll = view.With<ScrollRect>();
        scroll.horizontal = false;
        scroll.inertia = false;
        var content = UiKit.Rect("content", view, Vector2.Zero, new Vector2(400, 1200), new Vector2(0.5f, 1));
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        var log = new List<string>();
        MakeButton("item", content, new Vector2(0, -100), new Vector2(300, 100), log);

        var start = UiKit.Center(content.transform.GetChild(0).GetComponent<RectTransform>()!);
        UiKit.Drag(_host, start, start + new Vector2(0, 60));

        Assert.Empty(log);
        // The content follows the finger from where the drag began (the first 12 px step crossed the threshold).
        Assert.Equal(60 - 12, content.anchoredPosition.Y, 1);
    }

    /// <summary>
    /// The item under the finger either has its own horizontal ScrollRect or a DragForwarder. In
    /// both cases a mostly vertical drag of (8, 120) must reach the outer list: five steps of 24,
    /// less the first, move it by 96.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vertical_drag_on_a_horizontal_strip_or_a_forwarding_child_scrolls_the_parent_list(bool forwarder)
    {
        var canvas = UiKit.Canvas();
        var view = UiKit.Rect("list", canvas, Vector2.Zero, new Vector2(600, 600));
        view.With<Image>();
        var list = view.With<ScrollRect>();
        list.horizontal = false;
        list.inertia = false;
        var content = UiKit.Rect("content", view, Vector2.Zero, new Vector2(600, 2000), new Vector2(0.5f, 1));
        content.pivot = new Vector2(0.5f, 1);
        list.content = content;

        var item = UiKit.Rect("item", content, new Vector2(0, -150), new Vector2(600, 200));
        item.With<Image>();
        RectTransform? stripContent = null;
        if (forwarder)
        {
            item.With<DragForwarder>();
        }
        else
        {
            var strip = item.With<ScrollRect>();
            strip.vertical = false;
            strip.inertia = false;
            stripContent = UiKit.Rect("strip-content", item, Vector2.Zero, new Vector2(1800, 200), new Vector2(0, 0.5f));
            stripContent.pivot = new Vector2(0, 0.5f);
            strip.content = stripContent;
        }

        var start = UiKit.Center(item);
        UiKit.Drag(_host, start, start + new Vector2(8, 120));

        // Drags follow the finger from the frame the drag began (after the first of five steps).
        Assert.Equal(120 - 24, content.anchoredPosition.Y, 1);
        // The strip exists only in the case without the forwarder, and there it must not take the
        // 8 units of sideways movement.
        if (stripContent is not null)
            Assert.Equal(0, stripContent.anchoredPosition.X, 1);

        // A sideways drag stays with the strip.
        if (stripContent is not null)
        {
            // The first drag moved the item with the list, so its centre is read again. Five steps
            // of -40, less the first, give -160, and the list stays at 96.
            start = UiKit.Center(item);
            UiKit.Drag(_host, start, start + new Vector2(-200, 5));
            Assert.Equal(-200 + 40, stripContent.anchoredPosition.X, 1);
            Assert.Equal(120 - 24, content.anchoredPosition.Y, 1);
        }
    }

    /// <summary>
    /// The touch lands on the child, which has no handlers, so its parent receives the events.
    /// Moving to x = 900 leaves the probe and logs the exit, yet the release still goes to the
    /// object that was pressed. Each input change gets its own step, so the log order is the order
    /// of the frames.
    /// </summary>
    [Fact]
    public void Up_goes_to_the_pressed_object_and_enter_exit_follow_the_finger()
    {
        var canvas = UiKit.Canvas();
        var probe = UiKit.Rect("probe", canvas, Vector2.Zero, new Vector2(100, 100));
        probe.With<Image>();
        var p = probe.With<PointerProbe>();
        var child = UiKit.Rect("child", probe, Vector2.Zero, new Vector2(50, 50));
        child.With<Image>();

        _host.Input.PressTouch(0, new Vector2(540, 960));
        _host.Step();
        _host.Input.MoveTouch(0, new Vector2(900, 960));
        _host.Step();
        _host.Input.ReleaseTouch(0);
        _host.Step();

        Assert.Equal(["enter", "down", "exit", "up"], p.Log);
    }

    /// <summary>
    /// The host is stepped after each mouse move, before the query, so the event system can take in
    /// the new position.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_is_reported_for_the_mouse_position()
    {
        var canvas = UiKit.Canvas();
        UiKit.Rect("panel", canvas, Vector2.Zero, new Vector2(100, 100)).With<Image>();
        _host.Input.SetMouse(new Vector2(540, 960));
        _host.Step();
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        _host.Input.SetMouse(new Vector2(5, 5));
        _host.Step();
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    /// <summary>
    /// The button's own flag and the flag of a group above it are tested one at a time. The last
    /// tap, with both on, proves that the position hits the button and that the empty log was due
    /// to the flags.
    /// </summary>
    [Fact]
    public void Buttons_that_are_not_interactable_or_under_a_non_interactable_group_do_not_click()
    {
        var canvas = UiKit.Canvas();
        var log = new List<string>();
        var b = MakeButton("b", canvas, Vector2.Zero, new Vector2(100, 100), log);
        b.interactable = false;
        UiKit.Tap(_host, new Vector2(540, 960));
        b.interactable = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        UiKit.Tap(_host, new Vector2(540, 960));
        Assert.Empty(log);
        group.interactable = true;
        UiKit.Tap(_host, new Vector2(540, 960));
        Assert.Equal(["b"], log);
    }

    /// <summary>
    /// The second tap, at (5, 5), lies outside the button's square, so it hits nothing and must
    /// clear the selection.
    /// </summary>
    [Fact]
    public void Pressing_selects_the_widget_and_pressing_empty_space_deselects_it()
    {
        var canvas = UiKit.Canvas();
        var b = MakeButton("b", canvas, Vector2.Zero, new Vector2(100, 100), []);
        UiKit.Tap(_host, new Vector2(540, 960));
        Assert.Same(b.gameObject, EventSystem.current!.currentSelectedGameObject);
        UiKit.Tap(_host, new Vector2(5, 5));
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
    }

    /// <summary>
    /// Writes four kinds of pointer event into one list, so a test can check their order relative
    /// to each other as well as their number.
    /// </summary>
    private sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = [];

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Log.Add("up");

        public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Log.Add("exit");
    }
}
