/*
 * Builds a fixed load of moving objects and endless coroutines under one root object, then times
 * whole host steps of 1/60 s. The warm-up steps run before the statistics begin, so the printed
 * figures describe a scene that is already running. Neither the objects nor the routines ever
 * finish, which keeps the load the same in each measured frame.
 */
using System.Collections;

namespace Korvath.Engine.Bench.Core;

/// <summary>2,000 behaviours with Update and 200 running routines stepped headless at 60 fps.</summary>
public sealed class CoreLoopBench : IBenchCase
{
    public string Name => "core";

    public void Run(BenchRun run)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        var root = new GameObject("bench");
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("mover" + i);
            go.transform.SetParent(root.transform, false);
            // Speeds run from 0 to 6; an object with speed 0 still runs Update and writes its
            // position.
            go.AddComponent<Spinner>().Speed = i % 7;
        }
        var runner = root.AddComponent<RoutineHost>();
        for (int i = 0; i < 200; i++)
            runner.StartCoroutine(RoutineHost.Loop(i));

        host.StepFrames(run.Warmup); // warm-up: JIT, list growth
        var stats = new FrameStats();
        stats.Begin();
        for (int i = 0; i < run.Frames; i++)
            stats.Measure(() => host.Step(1f / 60f));
        stats.Print("core loop (2000 Update + 200 routines)");
    }

    private sealed class Spinner : Behaviour
    {
        public float Speed;

        protected internal override void Update()
        {
            var t = transform;
            t.localPosition += new Vector3(Speed * Time.deltaTime, 0, 0);
        }
    }

    private sealed class RoutineHost : Behaviour
    {
        private static readonly WaitForSeconds Short = new(0.05f);

        public static IEnumerator Loop(int seed)
        {
            int n = seed;
            while (true)
            {
                // The increment comes before the test, so seed 0 waits on Short first and seed 1
                // yields null first: neighbouring routines start on opposite kinds of wait.
                n++;
                if ((n & 1) == 0)
                    yield return null;
                else
                    yield return Short;
            }
        }
    }
}
