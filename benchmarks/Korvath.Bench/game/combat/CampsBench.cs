using _Game.Scripts.Scripts_Korvath;
using OlvoStudio.Managers;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Bench.game.combat;

/// <summary>
/// 200 enemies with brains (160 grunts, 40 brutes) filled into one camp field by a camp spawner on a 120 m
/// navigation mesh with 24 walls: they patrol the camp's 225 grid points with pauses, and those that find the
/// shielded player in the war stance at the field's centre fight in their rings, stepping around walls; the
/// others keep patrolling. Measured once the wave is complete, after the warm-up.
/// </summary>
public sealed class CampsBench : IGameBenchCase
{
    private const float Half = 60f;
    private const int Grunts = 160;
    private const int Brutes = 40;

    public string Name => "camps";

    public void Run(BenchOptions options)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 11, FailOnErrorLog = true });
        CharacterPrefabs.Register();
        // The tween pool sized from the shipped game settings, as the game manager sizes it at start.
        if (SettingsContainer.LoadShipped().gameSettings is { } gameSettings && gameSettings)
            Korvath.Engine.Tweening.Tween.SetCapacity(gameSettings.tweenCapacity, gameSettings.sequenceCapacity);
        var nav = new NavBuilder();
        var ground = new Bounds();
        ground.SetMinMax(new Vector3(-Half, 0, -Half), new Vector3(Half, 0, Half));
        nav.AddArea(ground);
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.size = new Vector3(2 * Half, 1, 2 * Half);
        int obstacle = LayerMask.NameToLayer("Obstacle");
        for (int i = 0; i < 24; i++)
        {
            var c = new Vector3(-48 + (i % 6) * 19f, 1, -42 + (i / 6) * 27f);
            var size = new Vector3(3 + (i % 3) * 2, 2, 8 + (i % 4));
            nav.AddObstacle(new Bounds(c, size));
            var wall = new GameObject("Wall" + i) { layer = obstacle }.AddComponent<BoxCollider>();
            wall.transform.position = c;
            wall.size = size;
        }
        nav.Build();

        MiniGameManager hub = MiniGameManager.Instance!;
        hub.layerGroups.obstacleAndEnemyLayer = LayerMask.GetMask("Obstacle", "Enemy");
        hub.layerGroups.enemies = LayerMask.GetMask("Enemy");
        Player player = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.PlayerPath)!, Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
        hub.playerRef = player;
        // The shield goes on after the first frame: the health's own start makes the player hittable again.
        host.Step(1f / 60f);
        player.shieldEffectHandler!.SetEffect(true, 61235);
        player.SetForWar(true);

        var campObject = new GameObject("CampField");
        campObject.SetActive(false);
        var camp = campObject.AddComponent<EnemySpawner>();
        camp.key = "bench_camp_field";
        camp.enemySpawnDatas.Add(new EnemySpawnData("enemy_grunt", Grunts, 0, 3));
        camp.enemySpawnDatas.Add(new EnemySpawnData("enemy_brute", Brutes, 0, 2));
        GameObject areaCube = Primitives.Create(PrimitiveType.Cube, "CampArea");
        areaCube.transform.SetParent(campObject.transform, false);
        areaCube.transform.localScale = new Vector3(2 * Half - 8, 0.02f, 2 * Half - 8);
        var area = areaCube.AddComponent<EnemyArea>();
        area.currentRenderer = areaCube.GetComponent<MeshRenderer>();
        camp.enemyAreas.Add(area);

        var managerObject = new GameObject("EnemyManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<EnemyManager>();
        manager.enemyPrefabs.Add(Prefabs.Get(CharacterPrefabs.KindPath("Grunt"))!.GetComponent<Enemy>()!);
        manager.enemyPrefabs.Add(Prefabs.Get(CharacterPrefabs.KindPath("Brute"))!.GetComponent<Enemy>()!);
        manager.enemySpawners.Add(camp);
        managerObject.SetActive(true);
        campObject.SetActive(true);

        // The wave: one enemy every 0.05 s, so 200 take ten seconds.
        host.RunUntil(() => camp.LivingCount() >= Grunts + Brutes, 60 * 30);
        // The bullet pools sized for the fight ahead (two bullets in flight per fighter), as the level warms its pools.
        CharactersBench.WarmBulletPools(camp.GetAllSpawnedEnemies().ConvertAll(e => (Character)e), 2);
        host.StepFrames(options.Warmup);
        if (Environment.GetEnvironmentVariable("KORVATH_BENCH_TRACE") is not null)
        {
            for (int i = 0; i < 600; i++)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1f / 60f);
                long g = GC.GetAllocatedBytesForCurrentThread() - b;
                if (g > 0)
                    Console.WriteLine($"frame {Time.frameCount}: {g} B triggered={CountTriggered(camp)}");
            }
        }
        var stats = new FrameStats();
        Action frame = () => host.Step(1f / 60f);
        stats.Begin();
        for (int i = 0; i < options.Frames; i++)
            stats.Measure(frame);
        stats.Print($"camps frame ({camp.LivingCount()} enemies with brains in one camp field)");
        Console.WriteLine("mean by frame number mod 5: " + string.Join(", ", Enumerable.Range(0, 5).Select(k => $"{k}: {stats.MeanWhere(k):F3} ms")));
        Console.WriteLine($"enemies fighting at the end={CountTriggered(camp)} patrolling={camp.LivingCount() - CountTriggered(camp)} waves={camp.SpawnCount} player alive={player.isAlive}");
    }

    private static int CountTriggered(EnemySpawner camp)
    {
        int n = 0;
        List<Enemy> all = camp.GetAllSpawnedEnemies();
        for (int i = 0; i < all.Count; i++)
            if (all[i].enemyBrain is { } brain && brain.isTriggered)
                n++;
        return n;
    }
}
