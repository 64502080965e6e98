using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

/// <summary>
/// UI built while its canvas is not active yet (scene builders, popups assembled switched off) must be laid out
/// right in the first frame it shows: the canvas only gets its screen-sized rectangle when it first enables.
/// </summary>
public sealed class InactiveBuildTests
{
    public enum Route
    {
        /// <summary>The canvas object is switched off before the canvas is added, then switched on.</summary>
        InactiveCanvas,

        /// <summary>The canvas sits under an inactive holder that is switched on later.</summary>
        InactiveAncestor,

        /// <summary>The canvas is made by a scene builder; the scene activates in the next frame.</summary>
        SceneBuilder,

        /// <summary>As <see cref="InactiveCanvas"/>, with the screen resized while the canvas is off.</summary>
        ResizedWhileInactive,
    }

    private sealed class Built
    {
        public Canvas Canvas = null!;
        public RectTransform Overlay = null!;
        public RectTransform Corner = null!;
        public Button Below = null!;
        public int Clicks;
    }

    /// <summary>Makes <paramref name="go"/> a canvas holding a button, then (drawn over it) a stretched dimming overlay and a corner badge.</summary>
    private static void BuildUi(GameObject go, Built into)
    {
        var canvas = into.Canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();

        var button = UiKit.Rect("below", canvas, Vector2.Zero, new Vector2(300, 300));
        button.With<Image>();
        into.Below = button.With<Button>();
        into.Below.onClick.AddListener(() => into.Clicks++);

        var root = UiKit.Stretch("popup", canvas);
        into.Overlay = UiKit.Stretch("overlay", root);
        into.Overlay.With<Image>().color = new Color(0f, 0f, 0f, 0f);
        into.Corner = UiKit.Rect("corner", root, new Vector2(20, -30), new Vector2(100, 50), new Vector2(0, 1));
    }

    private static EngineHost Arrange(Route route, Built built)
    {
        if (route == Route.SceneBuilder)
        {
            var sceneHost = EngineHost.Create(new EngineOptions
            {
                Scenes = [new SceneDefinition("ui", b =>
                {
                    b.Create<EventSystem>("events");
                    BuildUi(b.Create("canvas"), built);
                })],
            });
            sceneHost.Step();
            return sceneHost;
        }

        var host = EngineHost.Create();
        UiKit.Events();
        var canvasObject = new GameObject("canvas");
        var switched = canvasObject;
        if (route == Route.InactiveAncestor)
        {
            switched = new GameObject("holder");
            canvasObject.transform.SetParent(switched.transform, false);
        }
        switched.SetActive(false);
        BuildUi(canvasObject, built);
        if (route == Route.ResizedWhileInactive)
            Screen.SetSize(720, 1280);
        switched.SetActive(true);
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(Route.InactiveCanvas)]
    [InlineData(Route.InactiveAncestor)]
    [InlineData(Route.SceneBuilder)]
    [InlineData(Route.ResizedWhileInactive)]
    public void A_stretched_overlay_fills_the_screen_and_blocks_touches_in_its_first_frame(Route route)
    {
        var built = new Built();
        using var host = Arrange(route, built);
        float w = Screen.width, h = Screen.height;

        var corners = new Vector3[4];
        built.Overlay.GetWorldCorners(corners);
        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(w, h, 0), corners[2]);
        Assert.Equal(built.Canvas.rectTransform.rect.size, built.Overlay.rect.size);
        built.Corner.GetWorldCorners(corners);
        // Centred pivot 20 units right of and 30 below the top-left corner, in canvas units.
        float k = built.Canvas.scaleFactor;
        Assert.Equal((20 - 50) * k, corners[0].X, 3);
        Assert.Equal(h - (30 + 25) * k, corners[0].Y, 3);

        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(0) { position = new Vector2(w / 2, h / 2) }, hits);
        Assert.Equal(["overlay", "below"], hits.ConvertAll(r => r.gameObject!.name));
        EventSystem.current.RaycastAll(new PointerEventData(0) { position = new Vector2(2, 2) }, hits);
        Assert.Equal("overlay", Assert.Single(hits).gameObject!.name);

        UiKit.Tap(host, new Vector2(w / 2, h / 2));
        Assert.Equal(0, built.Clicks);
    }

    [Fact]
    public void A_stretched_child_follows_a_parent_that_is_resized_while_the_child_is_switched_off()
    {
        using var host = EngineHost.Create();
        var canvas = UiKit.Canvas();
        var panel = UiKit.Rect("panel", canvas, Vector2.Zero, new Vector2(400, 300));
        var fill = UiKit.Stretch("fill", panel);
        fill.gameObject.SetActive(false);

        panel.sizeDelta = new Vector2(640, 200);
        fill.gameObject.SetActive(true);
        host.Step();

        Assert.Equal(new Vector2(640, 200), fill.rect.size);
        Assert.Equal(UiKit.Center(panel), UiKit.Center(fill));
    }
}
