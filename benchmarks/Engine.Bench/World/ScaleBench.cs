using Korvath.Engine.Physics;

namespace Korvath.Engine.Bench.World;

/// <summary>
/// The world case at 1x, 2x, 4x and 8x its entities, at the same density: each scale lays that many 120 m tiles
/// side by side (200 characters, 500 pickups, 100 projectiles and 24 walls each, one navigation mesh over all).
/// The scales take turns over three rounds of 600 frames (a third of the frames each), so a change in the machine's
/// load touches every scale alike; each figure is the median of its rounds. Prints each scale's frame and physics +
/// navigation step figures and the cost against 1x and against linear (the scale's mean over scale x the 1x mean).
/// Target: 8x costs at most about 10x of 1x. `scale N` runs only the N-times world.
/// </summary>
public sealed class ScaleBench : IBenchCase
{
    private static readonly int[] Scales = [1, 2, 4, 8];

    public string Name => "scale";

    public void Run(BenchRun run)
    {
        int[] scales = run.Args.Count > 0 && int.TryParse(run.Args[0], out int only) && only > 0 ? [only] : run.Quick ? Scales[..2] : Scales;
        int? threads = null;
        for (int i = 0; i < run.Args.Count - 1; i++)
            if (run.Args[i] == "--physics-threads" && int.TryParse(run.Args[i + 1], out int n) && n > 0)
                threads = n;
        int cores = Environment.ProcessorCount;
        Console.WriteLine(threads is { } t
            ? $"physics threads: {t} (--physics-threads), the game's thread among them, for worlds of {PhysicsWorld.ParallelStepBodies} bodies and more"
            : $"physics threads: {PhysicsWorkers.Reason(cores)}, for worlds of {PhysicsWorld.ParallelStepBodies} bodies and more " +
              $"(the physics library alone would take {Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion}); load average {LoadAverage()}");
        int rounds = run.Quick ? 1 : 3;
        int frames = Math.Max(1, run.Frames / rounds);
        if (!run.Quick)
        {
            // One unmeasured 1x run first, so the first measured scale is not the only one that pays for the JIT.
            using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
            WorldMeasurement.Measure(host, WorldScene.Build(1), run.Warmup, 300);
        }
        var results = new List<WorldMeasurement>[scales.Length];
        for (int s = 0; s < scales.Length; s++)
            results[s] = [];
        for (int round = 0; round < rounds; round++)
            for (int s = 0; s < scales.Length; s++)
            {
                // Big worlds step on the physics workers, as they would in the window.
                using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true, ParallelPhysicsStep = true, PhysicsWorkerThreads = threads });
                results[s].Add(WorldMeasurement.Measure(host, WorldScene.Build(scales[s]), run.Warmup, frames));
            }

        double baseFrame = Median(results[0], r => r.Frame.Mean), baseEngine = Median(results[0], r => r.EngineMean);
        for (int s = 0; s < scales.Length; s++)
        {
            var r = results[s];
            int scale = scales[s];
            double frame = Median(r, x => x.Frame.Mean), engine = Median(r, x => x.EngineMean);
            Console.WriteLine(
                $"{scale}x ({scale * WorldScene.AgentsPerTile} agents, {scale * WorldScene.PickupsPerTile} pickups, {scale * WorldScene.ProjectilesPerTile} projectiles): " +
                $"frame mean={frame:F3} ms p99={Median(r, x => x.Frame.P99):F3} ms, " +
                $"physics+navigation mean={engine:F3} ms p99={Median(r, x => x.EngineP99):F3} ms " +
                $"(physics {Median(r, x => x.PhysicsPerFrame):F3}: sync {Median(r, x => x.SyncPerFrame):F3}, solver {Median(r, x => x.SolverPerFrame):F3}, " +
                $"post-step {Median(r, x => x.PostStepPerFrame):F3}, pairs {Median(r, x => x.PairsPerFrame):F3}, callbacks {Median(r, x => x.CallbacksPerFrame):F3}; " +
                $"navigation {Median(r, x => x.NavigationPerFrame):F3}, " +
                $"SetDestination {Median(r, x => x.PathsPerFrame):F3}, overlaps {Median(r, x => x.QueriesPerFrame):F3}); " +
                $"frame cost {frame / baseFrame:F2}x of {scales[0]}x ({frame * scales[0] / (scale * baseFrame):F2} of linear), " +
                $"step cost {engine / baseEngine:F2}x of {scales[0]}x ({engine * scales[0] / (scale * baseEngine):F2} of linear); " +
                $"alloc={Median(r, x => x.Frame.BytesPerFrame):F1} B/frame gen0={r.Sum(x => x.Frame.Gen0)}; " +
                $"round means {string.Join(" ", r.Select(x => x.Frame.Mean.ToString("F2")))} ms; " +
                $"max frame {r.Max(x => x.Frame.Longest.Ms):F2} ms; physics threads {(r[0].Threaded ? r[0].PhysicsThreads.ToString() : "1 (under " + PhysicsWorld.ParallelStepBodies + " bodies)")}");
        }
        Console.WriteLine($"load average {LoadAverage()}");
    }

    /// <summary>The machine's 1-, 5- and 15-minute load averages where the system shows them.</summary>
    internal static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";
        }
        catch (IOException)
        {
            return "n/a";
        }
    }

    private static double Median(List<WorldMeasurement> runs, Func<WorldMeasurement, double> value)
    {
        var v = runs.Select(value).OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
