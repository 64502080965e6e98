using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Rendering;

namespace Korvath.Content.Prefabs;

/// <summary>
/// Enemies wear their rank: a gear mesh on the hips that the model handler swaps by level. A fresh recruit wears
/// nothing; from <see cref="PadsFromLevel"/> on shoulder pads, from <see cref="CrestFromLevel"/> a crest on the
/// head as well, from <see cref="PlateFromLevel"/> a chest plate too. The pieces are cut to the kind's bulk and
/// painted in a lighter shade of its headgear colour with its glow.
/// </summary>
public static partial class FighterFactory
{
    /// <summary>Levels (as the data counts them, from 0; the badge shows one more) from which each rank of gear shows.</summary>
    public const int PadsFromLevel = 1;
    public const int CrestFromLevel = 2;
    public const int PlateFromLevel = 3;

    public const string RankGearName = "RankGear";

    /// <summary>Share of white mixed into the kind's headgear colour for its gear.</summary>
    private const float GearLightening = 0.45f;

    /// <summary>Gives <paramref name="enemy"/> its model handler and the gear it switches by level.</summary>
    private static void FitRankGear(Enemy enemy, Transform hips, FighterKind kind)
    {
        var gear = new GameObject(RankGearName);
        gear.transform.SetParent(hips, false);
        gear.layer = hips.gameObject.layer;
        var renderer = gear.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMaterial = Primitives.DefaultMaterial;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        // Lighter than the helmet, so the rank reads from the camera's height.
        Color c = kind.headgearColor;
        CharacterBody.Paint(renderer, new Color(c.r + (1f - c.r) * GearLightening, c.g + (1f - c.g) * GearLightening, c.b + (1f - c.b) * GearLightening, 1f), kind.glowColor);

        float w = kind.bulk;
        var handler = enemy.gameObject.AddComponent<EnemyModelHandler>();
        handler.renderer1 = renderer;
        // Each entry applies from the level after it; the first one covers level 0 with no gear at all.
        handler.enemyLevelModelMatchers.Add(new EnemyLevelModelMatcher { level = -1, mesh = null });
        handler.enemyLevelModelMatchers.Add(new EnemyLevelModelMatcher { level = PadsFromLevel - 1, mesh = GearMesh(kind.name + "Pads", w, crest: false, plate: false) });
        handler.enemyLevelModelMatchers.Add(new EnemyLevelModelMatcher { level = CrestFromLevel - 1, mesh = GearMesh(kind.name + "Crest", w, crest: true, plate: false) });
        handler.enemyLevelModelMatchers.Add(new EnemyLevelModelMatcher { level = PlateFromLevel - 1, mesh = GearMesh(kind.name + "Plate", w, crest: true, plate: true) });
        enemy.enemyModelHandler = handler;
    }

    // The gear in the hips' frame (the body's heights, before the kind's scale).
    private static Mesh GearMesh(string name, float w, bool crest, bool plate)
    {
        var pieces = new List<(PrimitiveType Type, Vector3 Position, Vector3 Scale, Quaternion Rotation)>
        {
            (PrimitiveType.Cube, new Vector3(-0.36f * w, 0.56f, 0f), new Vector3(0.22f * w, 0.1f, 0.3f * w), Quat.Euler(0f, 0f, 18f)),
            (PrimitiveType.Cube, new Vector3(0.36f * w, 0.56f, 0f), new Vector3(0.22f * w, 0.1f, 0.3f * w), Quat.Euler(0f, 0f, -18f)),
        };
        if (crest)
            pieces.Add((PrimitiveType.Cube, new Vector3(0f, 1.2f, -0.02f), new Vector3(0.07f, 0.16f, 0.42f), Quaternion.Identity));
        if (plate)
            pieces.Add((PrimitiveType.Cube, new Vector3(0f, 0.34f, 0.2f * w), new Vector3(0.42f * w, 0.34f, 0.05f), Quaternion.Identity));
        return Combine(name, pieces);
    }

    private static Mesh Combine(string name, List<(PrimitiveType Type, Vector3 Position, Vector3 Scale, Quaternion Rotation)> pieces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int p = 0; p < pieces.Count; p++)
        {
            Mesh shape = Mesh.Primitive(pieces[p].Type);
            Matrix4x4 place = Matrix4x4.CreateScale(pieces[p].Scale) * Matrix4x4.CreateFromQuaternion(pieces[p].Rotation) * Matrix4x4.CreateTranslation(pieces[p].Position);
            Vector3[] v = shape.vertices;
            Vector3[] n = shape.normals;
            Vector2[] uv = shape.uv;
            int start = vertices.Count;
            for (int i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], place));
                normals.Add(i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], Matrix4x4.CreateFromQuaternion(pieces[p].Rotation))) : Vector3.UnitY);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            }
            int[] t = shape.triangles;
            for (int i = 0; i < t.Length; i++)
                triangles.Add(start + t[i]);
        }
        var mesh = new Mesh { name = name, vertices = [.. vertices], normals = [.. normals], uv = [.. uvs], triangles = [.. triangles] };
        mesh.RecalculateBounds();
        return mesh;
    }
}
