using Korvath.Engine.Cameras;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.UI;

namespace Korvath.Engine.Rendering;

/// <summary>
/// What a drawing backend reads from the engine each frame, read-only and without allocating: the active cameras,
/// renderers, lights, particle systems and trails; the canvases in sorting order with their graphics back to
/// front, clip rectangles and resolved screen rectangles; and the debug data of the F2 and F3 views (collider
/// outlines, navigation cells). Lists are live views of the engine's own registries: read them during the render
/// phase and keep no copies across frames.
/// </summary>
public static class RenderView
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    private static readonly int EmissionId = Shader.PropertyToID("_EmissionColor");
    private static readonly int RimMinId = Shader.PropertyToID("_RimMin");

    /// <summary>Glow of a "Rim" material whose "_RimMin" is 0 (none at 0.5 and above).</summary>
    public const float RimGlow = 0.8f;

    // ---------------------------------------------------------------- scene

    /// <summary>Cameras of active objects, in activation order (check <see cref="Behaviour.isActiveAndEnabled"/> before drawing).</summary>
    public static IReadOnlyList<Camera> Cameras => RenderRegistry.cameras;

    /// <summary>The camera the player looks through (<see cref="Camera.main"/>), or null.</summary>
    public static Camera? MainCamera => Camera.main;

    /// <summary>Renderers of active objects (check <see cref="Renderer.isVisible"/> before drawing).</summary>
    public static IReadOnlyList<Renderer> Renderers => RenderRegistry.renderers;

    public static IReadOnlyList<Light> Lights => RenderRegistry.lights;

    public static IReadOnlyList<ParticleSystem> ParticleSystems => RenderRegistry.particleSystems;

    public static IReadOnlyList<TrailRenderer> Trails => RenderRegistry.trails;

    /// <summary>The live particles of <paramref name="system"/>, in its simulation space.</summary>
    public static ReadOnlySpan<Particle> GetParticles(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        return system.Particles;
    }

    /// <summary>
    /// How <paramref name="renderer"/>'s first material slot looks: "_BaseColor" (else the material colour),
    /// "_EmissionColor" (plus a "Rim" material's glow from "_RimMin") and the render queue, with its property block's "_BaseColor"/"_Color" and
    /// "_EmissionColor" taking precedence. White, no emission, queue 2000 without a material.
    /// </summary>
    public static RenderSurface GetSurface(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var m = renderer.MaterialAt(0);
        var color = Color.white;
        var emission = Vector3.Zero;
        int queue = 2000;
        if (m is not null && m)
        {
            color = m.TryGetVector(BaseColorId, out var bc) ? (Color)bc : m.color;
            if (m.TryGetVector(EmissionId, out var e))
                emission = new Vector3(e.X, e.Y, e.Z);
            // A rim material glows in its own colour the lower its rim threshold ("_RimMin", 0..0.5).
            if (m.shader.name == "Rim" && m.HasProperty(RimMinId))
                emission += new Vector3(color.r, color.g, color.b) * (RimGlow * (0.5f - Math.Clamp(m.GetFloat(RimMinId), 0f, 0.5f)) * 2f);
            queue = m.renderQueue;
        }
        var block = renderer.PropertyBlock;
        if (block is not null)
        {
            if (block.TryGetVector(BaseColorId, out var bc) || block.TryGetVector(ColorId, out bc))
                color = (Color)bc;
            if (block.TryGetVector(EmissionId, out var e))
                emission = new Vector3(e.X, e.Y, e.Z);
        }
        return new RenderSurface(color, emission, queue);
    }

    // ---------------------------------------------------------------- UI

    /// <summary>Canvases that draw and sort on their own, topmost first (draw them in reverse).</summary>
    public static IReadOnlyList<Canvas> Canvases => CanvasSystem.SortedCanvases;

    /// <summary>Whether <paramref name="canvas"/> draws in screen space (overlay or camera space).</summary>
    public static bool IsScreenSpace(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.IsOverlayLike;
    }

    /// <summary>The graphics <paramref name="canvas"/> draws, back to front (valid while it is in <see cref="Canvases"/>).</summary>
    public static IReadOnlyList<Graphic> GetGraphics(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas._drawList;
    }

    /// <summary>The nearest mask clipping <paramref name="graphic"/>, null when nothing clips it.</summary>
    public static RectMask2D? GetClip(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic._clip;
    }

    /// <summary>The screen rectangle <paramref name="mask"/> clips to: its own, intersected with every mask above it.</summary>
    public static Rect GetClipRect(RectMask2D mask)
    {
        ArgumentNullException.ThrowIfNull(mask);
        var r = mask.canvasRect;
        for (var p = mask._parentMask; p is not null; p = p._parentMask)
        {
            var q = p.canvasRect;
            r = Rect.MinMaxRect(MathF.Max(r.xMin, q.xMin), MathF.Max(r.yMin, q.yMin), MathF.Min(r.xMax, q.xMax), MathF.Min(r.yMax, q.yMax));
        }
        return r;
    }

    /// <summary>The element's axis-aligned extent in screen pixels (overlay canvases), layout applied.</summary>
    public static Rect GetScreenRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.WorldRect();
    }

    /// <summary>
    /// The element as drawn when it is turned in the screen's plane: its centre and size in screen pixels and the
    /// angle of its up axis from the screen's up, in degrees counter-clockwise (0 when it is not turned). A turn out of
    /// the plane (a half turn about y, a mirror) keeps the size positive and only its in-plane part counts.
    /// </summary>
    public static ScreenQuad GetScreenQuad(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var r = rect.rect;
        var m = rect.transform.localToWorldMatrix;
        var centre = Vector3.Transform(new Vector3(r.center.X, r.center.Y, 0f), m);
        var right = Vector3.TransformNormal(Vector3.UnitX, m);
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        float width = new Vector2(right.X, right.Y).Length() * r.width;
        float height = new Vector2(up.X, up.Y).Length() * r.height;
        float degrees = up.X == 0f && up.Y == 0f ? 0f : MathF.Atan2(-up.X, up.Y) * (180f / MathF.PI);
        return new ScreenQuad(new Vector2(centre.X, centre.Y), new Vector2(width, height), degrees);
    }

    // ---------------------------------------------------------------- debug views

    /// <summary>Outlines of every collider in the physics world (disabled and inactive ones are not), into <paramref name="results"/>.</summary>
    public static void GetColliderOutlines(List<ColliderOutline> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var all = PhysicsWorld.Colliders;
        for (int i = 0; i < all.Count; i++)
            if (all[i]._inWorld && !all[i].IsDestroyed)
                results.Add(ColliderOutline.Of(all[i]));
    }

    /// <summary>The baked navigation cells (empty when nothing is baked).</summary>
    public static NavMeshCells NavMeshCells => new(NavMesh._grid, NavMesh._version);
}

