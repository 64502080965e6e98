namespace Korvath.Engine.Physics;

/// <summary>
/// How many threads the physics library's threaded step runs on (the game's thread among them). The library's own
/// default is nine in ten of the machine's cores, and its step waits for the last of its batches: on a machine whose
/// cores are busy with other work (a build, a browser, another game) one descheduled worker holds the whole frame
/// back, and each added worker gains less while the step's share per thread shrinks. A few threads take most of the
/// gain of a big world and leave the other cores to the rest of the machine.
/// </summary>
internal static class PhysicsWorkers
{
    /// <summary>The most threads the engine gives the threaded step unless a host says otherwise.</summary>
    internal const int MaxThreads = 4;

    /// <summary>The threads the next threaded step should use (set by the host).</summary>
    internal static int Wanted { get; set; } = MaxThreads;

    /// <summary>The threads the last threaded step ran on; 0 before any.</summary>
    internal static int Used { get; private set; }

    /// <summary>
    /// The engine's bound for a machine of <paramref name="cores"/> logical cores: half of them (the other half for the
    /// game's other threads, the renderer's and the rest of the machine), at least one and at most <see cref="MaxThreads"/>.
    /// </summary>
    internal static int Bound(int cores) => Math.Clamp(cores / 2, 1, MaxThreads);

    /// <summary>Why <see cref="Bound"/> gives what it gives, for a benchmark's or a log's line.</summary>
    internal static string Reason(int cores) =>
        $"{Bound(cores)} of {cores} cores: half the cores, at most {MaxThreads}, the game's thread among them";

    /// <summary>Resizes the library's pool to <see cref="Wanted"/> before a threaded step (once, unless the host changes it).</summary>
    internal static void Apply()
    {
        if (Used == Wanted)
            return;
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount != Wanted)
            pool.ChangeThreadCount(Wanted);
        Used = pool.ThreadCount;
    }
}
