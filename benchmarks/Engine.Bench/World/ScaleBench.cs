namespace Korvath.Engine.Bench.World;

/// <summary>
/// The world case at 1x, 2x, 4x and 8x its entities, at the same density: each scale lays that many 120 m tiles
/// side by side (200 characters, 500 pickups, 100 projectiles and 24 walls each, one navigation mesh over all).
/// Prints each scale's frame and physics + navigation step figures and the cost against 1x and against linear
/// (the scale's mean over scale x the 1x mean). Target: 8x costs at most about 10x of 1x.
/// </summary>
public sealed class ScaleBench : IBenchCase
{
    private static readonly int[] Scales = [1, 2, 4, 8];

    public string Name => "scale";

    public void Run(BenchRun run)
    {
        if (!run.Quick)
        {
            // One unmeasured 1x run first, so the 1x figures are not the only ones that pay for the JIT.
            using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
            WorldMeasurement.Measure(host, WorldScene.Build(1), run.Warmup, 300);
        }
        // `scale N` runs only the N-times world (its ratios then read against itself).
        int[] scales = run.Args.Count > 0 && int.TryParse(run.Args[0], out int only) && only > 0 ? [only] : run.Quick ? Scales[..2] : Scales;
        double baseFrame = 0, baseEngine = 0;
        foreach (int scale in scales)
        {
            WorldMeasurement r;
            using (var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true }))
                r = WorldMeasurement.Measure(host, WorldScene.Build(scale), run.Warmup, run.Frames);
            if (baseFrame == 0)
            {
                baseFrame = r.Frame.Mean;
                baseEngine = r.EngineMean;
            }
            Console.WriteLine(
                $"{scale}x ({scale * WorldScene.AgentsPerTile} agents, {scale * WorldScene.PickupsPerTile} pickups, {scale * WorldScene.ProjectilesPerTile} projectiles): " +
                $"frame mean={r.Frame.Mean:F3} ms p99={r.Frame.P99:F3} ms, physics+navigation mean={r.EngineMean:F3} ms p99={r.EngineP99:F3} ms " +
                $"(physics {r.PhysicsPerFrame:F3}, navigation {r.NavigationPerFrame:F3}, SetDestination {r.PathsPerFrame:F3}, overlaps {r.QueriesPerFrame:F3}); " +
                $"frame cost {r.Frame.Mean / baseFrame:F2}x of {scales[0]}x ({r.Frame.Mean * scales[0] / (scale * baseFrame):F2} of linear), " +
                $"step cost {r.EngineMean / baseEngine:F2}x of {scales[0]}x ({r.EngineMean * scales[0] / (scale * baseEngine):F2} of linear); " +
                $"alloc={r.Frame.BytesPerFrame:F1} B/frame gen0={r.Frame.Gen0}");
        }
    }
}
