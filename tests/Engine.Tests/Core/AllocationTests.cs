/*
 * Runs objects that move, rotate and loop a coroutine, and checks two properties of the engine's
 * frame: once warmed up it allocates no bytes, and two runs with the same seed and steps end in
 * the same state. Mover is the shared load, so both tests cover Update, LateUpdate and coroutine
 * waits.
 */
using System.Collections;
using Korvath.Engine;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Core;

public sealed class AllocationTests
{
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// One shared wait object, because a new one per pass of the loop would be counted as an
        /// allocation.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);

        protected internal override void Start() => StartCoroutine(Loop());

        protected internal override void Update() => transform.localPosition += new Vector3(Time.deltaTime, 0, 0);

        protected internal override void LateUpdate() => transform.Rotate(0, 1, 0);

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Wait;
            }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = EngineHost.Create();
        for (int i = 0; i < 200; i++)
            new GameObject("m" + i).AddComponent<Mover>();
        // Start calls, first waits and growing buffers happen in these frames, ahead of the
        // measured window.
        host.StepFrames(120);

        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result steady = AllocationWindow.Frames(host, 600);

        Assert.True(steady.Bytes == 0, "600 steady frames: " + steady);
    }

    [Fact]
    public void Same_seed_and_steps_give_the_same_run()
    {
        static string Run()
        {
            using var host = EngineHost.Create(new EngineOptions { Seed = 3 });
            var movers = new List<Transform>();
            for (int i = 0; i < 20; i++)
                movers.Add(new GameObject("m" + i).AddComponent<Mover>().transform);
            host.StepFrames(600);
            // The R format round-trips a float, so a difference in the last bit fails the
            // comparison.
            return string.Join(";", movers.Select(m => $"{m.position.X:R},{m.rotation.Y:R}"));
        }

        Assert.Equal(Run(), Run());
    }
}