/// <summary>A UI element's drawn quad: centre and size in screen pixels, turn in degrees counter-clockwise from upright.</summary>
public readonly record struct ScreenQuad(Vector2 Center, Vector2 Size, float Degrees)
{
    /// <summary>Turned by more than a hundredth of a degree: drawn as a turned quad, not an axis-aligned one.</summary>
    public bool IsTurned => MathF.Abs(Degrees) > 0.01f && MathF.Abs(MathF.Abs(Degrees) - 360f) > 0.01f;

    /// <summary>The direction the element's up axis points on the screen (unit length).</summary>
    public Vector2 Up => new(-MathF.Sin(Degrees * (MathF.PI / 180f)), MathF.Cos(Degrees * (MathF.PI / 180f)));
}

/// <summary>A renderer's resolved look: base colour, emission (linear RGB) and render queue.</summary>
public readonly record struct RenderSurface(Color Color, Vector3 Emission, int RenderQueue);

/// <summary>
/// Read-only view of the baked navigation grid: <see cref="Width"/> × <see cref="Depth"/> square cells of
/// <see cref="CellSize"/> metres from <see cref="Origin"/> (x, z), row by row along z; per cell the area id
/// (<see cref="NoArea"/> where nothing is walkable), the surface height and the number of carving obstacles over it.
/// <see cref="Version"/> changes whenever the mesh is baked again.
/// </summary>
public readonly struct NavMeshCells
{
    public const byte NoArea = NavGrid.None;

    private readonly NavGrid? _grid;

    internal NavMeshCells(NavGrid? grid, int version)
    {
        _grid = grid;
        Version = version;
    }

    public bool HasData => _grid is not null;

    public int Version { get; }

    public float CellSize => NavGrid.CellSize;

    public Vector2 Origin => _grid is null ? Vector2.Zero : _grid.Origin;

    public int Width => _grid is null ? 0 : _grid.Width;

    public int Depth => _grid is null ? 0 : _grid.Depth;

    public ReadOnlySpan<byte> Areas => _grid is null ? default : _grid.Area;

    public ReadOnlySpan<float> Heights => _grid is null ? default : _grid.Height;

    public ReadOnlySpan<ushort> Carving => _grid is null ? default : _grid.Blocked;
}
