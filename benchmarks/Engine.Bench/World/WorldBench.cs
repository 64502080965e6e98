using System.Diagnostics;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Phys = Korvath.Engine.Physics.Physics;

namespace Korvath.Engine.Bench.World;

/// <summary>
/// A busy level, headless at 60 fps: 200 characters (agent, kinematic body, capsule) on a 120 m navigation mesh with
/// 24 walls, re-planning every 0.5 s (a new goal once reached) and querying a 6 m sphere every 5th frame; 500 sphere-trigger pickups (all
/// spinning, 50 flying); 100 pooled continuous projectiles. Reports the physics + navigation step time and the
/// whole frame, allocation per frame and gen-0 collections over 1,800 frames after 120 warm-up frames
/// (KORVATH_BENCH_WARMUP=n changes the warm-up, to see the steady state once the JIT and Jitter's pools settle).
/// </summary>
public sealed class WorldBench : IBenchCase
{
    private const float Half = 60f;

    public string Name => "world";

    public void Run(string[] args)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        PhysicsSystem.CountAllocations = true; // physics' own share of the frame's bytes
        var rng = new Random(7);
        var nav = new NavBuilder();
        var ground = new Bounds();
        ground.SetMinMax(new Vector3(-Half, 0, -Half), new Vector3(Half, 0, Half));
        nav.AddArea(ground);
        var groundBox = new GameObject("ground").AddComponent<BoxCollider>();
        groundBox.transform.position = new Vector3(0, -0.5f, 0);
        groundBox.size = new Vector3(2 * Half, 1, 2 * Half);
        for (int i = 0; i < 24; i++)
        {
            var c = new Vector3(-48 + (i % 6) * 19f, 1, -42 + (i / 6) * 27f);
            var size = new Vector3(3 + (i % 3) * 2, 2, 8 + (i % 4));
            nav.AddObstacle(new Bounds(c, size));
            var wall = new GameObject("wall" + i).AddComponent<BoxCollider>();
            wall.transform.position = c;
            wall.size = size;
        }
        nav.Build();

