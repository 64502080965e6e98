namespace Korvath.Engine;

public sealed partial class EngineOptions
{
    /// <summary>
    /// How work done off the game's thread lands (<see cref="BackgroundWork"/>): at a frame the simulation
    /// decides, waited for when late (headless, the default), or as soon as it is done (the window).
    /// </summary>
    public BackgroundLanding BackgroundLanding { get; init; } = BackgroundLanding.Lockstep;

    /// <summary>
    /// When set, every background job first sleeps a random 0-<see cref="BackgroundJitterMaxMs"/> ms on its
    /// worker (drawn from a stream of this seed, apart from the game's), so a test can show that a lockstep run
    /// does not depend on how long its threads take.
    /// </summary>
    public int? BackgroundJitterSeed { get; init; }

    /// <summary>
    /// The date a lockstep host's wall clock starts from (<see cref="Clock"/>); null: the system's date when the
    /// host is made. A tool that wants the same dates on every run (and across its restarts) pins it.
    /// </summary>
    public DateTime? ClockStartUtc { get; init; }

    /// <summary>
    /// Whether a big physics world (a thousand bodies and more) may step on the physics library's worker threads,
    /// which solve contacts in no fixed order. Null: only when <see cref="BackgroundLanding"/> is not lockstep, so a
    /// headless run repeats itself; a benchmark of big worlds may say true.
    /// </summary>
    public bool? ParallelPhysicsStep { get; init; }

    /// <summary>
    /// Threads of the physics library's threaded step, the game's thread among them. Null: the engine's own bound
    /// (half the cores, at most four), a few threads however many cores the machine has.
    /// </summary>
    public int? PhysicsWorkerThreads { get; init; }

    /// <summary>Longest random sleep of <see cref="BackgroundJitterSeed"/>, in milliseconds.</summary>
    public int BackgroundJitterMaxMs { get; init; } = 25;
}

/// <summary>When background answers reach the game's thread.</summary>
public enum BackgroundLanding
{
    /// <summary>At the first frame boundary after the job's game-time latency; the frame waits for a late job.</summary>
    Lockstep,

    /// <summary>At the first frame boundary after the job is done (real time: the window).</summary>
    RealTime,
}
