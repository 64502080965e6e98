using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;

namespace _Game.Scripts.Scripts_Korvath.Tools;

/// <summary>
/// A ground painted in texture layers, as the navigation-volume generator reads it: the blend weights per
/// cell and layer, and where the ground lies in the world.
/// </summary>
public sealed class NavAreaMap
{
    /// <summary>Cells across (x) and along (z).</summary>
    public int alphamapWidth;
    public int alphamapHeight;
    public int layers;

    /// <summary>Weights by (row z, column x, layer), row by row.</summary>
    public float[] weights = [];

    /// <summary>The ground's size: width (x), height, length (z).</summary>
    public Vector3 size;

    /// <summary>Ground height at a world point; flat at the map's own height without one.</summary>
    public Func<float, float, float>? heightAt;

    public float Weight(int z, int x, int layer) => weights[(z * alphamapWidth + x) * layers + layer];
}

/// <summary>
/// Developer tool: turns a painted ground's layers into navigation areas (one box per painted cell whose
/// strongest layer names an area other than the default) and bakes them into the navigation mesh of the
/// object's navigation surfaces. Nothing calls it in play.
/// </summary>
public sealed class NavMeshGenA : Behaviour
{
    public NavAreaMap? terrainData;
    public Vector3 terrainPos;
    public string NavAgentLayer = "Default";
    public string defaultarea = "Walkable";
    public bool includeTrees;
    public float timeLimitInSecs = 20f;
    public float step = 1f;

    /// <summary>Navigation area names by layer.</summary>
    public List<string> areaID = [];

    /// <summary>How many area boxes the last run made.</summary>
    public int Generated { get; private set; }

    /// <summary>Real seconds since start-up; replaced by tests.</summary>
    public Func<double> Clock = () => Time.realtimeSinceStartup;

    public void GenMeshes()
    {
        if (terrainData is not { } map)
        {
            Log.Warning("NavMeshGenA: no painted ground to read.", this);
            return;
        }
        terrainPos = transform.position;
        Vector3 size = map.size;
        Log.Info("terrain pos:" + terrainPos.ToString(null, CultureInfo.InvariantCulture));
        Log.Info("terrain size:" + size.ToString(null, CultureInfo.InvariantCulture));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"minX:{terrainPos.X}, maxX:{terrainPos.X + size.X}, minZ:{terrainPos.Z}, maxZ:{terrainPos.Z + size.Z}"));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"alpha h width:{map.alphamapWidth}, height:{map.alphamapHeight}, resolution:{map.alphamapWidth}"));
        float cellWidth = map.alphamapWidth > 0 ? size.X / map.alphamapWidth : 0f;
        float cellLength = map.alphamapHeight > 0 ? size.Z / map.alphamapHeight : 0f;
        Log.Info("xStepSize:" + cellWidth.ToString(CultureInfo.InvariantCulture));

        // A stride below one cell would never end.
        int stride = Math.Max(1, (int)MathF.Round(step));
        var boxes = new List<(Vector3 Center, Vector3 Size, int Area)>();
        double started = Clock();
        bool timedOut = false;
        for (int x = 0; x <= map.alphamapWidth && !timedOut; x += stride)
        {
            for (int z = 0; z <= map.alphamapHeight; z += stride)
            {
                // The walk reaches the far edges, one past the last cell: such a cell is skipped like any broken one.
                if (x >= map.alphamapWidth || z >= map.alphamapHeight)
                    continue;
                int layer = StrongestLayer(map, z, x);
                if (layer >= areaID.Count || areaID[layer] == defaultarea)
                    continue;
                if (Clock() - started > timeLimitInSecs)
                {
                    Log.Info("Time limit exceeded");
                    timedOut = true;
                    break;
                }
                int area = NavMesh.GetAreaFromName(areaID[layer]);
                if (area < 0)
                    continue;
                float wx = terrainPos.X + size.X * x / map.alphamapWidth;
                float wz = terrainPos.Z + size.Z * z / map.alphamapHeight;
                float wy = map.heightAt is { } height ? height(wx, wz) : terrainPos.Y;
                boxes.Add((new Vector3(wx, wy, wz), new Vector3(cellWidth * stride, 1f, cellLength * stride), area));
            }
        }
        if (includeTrees)
            Log.Info("Now doing trees");

        Log.Info("Done prep, build nav mesh");
        Generated = boxes.Count;
        foreach (NavSurface surface in GetComponents<NavSurface>())
        {
            foreach ((Vector3 center, Vector3 boxSize, int area) in boxes)
                surface.builder.AddArea(new Bounds(center, boxSize), area);
            surface.builder.Build();
        }
        Log.Info("Finished, destroy our temp objects");
    }

    /// <summary>The layer of greatest weight in a cell; the first of equal ones, layer 0 when all are 0.</summary>
    public static int StrongestLayer(NavAreaMap map, int z, int x)
    {
        int best = 0;
        float weight = 0f;
        for (int layer = 0; layer < map.layers; layer++)
        {
            float w = map.Weight(z, x, layer);
            if (w > weight)
            {
                weight = w;
                best = layer;
            }
        }
        return best;
    }
}
