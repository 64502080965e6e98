using System.Diagnostics;
using _Game.Scripts.Scripts_Korvath;
using OlvoStudio.Managers;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;

namespace Korvath.Bench.game.combat;

/// <summary>
/// 200 fighters (grunts and brutes from their prefabs: agent, animator with procedural rig, aiming rig, attack range
/// controller, weapon) walking on a 120 m navigation mesh with 24 walls, each re-planning every 0.5 s (a new goal once
/// reached), their range controllers checking every fifth frame; the player stands shielded in the war stance in
/// the middle, so those that come near lock it, aim and shoot. Reports the whole frame against the budgets.
/// </summary>
public sealed class CharactersBench : IGameBenchCase
{
    private const float Half = 60f;
    private const int Fighters = 200;

    public string Name => "characters";

    public void Run(BenchOptions options)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        CharacterPrefabs.Register();
        // The tween pool sized from the shipped game settings, as the game manager sizes it at start.
        if (SettingsContainer.LoadShipped().gameSettings is { } gameSettings && gameSettings)
            Korvath.Engine.Tweening.Tween.SetCapacity(gameSettings.tweenCapacity, gameSettings.sequenceCapacity);
        var rng = new Random(7);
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

        Player player = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.PlayerPath)!, Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
        MiniGameManager.Instance!.playerRef = player;
        player.SetForWar(true);

        var driver = new GameObject("Driver").AddComponent<Driver>();
        for (int i = 0; i < Fighters; i++)
        {
            string kind = i % 5 == 4 ? "Brute" : "Grunt";
            Enemy enemy = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.KindPath(kind))!, RandomPoint(rng), Quaternion.Identity).GetComponent<Enemy>()!;
            enemy.InitEnemy(i % 4);
            driver.Movements.Add((EnemyMovement)enemy.characterMovement!);
        }
        driver.Prepare(rng);
        // The bullet pools sized for the fight ahead (two bullets in flight per fighter), as the level warms its pools.
        WarmBulletPools(driver.Movements.ConvertAll(m => (Character)m.ArmoredCharacter!), 2);
        // The shield goes on after the first frame: the health's own start makes the player hittable again.
        host.Step(1f / 60f);
        player.shieldEffectHandler!.SetEffect(true, 61235);
        host.StepFrames(options.Warmup);
        // KORVATH_BENCH_TRACE=1 lists the frames that allocate (and any log lines) over 600 frames before measuring (=N: over N frames).
        if (Environment.GetEnvironmentVariable("KORVATH_BENCH_TRACE") is not null)
        {
            int logs = host.Log.Entries.Count;
            int traced = int.TryParse(Environment.GetEnvironmentVariable("KORVATH_BENCH_TRACE"), out int n) && n > 1 ? n : 600;
            for (int i = 0; i < traced; i++)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1f / 60f);
                long g = GC.GetAllocatedBytesForCurrentThread() - b;
                if (g > 0)
                    Console.WriteLine($"frame {Time.frameCount} mod5={Time.frameCount % 5}: {g} B shots={driver.Shots()} locked={driver.CountLocked()} paths={driver.Paths}");
            }
            for (int i = logs; i < host.Log.Entries.Count; i++)
                Console.WriteLine("log " + host.Log.Entries[i].Message);
        }
        var stats = new FrameStats();
        Action frame = () => host.Step(1f / 60f);
        stats.Begin();
        for (int i = 0; i < options.Frames; i++)
            stats.Measure(frame);
        stats.Print($"characters frame ({Fighters} fighters walking with range controllers)");
        Console.WriteLine("slowest 1% (measured frame:ms): " + stats.SlowestPercent());
        Console.WriteLine("mean by frame number mod 5: " + string.Join(", ", Enumerable.Range(0, 5).Select(k => $"{k}: {stats.MeanWhere(k):F3} ms")));
        Console.WriteLine($"paths planned={driver.Paths} fighters with the player locked at the end={driver.CountLocked()} shots fired={driver.Shots()} player alive={player.isAlive}");
    }

    /// <summary>Makes <paramref name="perFighter"/> bullets per fighter of each bullet template the fighters' guns use.</summary>
    internal static void WarmBulletPools(List<Character> fighters, int perFighter)
    {
        var counts = new Dictionary<Bullet, int>(ReferenceEqualityComparer.Instance);
        foreach (Character c in fighters)
            if (c is ArmoredCharacter { currentEquippedWeapon: RangedWeapon { bulletPrefab: { } template } })
                counts[template] = counts.GetValueOrDefault(template) + perFighter;
        foreach ((Bullet template, int count) in counts)
            RangedWeapon.WarmPool(template, count);
    }

    private static Vector3 RandomPoint(Random rng) =>
        new((float)(rng.NextDouble() * 2 - 1) * (Half - 2), 0, (float)(rng.NextDouble() * 2 - 1) * (Half - 2));

    /// <summary>Stands in for the enemy brains: walks every fighter to a new random goal, re-planning every 0.5 s.</summary>
    private sealed class Driver : Behaviour
    {
        public readonly List<EnemyMovement> Movements = [];
        private Vector3[] _destinations = [];
        private Vector3[] _goals = [];
        private int _frame;
        private int _next;
        public int Paths;

        public void Prepare(Random rng)
        {
            _destinations = new Vector3[4096];
            for (int i = 0; i < _destinations.Length; i++)
                _destinations[i] = RandomPoint(rng);
            _goals = new Vector3[Movements.Count];
            for (int i = 0; i < _goals.Length; i++)
                _goals[i] = _destinations[_next++ & 4095];
        }

        protected override void Update()
        {
            _frame++;
            for (int i = _frame % 30; i < Movements.Count; i += 30)
            {
                EnemyMovement movement = Movements[i];
                if (!movement || !movement.agent)
                    continue;
                if (!movement.agent!.hasPath || movement.agent.remainingDistance < 1f)
                    _goals[i] = _destinations[_next++ & 4095];
                movement.Move(_goals[i]);
                Paths++;
            }
        }

        public int CountLocked()
        {
            int n = 0;
            for (int i = 0; i < Movements.Count; i++)
                if (Movements[i] && Movements[i].ArmoredCharacter is { } c && c.attackRangeController is { } r && r.thereIsTarget)
                    n++;
            return n;
        }

        public int Shots()
        {
            int n = 0;
            for (int i = 0; i < Movements.Count; i++)
                if (Movements[i] && Movements[i].ArmoredCharacter is { } c && c.currentEquippedWeapon is { } w && w.ShotsFired > 0)
                    n += w.ShotsFired;
            return n;
        }
    }
}
