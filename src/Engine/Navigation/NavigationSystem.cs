namespace Korvath.Engine.Navigation;

/// <summary>Runs the navigation step once per frame: carving changes, then agent movement.</summary>
[EngineSystem(0)]
internal sealed class NavigationSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.Navigation;

    public override void Initialize(EngineHost host)
    {
        ElapsedTicks = 0;
        NavigationWorld.Reset();
        NavMesh.Reset();
    }

    /// <summary>Stopwatch ticks spent in navigation steps since the host started (benchmarks read it).</summary>
    internal static long ElapsedTicks;

    public override void Run(EnginePhase phase)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        NavigationWorld.Step(Time.deltaTime);
        ElapsedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    public override void Shutdown()
    {
        NavigationWorld.Reset();
        NavMesh.Reset();
    }
}
