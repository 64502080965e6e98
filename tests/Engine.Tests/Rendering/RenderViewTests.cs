/*
 * Checks RenderView, the read-only view from which a drawer takes surfaces, canvases, clips,
 * screen rectangles, collider outlines and navigation cells. Each test builds a small scene from
 * Primitives, UiKit or plain components, steps the host where canvas elements are involved, and
 * compares what the view reports with values worked out by hand. The last test walks the view a
 * hundred times and demands that this allocates nothing, so a change to the view's lists or return
 * types can fail there even when the values are right.
 */
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tests.UI;
using Korvath.Engine.UI;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Rendering;

public sealed class RenderViewTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Picks which sources of colour a case sets up. From MaterialColor on, each name states which
    /// source must win over which.
    /// </summary>
    public enum Look
    {
        NoMaterial,
        MaterialColor,
        BaseColorOverMaterialColor,
        BlockColorOverMaterial,
        BlockBaseColorOverBlockColor,
    }

    /// <summary>
    /// The columns are the expected red, green, blue and alpha, one emission value used for all
    /// three channels, and the render queue. Without a material the surface is opaque white, does
    /// not glow and has queue 2000.
    /// </summary>
    [Theory]
    [InlineData(Look.NoMaterial, 1f, 1f, 1f, 1f, 0f, 2000)]
    [InlineData(Look.MaterialColor, 0.2f, 0.4f, 0.6f, 1f, 0.5f, 2000)]
    [InlineData(Look.BaseColorOverMaterialColor, 0.9f, 0.1f, 0.1f, 0.5f, 0.5f, 3000)]
    [InlineData(Look.BlockColorOverMaterial, 0f, 1f, 0f, 1f, 0.25f, 2000)]
    [InlineData(Look.BlockBaseColorOverBlockColor, 0f, 0f, 1f, 1f, 0.25f, 2000)]
    public void A_surface_is_the_first_material_with_the_property_block_on_top(Look look, float r, float g, float b, float a, float emission, int queue)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "crate");
        var renderer = go.GetComponent<MeshRenderer>()!;
        // A new primitive already carries a material, so the case without one has to remove it.
        if (look == Look.NoMaterial)
            renderer.sharedMaterial = null;
        else
        {
            var m = new Material(Shader.Find("Lit")!) { color = new Color(0.2f, 0.4f, 0.6f, 1f) };
            m.SetColor("_EmissionColor", new Color(0.5f, 0.5f, 0.5f, 1f));
            if (look == Look.BaseColorOverMaterialColor)
            {
                // The half-transparent alpha and queue 3000 differ from the other cases, so both
                // are seen to pass through to the surface.
                m.SetColor("_BaseColor", new Color(0.9f, 0.1f, 0.1f, 0.5f));
                m.renderQueue = 3000;
            }
            renderer.sharedMaterial = m;
        }
        // The block's emission of 0.25 replaces the material's 0.5 rather than adding to it. With
        // both colours in the block, the blue _BaseColor must beat the green _Color.
        if (look is Look.BlockColorOverMaterial or Look.BlockBaseColorOverBlockColor)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", new Color(0f, 1f, 0f, 1f));
            if (look == Look.BlockBaseColorOverBlockColor)
                block.SetColor("_BaseColor", new Color(0f, 0f, 1f, 1f));
            block.SetColor("_EmissionColor", new Color(0.25f, 0.25f, 0.25f, 1f));
            renderer.SetPropertyBlock(block);
        }

        var surface = RenderView.GetSurface(renderer);

        Assert.Equal(new Color(r, g, b, a), surface.Color);
        Assert.Equal(new Vector3(emission), surface.Emission);
        Assert.Equal(queue, surface.RenderQueue);
        Assert.Contains(renderer, RenderView.Renderers);
    }

    [Fact]
    public void Canvases_come_topmost_first_with_their_graphics_back_to_front_and_nested_clips_intersected()
    {
        var low = UiKit.Canvas("low", sortingOrder: 0);
        // Created second but expected first: canvases are ordered by sortingOrder, highest first,
        // not by creation.
        var high = UiKit.Canvas("high", sortingOrder: 3);
        var back = UiKit.Rect("back", low, Vector2.Zero, new Vector2(400, 400)).With<Image>();
        var outer = UiKit.Rect("outer", low, new Vector2(-100, 0), new Vector2(300, 300));
        // Outer and inner carry only a mask and no graphic, so they clip their children without
        // appearing in the canvas's list of graphics.
        outer.With<RectMask2D>();
        var inner = UiKit.Rect("inner", outer, new Vector2(100, 0), new Vector2(300, 100));
        inner.With<RectMask2D>();
        // Larger than both masks, so its own rectangle plays no part in the clip.
        var clipped = UiKit.Rect("clipped", inner, Vector2.Zero, new Vector2(500, 500)).With<Image>();
        var top = UiKit.Rect("top", high, Vector2.Zero, new Vector2(50, 50)).With<Text>();
        _host.Step();

        Assert.Equal([high, low], RenderView.Canvases);
        Assert.Equal<Graphic>([back, clipped], RenderView.GetGraphics(low));
        Assert.Equal<Graphic>([top], RenderView.GetGraphics(high));
        Assert.True(RenderView.IsScreenSpace(low));
        // This element is a sibling of the masked branch, not a child of it, so it has no clip.
        Assert.Null(RenderView.GetClip(back));

        // Outer spans x 290..590, inner 390..690 (y 910..1010): the clip is their overlap.
        var mask = RenderView.GetClip(clipped);
        // Only the nearest mask is returned. It stands for the whole chain, since its clip
        // rectangle is already cut by the masks above it; callers need not walk up the parents.
        Assert.Same(inner.GetComponent<RectMask2D>(), mask);
        Assert.Equal(Rect.MinMaxRect(390, 910, 590, 1010), RenderView.GetClipRect(mask!));
        // The canvas centre lies at (540, 960), so a 400 by 400 element placed there runs from 340
        // to 740 and from 760 to 1160.
        Assert.Equal(Rect.MinMaxRect(340, 760, 740, 1160), RenderView.GetScreenRect(back.rectTransform));
    }

    /// <summary>(euler x, y, z of the element, its y scale; expected degrees, width, height, turned).</summary>
    public static TheoryData<float, float, float, float, float, float, float, bool> Turns => new()
    {
        { 0f, 0f, 0f, 1f, 0f, 200f, 100f, false },
        { 0f, 0f, 90f, 1f, 90f, 200f, 100f, true },
        { 0f, 0f, -45f, 1f, -45f, 200f, 100f, true },
        // A half turn about y mirrors the element: it is not turned in the plane, and its size stays positive.
        { 0f, 180f, 0f, 1f, 0f, 200f, 100f, false },
        // Pointing down, as a guide's arrow over its target; a squash of the y scale only shortens it.
        { 0f, 180f, 180f, 0.85f, 180f, 200f, 85f, true },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turned_element_reports_its_centre_size_and_turn_in_the_screen_plane(float ex, float ey, float ez, float yScale, float degrees, float width, float height, bool turned)
    {
        var canvas = UiKit.Canvas("turns");
        var holder = UiKit.Rect("holder", canvas, new Vector2(50f, -30f), new Vector2(10f, 10f));
        var image = UiKit.Rect("image", holder, Vector2.Zero, new Vector2(200f, 100f)).With<Image>();
        // The turn is set on the parent and the squash on the child, so the quad is right only if
        // the whole chain of transforms is combined.
        holder.transform.localRotation = Quat.Euler(ex, ey, ez);
        image.transform.localScale = new Vector3(1f, yScale, 1f);
        _host.Step();

        ScreenQuad quad = RenderView.GetScreenQuad(image.rectTransform);
        Rect box = RenderView.GetScreenRect(image.rectTransform);
        // A turn about the centre leaves the upright bounding box centred on the same point, so
        // the two methods must agree on the centre even where their sizes differ.
        Assert.Equal(box.center.X, quad.Center.X, 2);
        Assert.Equal(box.center.Y, quad.Center.Y, 2);
        // Angles are compared around the circle: -180 against 180 is off by 360, which becomes 0,
        // and a difference of 359.995 counts as 0.005.
        float off = MathF.Abs(quad.Degrees - degrees) % 360f;
        Assert.True(MathF.Min(off, 360f - off) < 0.01f, $"turned {quad.Degrees}°, expected {degrees}°");
        Assert.Equal(width, quad.Size.X, 2);
        Assert.Equal(height, quad.Size.Y, 2);
        Assert.Equal(turned, quad.IsTurned);
        // Up is the y axis turned by the angle: 0 degrees gives (0, 1), 90 gives (-1, 0) and 180
        // gives (0, -1).
        float rad = degrees * MathF.PI / 180f;
        Assert.True(Vector2.Distance(new Vector2(-MathF.Sin(rad), MathF.Cos(rad)), quad.Up) < 1e-3f);
    }

    [Fact]
    public void Collider_outlines_and_navigation_cells_show_what_the_worlds_hold()
    {
        var box = new GameObject("crate").AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        var outlines = new List<ColliderOutline>();
        RenderView.GetColliderOutlines(outlines);
        Assert.Equal(ColliderOutlineKind.Box, Assert.Single(outlines).Kind);
        box.enabled = false;
        // The same list is passed again on purpose: it comes back empty, so the method clears it
        // before filling and callers can reuse one list.
        RenderView.GetColliderOutlines(outlines);
        Assert.Empty(outlines);

        Assert.False(RenderView.NavMeshCells.HasData);
        // Before anything is built the cells can still be read and are merely empty, so a drawer
        // needs no null check.
        Assert.True(RenderView.NavMeshCells.Areas.IsEmpty);
        var area = new Bounds();
        area.SetMinMax(new Vector3(-2, 0, -2), new Vector3(2, 0, 2));
        // The version is only compared for being different; that is enough for a caller to notice
        // that its drawn cells are out of date.
        int before = RenderView.NavMeshCells.Version;
        new NavBuilder().AddArea(area, areaId: 18).Build();

        var cells = RenderView.NavMeshCells;
        Assert.True(cells.HasData);
        Assert.NotEqual(before, cells.Version);
        // Areas, heights and carving run in parallel, one entry per cell, so a single index serves
        // all three.
        Assert.Equal(cells.Width * cells.Depth, cells.Areas.Length);
        Assert.Equal(cells.Areas.Length, cells.Heights.Length);
        Assert.Equal(cells.Areas.Length, cells.Carving.Length);
        // Cells are stored row by row: index = row * Width + column. In a grid 9 wide and 9 deep
        // the middle would be 4 * 9 + 4 = 40.
        int centre = cells.Depth / 2 * cells.Width + cells.Width / 2;
        Assert.Equal(18, cells.Areas[centre]);
        Assert.Equal(NavMeshCells.NoArea, cells.Areas[0]); // eroded edge
    }

    [Fact]
    public void Walking_the_whole_view_allocates_nothing()
    {
        var canvas = UiKit.Canvas();
        var panel = UiKit.Rect("panel", canvas, Vector2.Zero, new Vector2(300, 300));
        panel.With<RectMask2D>();
        UiKit.Rect("icon", panel, Vector2.Zero, new Vector2(100, 100)).With<Image>();
        UiKit.Rect("label", panel, Vector2.Zero, new Vector2(200, 50)).With<Text>().text = "12";
        for (int i = 0; i < 10; i++)
            Primitives.Create(PrimitiveType.Sphere, "ball" + i);
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        // Gives the particle loop in Walk something to visit; with no particles that part of the
        // view would go unmeasured.
        fx.Emit(5);
        _host.StepFrames(3);

        // Goes through the view as a drawer would. It is static and so captures nothing, and it
        // uses indexed loops because an enumerator reached through an interface could allocate and
        // be blamed on the view.
        static float Walk()
        {
            float sum = 0f;
            var canvases = RenderView.Canvases;
            for (int c = 0; c < canvases.Count; c++)
            {
                var graphics = RenderView.GetGraphics(canvases[c]);
                for (int i = 0; i < graphics.Count; i++)
                {
                    sum += RenderView.GetScreenRect(graphics[i].rectTransform).width;
                    if (RenderView.GetClip(graphics[i]) is { } mask)
                        sum += RenderView.GetClipRect(mask).height;
                }
            }
            var renderers = RenderView.Renderers;
            for (int i = 0; i < renderers.Count; i++)
                sum += RenderView.GetSurface(renderers[i]).Color.r;
            var systems = RenderView.ParticleSystems;
            for (int i = 0; i < systems.Count; i++)
                foreach (ref readonly var p in RenderView.GetParticles(systems[i]))
                    sum += p.startSize;
            sum += RenderView.NavMeshCells.Areas.Length + RenderView.Cameras.Count + RenderView.Lights.Count + RenderView.Trails.Count;
            return sum;
        }

        // The first walk stays outside the measured window, so one-time costs such as compiling
        // the method or filling a cache do not count.
        Walk();
        float total = 0f;
        AllocationWindow.Result walks = AllocationWindow.Measure(() =>
        {
            for (int i = 0; i < 100; i++)
                total += Walk();
        });
        Assert.True(walks.Bytes == 0, "100 walks: " + walks);
        // A positive sum shows that the walks really visited something; walking empty lists would
        // pass the allocation check for nothing.
        Assert.True(total > 0f);
    }
}
