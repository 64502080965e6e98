/*
 * Measures path planning on the walled mesh that WorldScene bakes and prints one set of figures
 * per part. Run picks the parts from the first argument, and each part opens its own EngineHost
 * and uses fixed seeds, so points, agents and goals are drawn alike on a repeated run. Queries
 * times single CalculatePath calls. RunAgents fills a ChaseDriver with agents and goals and steps
 * the host, and the driver's Update issues and times the SetDestination calls. The search and
 * navigation counters are static running totals, so both methods read them before and after the
 * measured stretch and report the difference.
 */
using System.Diagnostics;
using Korvath.Engine.Navigation;

namespace Korvath.Engine.Bench.World;

/// <summary>
/// Path planning on the world case's navigation mesh (120 m, 24 walls), no physics. Three parts: 2,048
/// <see cref="NavMesh.CalculatePath"/> calls between random points (time per call, cells expanded); 200 agents
/// chasing 8 moving targets, each agent re-planning every 0.5 s to where its target is now (every call a new goal);
/// the same agents sent to fixed goals and re-planning every 0.5 s to the same goal until they arrive; that again
/// with 1,600 agents on 8 tiles (240 x 480 m), for the navigation step per agent.
/// </summary>
public sealed class NavBench : IBenchCase
{
    private const int AgentCount = 200;
    private const int Targets = 8;

    public string Name => "nav";

    /// <summary>
    /// With no argument all four parts run; a word that matches none of them runs nothing. `scale`
    /// is the fixed-goal run on 8 tiles, or on 2 in a quick run.
    /// </summary>
    public void Run(BenchRun run)
    {
        // `nav queries`, `nav chasing` or `nav fixed` runs one part.
        string part = run.Args.Count > 0 ? run.Args[0] : "";
        if (part is "" or "queries")
            Queries(run);
        if (part is "" or "chasing")
            RunAgents(run, moving: true, tiles: 1);
        if (part is "" or "fixed")
            RunAgents(run, moving: false, tiles: 1);
        if (part is "" or "scale")
            RunAgents(run, moving: false, tiles: run.Quick ? 2 : 8);
    }

