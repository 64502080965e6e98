namespace Korvath.Engine.Physics;

/// <summary>Advances the physics world once per fixed step and dispatches the step's trigger and collision callbacks.</summary>
[EngineSystem(0)]
internal sealed class PhysicsSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.PhysicsStep;

    public override void Initialize(EngineHost host)
    {
        ElapsedTicks = 0;
        AllocatedBytes = 0;
        PhysicsWorld.Reset();
        Physics.ResetStatics();
        PhysicsWorld.LoadSettings();
        GameObject.LayerChanged += PhysicsWorld.OnLayerChanged;
    }

    /// <summary>Stopwatch ticks spent in physics steps since the host started (benchmarks read it).</summary>
    internal static long ElapsedTicks;

    /// <summary>Bytes this thread allocated inside physics steps since the host started, while <see cref="CountAllocations"/>.</summary>
    internal static long AllocatedBytes;

    /// <summary>
    /// Set by benchmarks only: with the thread's allocation counter read every step, a few kilobytes of runtime work
    /// now and then land on the thread, enough to fail the steady-frame allocation tests at random.
    /// </summary>
    internal static bool CountAllocations;

    public override void Run(EnginePhase phase)
    {
        long a0 = CountAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        PhysicsWorld.Step(Time.fixedDeltaTime);
        ElapsedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        if (CountAllocations)
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    public override void Shutdown()
    {
        GameObject.LayerChanged -= PhysicsWorld.OnLayerChanged;
        PhysicsWorld.Reset();
        Physics.ResetStatics();
        PhysicsCallbacks.Reset();
    }
}
