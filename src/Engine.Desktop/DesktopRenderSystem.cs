using System.Globalization;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// Draws the frame in the Render phase (step 15), so end-of-frame routines see it done: the 3D pass, canvases,
/// extra layers, the F1 stats overlay, then any pending screenshot. The window frame itself (BeginDrawing /
/// EndDrawing) belongs to <see cref="DesktopHost"/>.
/// </summary>
public sealed partial class DesktopRenderSystem : EngineSystemBase
{
    private static readonly Color Sky = new(158, 204, 237, 255);

    private readonly List<IDesktopLayer> _layers = [];
    private readonly char[] _statsText = new char[96];

    internal DesktopRenderSystem(DesktopRenderer renderer, FrameStats stats, Screenshots screenshots)
    {
        Renderer = renderer;
        Stats = stats;
        Screenshots = screenshots;
    }

    public override EnginePhase Phases => EnginePhase.Render;

    public DesktopRenderer Renderer { get; }

    public FrameStats Stats { get; }

    public Screenshots Screenshots { get; }

    /// <summary>F1 (or the game's debug panel): frame rate, frame time and draw calls in the corner.</summary>
    public bool ShowStats
    {
        get => Korvath.Engine.Rendering.DebugOverlays.PerformanceGraph;
        set => Korvath.Engine.Rendering.DebugOverlays.PerformanceGraph = value;
    }

    /// <summary>F2: collider outlines (drawn by <see cref="ColliderDebugLayer"/>).</summary>
    public bool ShowColliders { get; set; }

    /// <summary>F3: navigation mesh walkable cells by area (drawn by <see cref="NavMeshDebugLayer"/>).</summary>
    public bool ShowNavMesh { get; set; }

    public void AddLayer(IDesktopLayer layer) => _layers.Add(layer);

    public void RemoveLayer(IDesktopLayer layer) => _layers.Remove(layer);

    public override void Run(EnginePhase phase)
    {
        RenderViewports();
        Renderer.BeginFrame(Sky);
        // A screen-filling opaque panel (the loading screen over a level that is being set up) hides the world:
        // drawing it under the panel would only cost the frame.
        if (!ScreenCovered())
        {
            DrawScene();
            for (int i = 0; i < _layers.Count; i++)
                _layers[i].DrawWorld(Renderer);
        }
        DrawCanvases();
        for (int i = 0; i < _layers.Count; i++)
            _layers[i].DrawScreen(Renderer);
        Stats.DrawCalls = Renderer.DrawCalls;
        if (ShowStats)
            DrawStats();
        Screenshots.CaptureIfPending();
    }

    public override void Shutdown()
    {
        _layers.Clear();
        ReleaseMeshes();
        ReleaseViewports();
        if (Raylib.IsShaderValid(_iris))
            Raylib.UnloadShader(_iris);
        _iris = default;
        _activeClip = null;
        _clipping = false;
    }

    /// <summary>The scene's cameras and renderers (filled in by the rendering-model part of this class).</summary>
    partial void DrawScene();

    /// <summary>Cameras shown inside the UI, rendered to textures first (filled in by the UI part).</summary>
    partial void RenderViewports();

    /// <summary>The scene's canvases (filled in by the UI part of this class).</summary>
    partial void DrawCanvases();

    private void DrawStats()
    {
        int n = 0;
        n += Append(_statsText.AsSpan(n), "FPS ");
        n += AppendInt(_statsText.AsSpan(n), Raylib.GetFPS());
        n += Append(_statsText.AsSpan(n), "   ");
        Stats.LastMs.TryFormat(_statsText.AsSpan(n), out int w, "0.00", CultureInfo.InvariantCulture);
        n += w;
        n += Append(_statsText.AsSpan(n), " ms   draws ");
        n += AppendInt(_statsText.AsSpan(n), Stats.DrawCalls);
        float size = Math.Max(14f, Screen.height / 48f);
        var text = _statsText.AsSpan(0, n);
        float width = Renderer.Fonts.Measure(text, size);
        Renderer.FillRect(4f, Screen.height - size * 1.6f - 4f, width + size, size * 1.6f, new Color(0, 0, 0, 170));
        Renderer.DrawText(text, 4f + size * 0.5f, Screen.height - 4f - size * 0.25f, size, Color.White);
    }

    private static int Append(Span<char> into, string s)
    {
        s.AsSpan().CopyTo(into);
        return s.Length;
    }

    private static int AppendInt(Span<char> into, int v)
    {
        v.TryFormat(into, out int w, default, CultureInfo.InvariantCulture);
        return w;
    }
}