    /// <summary>
    /// The points are drawn before any timing and one NavMeshPath serves all the calls, so the
    /// measured loop creates no objects of its own and the byte count reflects the planning.
    /// </summary>
    private static void Queries(BenchRun run)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        WorldScene.BuildNavMesh(1);
        var rng = new Random(11);
        int count = run.Quick ? 64 : Math.Max(2048, run.Frames); // `--frames N` above 2,048 plans N paths
        var from = new Vector3[count];
        var to = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            from[i] = WorldScene.RandomPoint(rng, Vector3.Zero);
            to[i] = WorldScene.RandomPoint(rng, Vector3.Zero);
        }
        var path = new NavMeshPath();
        // Plans the first pairs untimed, so that JIT compilation does not land in the measured
        // calls. This has to stay ahead of the counter reads below, or its searches would be
        // counted too.
        for (int i = 0; i < Math.Min(count, run.Quick ? 8 : 512); i++)
            NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path); // warm-up
        var times = new double[count];
        long expanded = NavPathfinder.Expanded, searches = NavPathfinder.Searches;
        int complete = 0, partial = 0;
        double length = 0;
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            if (path.status == NavMeshPathStatus.PathComplete)
                complete++;
            else if (path.status == NavMeshPathStatus.PathPartial)
                partial++;
            // Sums the distances between neighbouring corners; a path with fewer than two corners
            // adds nothing.
            for (int c = 1; c < path.cornerCount; c++)
                length += Vector3.Distance(path._corners[c - 1], path._corners[c]);
        }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        double mean = times.Average();
        // Sorted so that percentiles can be read by index: with 2,048 calls p99 is element 2027.
        // With the 64 calls of a quick run the index is 63, so p99 equals the maximum.
        Array.Sort(times);
        Console.WriteLine($"CalculatePath between random points: {count} calls ({complete} complete, {partial} partial), " +
            $"mean={mean:F1} us p99={times[(int)(count * 0.99)]:F1} us max={times[^1]:F1} us, " +
            $"{(double)(NavPathfinder.Expanded - expanded) / Math.Max(1, NavPathfinder.Searches - searches):F0} cells expanded per search, " +
            $"mean length {length / Math.Max(1, complete + partial):F2} m, alloc={alloc} B");
    }

    private static void RunAgents(BenchRun run, bool moving, int tiles)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        WorldScene.BuildNavMesh(tiles);
        var rng = new Random(7);
        var driver = new GameObject("driver").AddComponent<ChaseDriver>();
        driver.Moving = moving;
        driver.Tiles = tiles;
        // Agents are added tile by tile, AgentCount to each, because the driver gets an agent's
        // tile as index / AgentCount: agent 450 belongs to tile 2.
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < AgentCount; i++)
            {
                var go = new GameObject("agent" + i);
                go.transform.position = WorldScene.RandomPoint(rng, WorldScene.TileCentre(t, tiles));
                var agent = go.AddComponent<NavAgent>();
                agent.speed = 3.5f + (i % 5) * 0.3f;
                agent.radius = 0.4f;
                driver.Agents.Add(agent);
            }
        // The driver's lookup relies on exactly 4,096 goals per tile, in tile order.
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < 4096; i++)
                driver.Goals.Add(WorldScene.RandomPoint(rng, WorldScene.TileCentre(t, tiles)));
        host.StepFrames(run.Warmup);
        // Warm-up frames ran the same Update, so its totals are cleared here; the goals and the
        // frame counter carry on.
        driver.Ticks = 0;
        driver.Calls = 0;
        long searches = NavPathfinder.Searches, expanded = NavPathfinder.Expanded;
        long navStart = NavigationSystem.ElapsedTicks;
        var stats = new FrameStats();
        stats.Begin();
        for (int i = 0; i < run.Frames; i++)
            stats.Measure(() => host.Step(1f / 60f));
        // Turns a sum of stopwatch ticks into milliseconds per frame. Times 1000 / agents it
        // becomes microseconds per agent: 0.8 ms over 1,600 agents is 0.5 us.
        double perFrame = 1000.0 / Stopwatch.Frequency / run.Frames;
        long s = NavPathfinder.Searches - searches;
        int agents = driver.Agents.Count;
        Console.WriteLine((moving ? $"{agents} agents chasing 8 moving targets" : $"{agents} agents re-planning to fixed goals") +
            (tiles > 1 ? $" on {tiles} tiles" : "") +
            $": SetDestination {driver.Ticks * perFrame:F3} ms/frame ({driver.Calls} calls, {s} searches, " +
            $"{(double)(NavPathfinder.Expanded - expanded) / Math.Max(1, s):F0} cells expanded per search, " +
            $"{driver.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, driver.Calls):F1} us per call), " +
            $"navigation step {(NavigationSystem.ElapsedTicks - navStart) * perFrame:F3} ms/frame " +
            $"({(NavigationSystem.ElapsedTicks - navStart) * perFrame * 1000 / agents:F2} us per agent)");
        stats.Print(moving ? "nav frame (chasing)" : "nav frame (fixed goals)");
    }

    private sealed class ChaseDriver : Behaviour
    {
        public readonly List<NavAgent> Agents = [];
        public readonly List<Vector3> Goals = [];
        public bool Moving;
        public int Tiles = 1;
        public long Ticks;
        public int Calls;
        private Vector3[] _goal = [];
        /// <summary>
        /// Next goal number per tile, so agents of one tile draw from a shared sequence.
        /// </summary>
        private int[] _next = [];
        private int _frame;

        protected internal override void Update()
        {
            _frame++;
            float t = Time.time;
            // The lists are filled after the component is created, so the arrays get their size on
            // the first Update.
            if (_goal.Length != Agents.Count)
            {
                _goal = new Vector3[Agents.Count];
                _next = new int[Tiles];
            }
            long t0 = Stopwatch.GetTimestamp();
            // Takes every 30th agent from a start that shifts by one each frame, so each agent is
            // served once in 30 frames (0.5 s at 60 fps): agent 37 is due when _frame % 30 is 7.
            for (int i = _frame % 30; i < Agents.Count; i += 30)
            {
                var agent = Agents[i];
                if (Moving)
                {
                    // Targets walk circles of 20-48 m around the middle, a few metres a second.
                    int k = i % Targets;
                    // Speed is radius times turn rate: target 0 moves at 20 x 0.12 = 2.4 m/s,
                    // target 7 at 48 x 0.19 = 9.1 m/s. The added k spreads their starting angles.
                    float r = 20f + k * 4f, a = t * (0.12f + k * 0.01f) + k;
                    _goal[i] = WorldScene.TileCentre(i / AgentCount, Tiles) + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                }
                else if (!agent.hasPath || agent.remainingDistance < 1f)
                {
                    int tile = i / AgentCount;
                    // The mask wraps the counter after 4,096 goals, which works because that count
                    // is a power of two. Until the next pick the stored goal is sent again
                    // unchanged.
                    _goal[i] = Goals[tile * 4096 + (_next[tile]++ & 4095)];
                }
                agent.SetDestination(_goal[i]);
                Calls++;
            }
            Ticks += Stopwatch.GetTimestamp() - t0;
        }
    }
}
