using Korvath.Engine.Rendering;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// F3: the navigation mesh's walkable cells, tinted by area id, with carved cells in red. Neighbouring cells of a
/// row with the same area and height are merged into one rectangle; the rows are re-read only when the mesh is
/// rebuilt or carving changes, so a large mesh costs a few hundred quads per frame.
/// </summary>
internal sealed class NavMeshDebugLayer(Func<bool> shown) : IDesktopLayer
{
    /// <summary>Lift over the surface so the fill does not fight the ground mesh for depth.</summary>
    private const float Lift = 0.04f;

    private static readonly Color CarvedColor = new(230, 60, 60, 110);

    // Distinct hues for low ids; the game's areas 18 and 19 get their own.
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly Color[] Palette =
    [
        new(60, 140, 255, 90), new(80, 220, 120, 90), new(250, 200, 60, 90), new(200, 110, 240, 90),
        new(60, 220, 220, 90), new(250, 140, 60, 90), new(160, 220, 60, 90), new(240, 100, 170, 90),
    ];

    private static readonly Color Area18Color = new(255, 230, 40, 100);
    private static readonly Color Area19Color = new(255, 120, 200, 100);

    private readonly List<NavCellRun> _runs = new(512);
    private bool _had;
    private int _version = int.MinValue;
    private int _blockedHash;

    /// <summary>The rows of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<NavCellRun> Runs => _runs;

    /// <summary>Re-reads the mesh's cells when it changed since the last call; empty without a mesh.</summary>
    public void Collect()
    {
        var grid = RenderView.NavMeshCells;
        if (!grid.HasData)
        {
            _runs.Clear();
            _had = false;
            return;
        }
        var areas = grid.Areas;
        var heights = grid.Heights;
        var carving = grid.Carving;
        int blocked = BlockedHash(carving);
        // Every bake (a new grid or cells baked again in place) moves the version.
        if (_had && grid.Version == _version && blocked == _blockedHash)
            return;
        _had = true;
        _version = grid.Version;
        _blockedHash = blocked;
        _runs.Clear();
        float cell = grid.CellSize;
        int width = grid.Width;
        var origin = grid.Origin;
        for (int z = 0; z < grid.Depth; z++)
        {
            int x = 0;
            while (x < width)
            {
                int i = z * width + x;
                byte area = areas[i];
                if (area == NavMeshCells.NoArea)
                {
                    x++;
                    continue;
                }
                bool carved = carving[i] != 0;
                float height = heights[i];
                int end = x + 1;
                while (end < width)
                {
                    int j = z * width + end;
                    if (areas[j] != area || (carving[j] != 0) != carved || heights[j] != height)
                        break;
                    end++;
                }
                _runs.Add(new NavCellRun(origin.X + x * cell, origin.Y + z * cell, origin.X + end * cell,
                    origin.Y + (z + 1) * cell, height, area, carved));
                x = end;
            }
        }
    }

    public void DrawWorld(DesktopRenderer renderer)
    {
        if (!shown())
            return;
        Collect();
        if (_runs.Count == 0 || !DebugPass.TryBegin(renderer))
            return;
        renderer.SetOverlayFill(true);
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            renderer.FillGroundRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ, r.Height + Lift, ColorOf(r));
        }
        renderer.SetOverlayFill(false);
        renderer.EndWorld();
    }

    public void DrawScreen(DesktopRenderer renderer)
    {
    }

    internal static Color ColorOf(in NavCellRun run) => run.Carved ? CarvedColor : run.Area switch
    {
        18 => Area18Color,
        19 => Area19Color,
        _ => Palette[run.Area % Palette.Length],
    };

    /// <summary>Cheap fingerprint of the carving counters, so moving obstacles refresh the view.</summary>
    private static int BlockedHash(ReadOnlySpan<ushort> blocked)
    {
        int h = 17;
        for (int i = 0; i < blocked.Length; i++)
            if (blocked[i] != 0)
                h = h * 31 + i * 7 + blocked[i];
        return h;
    }
}
