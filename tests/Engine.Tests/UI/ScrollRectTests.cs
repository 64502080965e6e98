/*
 * Checks a vertical scroll view's normalized position, flick, edge behaviour and change events.
 * The constructor builds the same view for each test, as xUnit creates a new instance every time,
 * and the host field is set before its body runs. Tests move the content by dragging or by writing
 * the normalized position, step the host, then read the content's y.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        UiKit.Events();
        var canvas = UiKit.Canvas();
        var view = UiKit.Rect("view", canvas, Vector2.Zero, new Vector2(400, 400));
        view.With<Image>();
        _scroll = view.With<ScrollRect>();
        _scroll.horizontal = false;
        // Anchor and pivot are both at the top, so y is 0 at the top of the list and grows as it
        // scrolls down, up to 1400 - 400 = 1000 at the bottom.
        _content = UiKit.Rect("content", view, Vector2.Zero, new Vector2(400, 1400), new Vector2(0.5f, 1));
        _content.pivot = new Vector2(0.5f, 1);
        _scroll.content = _content;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1000f)]
    [InlineData(0.25f, 750f)]
    public void Vertical_normalized_position_is_zero_at_the_bottom_and_one_at_the_top(float normalized, float contentY)
    {
        _scroll.verticalNormalizedPosition = normalized;
        // The content's y is (1 - normalized) x 1000, so 0.25 gives 750.
        Assert.Equal(contentY, _content.anchoredPosition.Y, 2);
        Assert.Equal(normalized, _scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flick_keeps_scrolling_on_unscaled_time_while_the_game_is_paused()
    {
        Time.timeScale = 0f;
        var start = new Vector2(540, 960);
        UiKit.Drag(_host, start, start + new Vector2(0, 200), steps: 4);
        float released = _content.anchoredPosition.Y;
        Assert.True(_scroll.velocity.Y > 0f);
        // With the time scale at 0, movement after release can only come from unscaled time.
        _host.StepFrames(5);
        Assert.True(_content.anchoredPosition.Y > released);
        _host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void Dragged_past_the_top_an_elastic_view_springs_back_and_a_clamped_one_stops_at_the_edge()
    {
        _scroll.inertia = false;
        var start = new Vector2(540, 960);
        // The first of the three 100 px steps only starts the drag, so the finger's pull on the
        // content is 200, the bound used below.
        UiKit.Drag(_host, start, start + new Vector2(0, -300), steps: 3);
        Assert.True(_content.anchoredPosition.Y < 0f);
        Assert.True(_content.anchoredPosition.Y > -200f); // rubber band: less than the finger moved
        _host.StepSeconds(2);
        Assert.Equal(0f, _content.anchoredPosition.Y, 1);

        _scroll.movementType = ScrollRect.MovementType.Clamped;
        UiKit.Drag(_host, start, start + new Vector2(0, -300), steps: 3);
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Value_changes_are_reported_with_the_normalized_position()
    {
        var seen = new List<Vector2>();
        _scroll.onValueChanged.AddListener(seen.Add);
        _scroll.verticalNormalizedPosition = 0f;
        // The change is reported by the time this frame ends, once.
        _host.Step();
        Assert.Equal(0f, Assert.Single(seen).Y, 3);
        _host.Step();
        Assert.Single(seen); // nothing moved
    }
}
