using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>
/// The combat arena plus an enemy manager that knows the grunt, brute and boss templates, and helpers that
/// build camps as a scene builder would (components set up on an inactive object, then switched on).
/// </summary>
internal sealed class EnemyField : IDisposable
{
    public const string Grunt = "enemy_grunt";
    public const string Brute = "enemy_brute";
    public const string BossKey = "boss_stage_1";

    public EnemyField(int seed = 1, List<EnemySpawner>? spawners = null)
    {
        Arena = new CombatArena(seed);
        Manager = CreateManager(spawners ?? []);
    }

    public CombatArena Arena { get; }

    public EngineHost Host => Arena.Host;

    public EnemyManager Manager { get; }

    /// <summary>A manager registered with the grunt, brute and boss templates and <paramref name="spawners"/>, woken at once.</summary>
    public static EnemyManager CreateManager(List<EnemySpawner> spawners)
    {
        var go = new GameObject("EnemyManager");
        go.SetActive(false);
        var manager = go.AddComponent<EnemyManager>();
        foreach (string kind in new[] { "Grunt", "Brute", "Boss" })
            manager.enemyPrefabs.Add(Prefabs.Get(CharacterPrefabs.KindPath(kind))!.GetComponent<Enemy>()!);
        manager.enemySpawners.AddRange(spawners);
        go.SetActive(true);
        return manager;
    }

    /// <summary>A camp of <typeparamref name="T"/> at <paramref name="at"/>, its list <paramref name="lines"/>, one area of <paramref name="areaSize"/> metres; inactive until <paramref name="activate"/>.</summary>
    public static T Camp<T>(Vector3 at, float refillSeconds, bool activate, float areaSize = 8f, params EnemySpawnData[] lines)
        where T : EnemySpawner, new()
    {
        var go = new GameObject("Camp");
        go.SetActive(false);
        go.transform.position = at;
        var camp = go.AddComponent<T>();
        camp.key = "camp_" + typeof(T).Name;
        camp.enemySpawnTimeRange = new Vector2(refillSeconds, refillSeconds);
        camp.enemySpawnDatas.AddRange(lines);
        if (areaSize > 0f)
            camp.enemyAreas.Add(Area(go.transform, areaSize));
        if (activate)
            go.SetActive(true);
        return camp;
    }

    public static EnemyArea Area(Transform parent, float size)
    {
        GameObject cube = Primitives.Create(PrimitiveType.Cube, "Area");
        cube.transform.SetParent(parent, false);
        cube.transform.localScale = new Vector3(size, 0.02f, size);
        var area = cube.AddComponent<EnemyArea>();
        area.currentRenderer = cube.GetComponent<MeshRenderer>();
        return area;
    }

    public static string KeyOf(Enemy enemy) => enemy.enemyDataController!.data!.key;

    /// <summary>The camp's enemies in the order they were created (the camp parents them in turn).</summary>
    public static List<Enemy> Children(EnemySpawner camp)
    {
        var list = new List<Enemy>();
        for (int i = 0; i < camp.transform.childCount; i++)
            if (camp.transform.GetChild(i).GetComponent<Enemy>() is { } enemy && enemy)
                list.Add(enemy);
        return list;
    }

    public void Dispose() => Arena.Dispose();
}
