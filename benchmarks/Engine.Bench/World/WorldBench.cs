using System.Diagnostics;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Bench.World;

/// <summary>
/// A busy level, headless at 60 fps: 200 characters (agent, kinematic body, capsule) on a 120 m navigation mesh with
/// 24 walls, re-planning every 0.5 s (a new goal once reached) and querying a 6 m sphere every 5th frame; 500
/// sphere-trigger pickups (all spinning, 50 flying); 100 pooled continuous projectiles. Reports the physics +
/// navigation step time and the whole frame, allocation per frame and gen-0 collections over 1,800 frames after
/// 120 warm-up frames.
/// </summary>
public sealed class WorldBench : IBenchCase
{
    public string Name => "world";

    public void Run(BenchRun run)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        var scene = WorldScene.Build(1);
        var r = WorldMeasurement.Measure(host, scene, run.Warmup, run.Frames);
        var d = scene.Driver;
        Console.WriteLine($"physics+navigation step: mean={r.EngineMean:F3} ms p99={r.EngineP99:F3} ms max={r.EngineMax:F3} ms " +
            $"(physics {r.PhysicsPerFrame:F3} ms, navigation {r.NavigationPerFrame:F3} ms per frame)");
        Console.WriteLine($"game-side calls: SetDestination {r.PathsPerFrame:F3} ms/frame ({r.Searches} searches for {r.Paths} calls, " +
            $"{r.ExpandedPerSearch:F0} cells expanded per search), OverlapSphereNonAlloc {r.QueriesPerFrame:F3} ms/frame");
        r.Frame.Print("world frame (200 agents, 500 pickups, 100 projectiles)");
        if (run.Warmup > 60)
        {
            var s = r.Settling.Longest;
            Console.WriteLine($"longest warm-up frame after the first second: #{60 + s.Index}, {s.Ms:F3} ms: {s}");
        }
        Console.WriteLine($"paths planned={d.Paths} new goals={d.NewGoals} overlap queries={d.Queries} projectile hits={d.Hits} pickup touches={WorldPickup.Touches}");
    }
}

/// <summary>Figures of one measured run of a <see cref="WorldScene"/>.</summary>
internal sealed class WorldMeasurement
{
    public required FrameStats Frame { get; init; }

    /// <summary>The warm-up frames after the first second (none when the warm-up is a second or shorter).</summary>
    public required FrameStats Settling { get; init; }
    public double EngineMean { get; private init; }

    /// <summary>Whether the world took the physics library's threaded step, and on how many threads.</summary>
    public bool Threaded { get; private init; }

    public int PhysicsThreads { get; private init; }
    public double EngineP99 { get; private init; }
    public double EngineMax { get; private init; }
    public double PhysicsPerFrame { get; private init; }

    /// <summary>The physics step's parts: the sync and pre-step, the library's solver, the post-step, the pairs, the callbacks.</summary>
    public double SyncPerFrame { get; private init; }
    public double SolverPerFrame { get; private init; }
    public double PostStepPerFrame { get; private init; }
    public double PairsPerFrame { get; private init; }
    public double CallbacksPerFrame { get; private init; }
    public double NavigationPerFrame { get; private init; }
    public double PathsPerFrame { get; private init; }
    public double QueriesPerFrame { get; private init; }
    public long Searches { get; private init; }
    public int Paths { get; private init; }
    public double ExpandedPerSearch { get; private init; }

    /// <summary>Steps <paramref name="warmup"/> frames, then times <paramref name="frames"/> frames at 1/60 s.</summary>
    public static WorldMeasurement Measure(EngineHost host, WorldScene scene, int warmup, int frames)
    {
        var driver = scene.Driver;
        // JIT, pools, list growth. The frames after the first second are watched too: a world the player is in has
        // no warm-up to hide a hitch in.
        var settling = new FrameStats();
        Action step = () => host.Step(1f / 60f);
        for (int i = 0; i < warmup; i++)
        {
            if (i < 60)
                host.Step(1f / 60f);
            else
                settling.Measure(step);
        }
        // The garbage of building the level (and of earlier hosts in this process) is collected now, not mid-measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var stats = new FrameStats();
        var engine = new double[frames];
        long physStart = PhysicsSystem.ElapsedTicks, navStart = NavigationSystem.ElapsedTicks, solverStart = PhysicsWorld.SolverTicks;
        var phasesStart = PhysicsWorld.Phases;
        long expandedStart = NavPathfinder.Expanded, searchesStart = NavPathfinder.Searches;
        int pathsStart = driver.Paths;
        driver.PathTicks = driver.QueryTicks = 0;
        Action frame = () => host.Step(1f / 60f);
        stats.Begin();
        for (int i = 0; i < frames; i++)
        {
            long before = PhysicsSystem.ElapsedTicks + NavigationSystem.ElapsedTicks;
            stats.Measure(frame);
            long after = PhysicsSystem.ElapsedTicks + NavigationSystem.ElapsedTicks;
            engine[i] = (after - before) * 1000.0 / Stopwatch.Frequency;
        }
        stats.End();
        double perFrame = 1000.0 / Stopwatch.Frequency / frames;
        double mean = 0;
        foreach (var ms in engine)
            mean += ms;
        mean /= frames;
        Array.Sort(engine);
        long searches = NavPathfinder.Searches - searchesStart;
        return new WorldMeasurement
        {
            Frame = stats,
            Settling = settling,
            Threaded = PhysicsWorkers.Used > 0 && PhysicsWorld.ParallelStepAllowed && PhysicsWorld.BodyCount >= PhysicsWorld.ParallelStepBodies,
            PhysicsThreads = PhysicsWorkers.Used,
            EngineMean = mean,
            EngineP99 = engine[Math.Min(frames - 1, (int)(frames * 0.99))],
            EngineMax = engine[^1],
            PhysicsPerFrame = (PhysicsSystem.ElapsedTicks - physStart) * perFrame,
            SyncPerFrame = (PhysicsWorld.Phases.Sync - phasesStart.Sync) * perFrame,
            SolverPerFrame = (PhysicsWorld.SolverTicks - solverStart) * perFrame,
            PostStepPerFrame = (PhysicsWorld.Phases.PostStep - phasesStart.PostStep) * perFrame,
            PairsPerFrame = (PhysicsWorld.Phases.Pairs - phasesStart.Pairs) * perFrame,
            CallbacksPerFrame = (PhysicsWorld.Phases.Callbacks - phasesStart.Callbacks) * perFrame,
            NavigationPerFrame = (NavigationSystem.ElapsedTicks - navStart) * perFrame,
            PathsPerFrame = driver.PathTicks * perFrame,
            QueriesPerFrame = driver.QueryTicks * perFrame,
            Searches = searches,
            Paths = driver.Paths - pathsStart,
            ExpandedPerSearch = (double)(NavPathfinder.Expanded - expandedStart) / Math.Max(1, searches),
        };
    }
}