        var driver = new GameObject("driver").AddComponent<Driver>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("character" + i);
            go.transform.position = RandomPoint(rng);
            var agent = go.AddComponent<NavAgent>();
            agent.speed = 3.5f + (i % 5) * 0.3f;
            agent.radius = 0.4f;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.radius = 0.4f;
            cap.height = 1.8f;
            cap.center = new Vector3(0, 0.9f, 0);
            driver.Agents.Add(agent);
        }
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("pickup" + i);
            go.transform.position = RandomPoint(rng) + new Vector3(0, 0.5f, 0);
            var s = go.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = 0.5f;
            go.AddComponent<Pickup>();
            driver.Pickups.Add(go.transform);
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("projectile" + i);
            go.transform.position = new Vector3(i * 2f, -100, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            var s = go.AddComponent<SphereCollider>();
            s.radius = 0.1f;
            var p = go.AddComponent<Projectile>();
            p.Body = rb;
            p.Index = i;
            driver.Projectiles.Add(p);
        }
        driver.Prepare(rng);

        host.StepFrames(int.TryParse(Environment.GetEnvironmentVariable("KORVATH_BENCH_WARMUP"), out int warm) ? warm : 120); // warm-up: JIT, pools, list growth
        var stats = new FrameStats();
        var engine = new List<double>(1800);
        var physics = new List<double>(1800);
        long physStart = PhysicsSystem.ElapsedTicks, navStart = NavigationSystem.ElapsedTicks;
        long physBytesStart = PhysicsSystem.AllocatedBytes;
        long solverStart = PhysicsWorld.SolverTicks, solverBytesStart = PhysicsWorld.SolverBytes;
        long expandedStart = NavPathfinder.Expanded;
        int pathsStart = driver.Paths;
        driver.PathTicks = driver.QueryTicks = 0;
        Action frame = () => host.Step(1f / 60f);
        stats.Begin();
        for (int i = 0; i < 1800; i++)
        {
            long physBefore = PhysicsSystem.ElapsedTicks;
            long before = physBefore + NavigationSystem.ElapsedTicks;
            stats.Measure(frame);
            long after = PhysicsSystem.ElapsedTicks + NavigationSystem.ElapsedTicks;
            engine.Add((after - before) * 1000.0 / Stopwatch.Frequency);
            physics.Add((PhysicsSystem.ElapsedTicks - physBefore) * 1000.0 / Stopwatch.Frequency);
        }
        double perFrame = 1000.0 / Stopwatch.Frequency / 1800;
        double mean = 0;
        foreach (var ms in engine)
            mean += ms;
        mean /= engine.Count;
        engine.Sort();
        Console.WriteLine($"physics+navigation step: mean={mean:F3} ms p99={engine[(int)(engine.Count * 0.99)]:F3} ms max={engine[^1]:F3} ms " +
            $"(physics {(PhysicsSystem.ElapsedTicks - physStart) * perFrame:F3} ms, navigation {(NavigationSystem.ElapsedTicks - navStart) * perFrame:F3} ms per frame)");
        double physMean = 0;
        foreach (var ms in physics)
            physMean += ms;
        physMean /= physics.Count;
        physics.Sort();
        Console.WriteLine($"physics per frame: median={physics[physics.Count / 2]:F3} ms mean={physMean:F3} ms p99={physics[(int)(physics.Count * 0.99)]:F3} ms " +
            $"alloc={(double)(PhysicsSystem.AllocatedBytes - physBytesStart) / 1800:F1} B/frame; " +
            $"of which Jitter's own step {(PhysicsWorld.SolverTicks - solverStart) * perFrame:F3} ms and {(double)(PhysicsWorld.SolverBytes - solverBytesStart) / 1800:F1} B per frame");
        Console.WriteLine($"game-side calls: SetDestination {driver.PathTicks * perFrame:F3} ms/frame " +
            $"({(double)(NavPathfinder.Expanded - expandedStart) / Math.Max(1, driver.Paths - pathsStart):F0} cells expanded per path), " +
            $"OverlapSphereNonAlloc {driver.QueryTicks * perFrame:F3} ms/frame");
        stats.Print("world frame (200 agents, 500 pickups, 100 projectiles)");
        Console.WriteLine($"paths planned={driver.Paths} overlap queries={driver.Queries} projectile hits={driver.Hits} pickup touches={Pickup.Touches}");
    }

    private static Vector3 RandomPoint(Random rng) =>
        new((float)(rng.NextDouble() * 2 - 1) * (Half - 2), 0, (float)(rng.NextDouble() * 2 - 1) * (Half - 2));

    /// <summary>The game side of the benchmark: destinations, queries, spinning and flying pickups, projectile pool.</summary>
    private sealed class Driver : Behaviour
    {
        public readonly List<NavAgent> Agents = [];
        public readonly List<Transform> Pickups = [];
        public readonly List<Projectile> Projectiles = [];
        private readonly Collider[] _overlap = new Collider[32];
        private Vector3[] _destinations = [];
        private Vector3[] _goals = [];
        private Vector3[] _flyBase = [];
        private int _frame;
        private int _next;
        public int Paths;
        public int Queries;
        public int Hits;

        public void Prepare(Random rng)
        {
            _destinations = new Vector3[4096];
            for (int i = 0; i < _destinations.Length; i++)
                _destinations[i] = RandomPoint(rng);
            _goals = new Vector3[Agents.Count];
            _flyBase = new Vector3[50];
            for (int i = 0; i < 50; i++)
                _flyBase[i] = Pickups[i].position;
            for (int i = 0; i < Projectiles.Count; i++)
                Projectiles[i].Driver = this;
        }

        protected internal override void Update()
        {
            _frame++;
            float t = Time.time;
            long t0 = Stopwatch.GetTimestamp();
            // Re-plan every 0.5 s (30 frames), spread over the frames; a new goal once the old one is reached.
            for (int i = _frame % 30; i < Agents.Count; i += 30)
            {
                var agent = Agents[i];
                if (!agent.hasPath || agent.remainingDistance < 1f)
                    _goals[i] = _destinations[_next++ & 4095];
                agent.SetDestination(_goals[i]);
                Paths++;
            }
            long t1 = Stopwatch.GetTimestamp();
            PathTicks += t1 - t0;
            // Every agent looks around every 5th frame.
            for (int i = _frame % 5; i < Agents.Count; i += 5)
            {
                int n = Phys.OverlapSphereNonAlloc(Agents[i].transform.position, 6f, _overlap);
                Queries++;
                if (n < 0)
                    return;
            }
            long t2 = Stopwatch.GetTimestamp();
            QueryTicks += t2 - t1;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 3f);
            for (int i = 0; i < Pickups.Count; i++)
                Pickups[i].rotation = spin;
            for (int i = 0; i < _flyBase.Length; i++)
                Pickups[i].position = _flyBase[i] + new Vector3(MathF.Sin(t + i) * 3f, 1.5f + MathF.Sin(t * 2 + i), MathF.Cos(t + i) * 3f);
            // Fire the projectiles that are idle from a character towards another.
            for (int i = 0; i < Projectiles.Count; i++)
            {
                var p = Projectiles[i];
                if (p.Flying && t - p.FiredAt < 1.5f)
                    continue;
                var from = Agents[(i * 7 + _frame) % Agents.Count].transform.position + new Vector3(0, 1.2f, 0);
                var to = Agents[(i * 13 + _frame * 3) % Agents.Count].transform.position + new Vector3(0, 1.2f, 0);
                var dir = to - from;
                dir = dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : Vector3.UnitX;
                p.Fire(from + dir * 0.6f, dir * 40f, t);
            }
        }

        public void Hit() => Hits++;

        public long PathTicks, QueryTicks;
    }

    private sealed class Projectile : Behaviour
    {
        public Rigidbody Body = null!;
        public int Index;
        public Driver Driver = null!;
        public bool Flying;
        public float FiredAt;

        public void Fire(Vector3 at, Vector3 velocity, float now)
        {
            transform.position = at;
            Body.velocity = velocity;
            Flying = true;
            FiredAt = now;
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Driver.Hit();
            Flying = false;
            Body.velocity = Vector3.Zero;
            transform.position = new Vector3(Index * 2f, -100, 0); // back to the pool until the driver fires it again
        }
    }

    private sealed class Pickup : Behaviour
    {
        public static int Touches;

        protected internal override void OnTriggerEnter(Collider other) => Touches++;
    }
}
