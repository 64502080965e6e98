using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using _Game.Scripts.Scripts_Korvath.Traps;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using static Korvath.Content.Scenes.Props;

namespace Korvath.Content.Scenes;

/// <summary>
/// The stages' fields behind the stage doors: per stage its camps, an ambush camp, a land mine, a trap bridge
/// over a chasm and a floor of crumbling stones, all under one holder that is an object of its stage (shown
/// while the stage is current, removed once it is cleared); the field itself wakes when the player first passes
/// a stage door. Tuning: "Enemies/Level1Enemies" (stageFields).
/// </summary>
public static partial class Level1Enemies
{
    /// <summary>The first navigation area of the crumbling stones; each stone has its own area after it.</summary>
    public const int FirstStoneArea = 20;

    /// <summary>Scene name of stage <paramref name="index"/>'s field holder.</summary>
    public static string StageFieldName(int index) => "StageField " + index;

    private static readonly Color StoneColor = new(0.5f, 0.47f, 0.42f, 1f);

    private static void StageFields(SceneBuilder scene, Level1Layout layout, Level1EnemiesTuning t, EnemyManager manager, GameObjectDifficultyHandler handler)
    {
        StageController? stages = FindRoot(scene, nameof(StageController))?.GetComponent<StageController>();
        int nextStoneArea = FirstStoneArea;
        for (int i = 0; i < t.stageFields.Count; i++)
        {
            StageFieldTuning f = t.stageFields[i];
            GameObject holder = scene.Create(StageFieldName(f.stage));
            var content = new GameObject("Content");
            content.transform.SetParent(holder.transform, false);
            content.SetActive(false);
            holder.AddComponent<StageField>().content = content;
            var roots = new List<GameObject>();
            int before = RootCount(scene, roots);

            for (int c = 0; c < f.camps.Count; c++)
            {
                EnemySpawner camp = Camp(scene, layout, f.camps[c]);
                manager.enemySpawners.Add(camp);
                camp.gameObject.SetActive(false);
                AddToDifficulties(handler, camp.gameObject, f.camps[c].difficulties);
            }
            if (f.trapCamp is { } trap)
                manager.enemySpawners.Add(TrapCamp(scene, layout, trap));
            if (f.mine is { } mine)
                Mine(scene, mine);
            if (f.bridge is { } bridge)
                Bridge(scene, layout, bridge);
            if (f.stones is { } stones)
                nextStoneArea = Stones(scene, layout, stones, nextStoneArea);

            // Everything the field made hangs under its holder, which its stage switches.
            scene.Scene.GetRootGameObjects(roots);
            for (int r = before; r < roots.Count; r++)
            {
                if (roots[r] != holder)
                    roots[r].transform.SetParent(content.transform, true);
            }
            Stage? stage = f.stage switch { 1 => stages?.stage1, 2 => stages?.stage2, 3 => stages?.stage3, _ => null };
            if (stage)
            {
                holder.SetActive(false);
                stage!.objects.Add(holder);
            }
            else
            {
                Log.Warning("Level1Enemies: the field of stage " + f.stage + " has no stage to belong to; it stays on.");
            }
        }
    }

    private static int RootCount(SceneBuilder scene, List<GameObject> roots)
    {
        scene.Scene.GetRootGameObjects(roots);
        return roots.Count;
    }

    // A square of crumbling stones over a hole: each stone on its own navigation area; stepped on, it shakes and
    // falls, and a player left standing over the hole falls with it. Strips on all four sides switch the floor on.
    private static int Stones(SceneBuilder scene, Level1Layout layout, StonesTuning s, int firstArea)
    {
        Vector3 c = Level1EnemiesTuning.Point(s.center);
        int side = Math.Clamp(s.side, 1, 3);
        float size = side * s.stoneMetres;
        layout.AddWalkable(Box(c, size + 0.2f, size + 0.2f), HoleArea);
        Tinted(PrimitiveType.Cube, "StoneHole", c + new Vector3(0f, 0.005f, 0f), new Vector3(size + 0.2f, 0.01f, size + 0.2f), ChasmColor);

        var area = scene.Create<StoneFallableArea>("CrumblingStones_" + s.key);
        area.transform.position = c;
        GameObject revive = scene.Create("StonesRevivePoint", area.transform);
        revive.transform.position = c + new Vector3(0f, 0f, -size * 0.5f - 2f);
        area.revivePoint = revive.transform;
        int next = firstArea;
        for (int x = 0; x < side; x++)
        {
            for (int z = 0; z < side; z++)
            {
                if (next > 31)
                {
                    Log.Warning("Level1Enemies: no navigation area left for a crumbling stone of " + s.key + ".");
                    continue;
                }
                var at = new Vector3(c.X + (x - (side - 1) * 0.5f) * s.stoneMetres, 0f, c.Z + (z - (side - 1) * 0.5f) * s.stoneMetres);
                layout.AddWalkable(Box(at, s.stoneMetres * 0.96f, s.stoneMetres * 0.96f), next);
                GameObject stone = Tinted(PrimitiveType.Cube, "Stone" + x + z, at + new Vector3(0f, 0.08f, 0f), new Vector3(s.stoneMetres * 0.9f, 0.16f, s.stoneMetres * 0.9f), StoneColor);
                stone.transform.SetParent(area.transform, true);
                stone.AddComponent<BoxCollider>().size = Vector3.One;
                var rb = stone.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                stone.layer = Math.Max(0, LayerMask.NameToLayer("Ragdoll"));
                var part = stone.AddComponent<StoneFallAblePart>();
                part.rb = rb;
                part.areaIndex = next;
                area.stoneFallAbleParts.Add(part);
                next++;
            }
        }
        float reach = size * 0.5f + 0.6f;
        Strip(scene, area, c + new Vector3(0f, 0f, -reach), 180f, size);
        Strip(scene, area, c + new Vector3(0f, 0f, reach), 0f, size);
        Strip(scene, area, c + new Vector3(reach, 0f, 0f), 90f, size);
        Strip(scene, area, c + new Vector3(-reach, 0f, 0f), 270f, size);
        return next;
    }

}

/// <summary>One stage's field: its camps and traps (null leaves a trap out).</summary>
public sealed class StageFieldTuning
{
    /// <summary>The stage the field belongs to: 1, 2 or 3.</summary>
    public int stage = 1;

    public List<CampTuning> camps = [];
    public TrapCampTuning? trapCamp;
    public MineTuning? mine;
    public BridgeTuning? bridge;
    public StonesTuning? stones;
}

/// <summary>A square floor of crumbling stones, <see cref="side"/> by <see cref="side"/>.</summary>
public sealed class StonesTuning
{
    public string key = "stones";
    public float[] center = [0f, 0f, 0f];
    public int side = 2;
    public float stoneMetres = 1.5f;
}
