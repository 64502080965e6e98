using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;

namespace Korvath.Content.Scenes;

/// <summary>
/// What the builders of Level1 share while the level is put together: the solid props (each gets a collider
/// and cuts the walkable ground), extra walkable areas with their area ids (bridges, crumbling floors, fall
/// areas), the player once the cast has made it, and the scene keys handed out so far. The navigation mesh is
/// baked once, after every builder has run.
/// </summary>
public sealed class Level1Layout
{
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private readonly List<(Bounds Box, int AreaId)> _areas = [];
    private readonly List<Bounds> _obstacles = [];
    private bool _baked;

    public Level1Layout(SceneBuilder scene, float groundSize)
    {
        Scene = scene;
        GroundSize = groundSize;
    }

    public SceneBuilder Scene { get; }

    /// <summary>Side of the square ground, in metres, centred on the origin.</summary>
    public float GroundSize { get; }

    /// <summary>Solid props: each gets a box collider on the obstacle layer and is cut out of the walkable ground.</summary>
    public List<Transform> Solids { get; } = [];

    /// <summary>The player, set by the cast; null before it.</summary>
    public Player? Player { get; set; }

    /// <summary>Adds a walkable area (with its navigation area id) on top of the ground's.</summary>
    public void AddWalkable(Bounds box, int areaId)
    {
        ThrowIfBaked();
        _areas.Add((box, areaId));
    }

    /// <summary>Cuts a box out of the walkable ground without making a collider for it.</summary>
    public void AddObstacle(Bounds box)
    {
        ThrowIfBaked();
        _obstacles.Add(box);
    }

    /// <summary>
    /// Hands out a scene key (zone, boss, chest, door, marker...). Two objects saving under one key would
    /// silently share progress, so a second claim of the same key stops the build with both owners named.
    /// </summary>
    public string ClaimKey(string key, string owner)
    {
        if (string.IsNullOrWhiteSpace(key))
            throw new InvalidOperationException("Level1: " + owner + " has an empty scene key.");
        if (_keys.TryGetValue(key, out string? first))
            throw new InvalidOperationException("Level1: the scene key '" + key + "' is used by both " + first + " and " + owner + ".");
        _keys.Add(key, owner);
        return key;
    }

    /// <summary>Every scene key handed out so far, with its owner.</summary>
    public IReadOnlyDictionary<string, string> Keys => _keys;

    /// <summary>Colliders for the solids, then the navigation mesh over the ground minus the solids, plus the extra areas.</summary>
    public void Bake()
    {
        ThrowIfBaked();
        _baked = true;

        GameObject ground = Scene.Create("GroundCollider");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(GroundSize, 1f, GroundSize);

        int obstacle = Math.Max(0, LayerMask.NameToLayer("Obstacle"));
        var blocks = new List<Bounds>(Solids.Count + _obstacles.Count);
        for (int i = 0; i < Solids.Count; i++)
        {
            Transform shape = Solids[i];
            if (!shape || !shape.TryGetComponent(out MeshRenderer? renderer))
                continue;
            blocks.Add(renderer!.bounds);
            shape.gameObject.layer = obstacle;
            if (shape.TryGetComponent(out Collider? _))
                continue;
            var box = shape.gameObject.AddComponent<BoxCollider>();
            // The collider's size is in the prop's own (scaled) frame: the unit primitive.
            box.size = Vector3.One;
            if (shape.TryGetComponent(out MeshFilter? filter) && filter!.sharedMesh is { } mesh && mesh)
            {
                box.center = mesh.bounds.center;
                box.size = mesh.bounds.size;
            }
        }
        blocks.AddRange(_obstacles);

        Scene.AddNavMesh(nav =>
        {
            var area = new Bounds();
            float half = GroundSize * 0.5f - 1f;
            area.SetMinMax(new Vector3(-half, 0f, -half), new Vector3(half, 0f, half));
            nav.AddArea(area);
            for (int i = 0; i < blocks.Count; i++)
                nav.AddObstacle(blocks[i]);
            for (int i = 0; i < _areas.Count; i++)
                nav.AddArea(_areas[i].Box, _areas[i].AreaId);
        });
    }

    private void ThrowIfBaked()
    {
        if (_baked)
            throw new InvalidOperationException("Level1: the navigation mesh is already baked.");
    }
}
