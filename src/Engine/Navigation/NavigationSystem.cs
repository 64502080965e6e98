namespace Korvath.Engine.Navigation;

/// <summary>Runs the navigation step once per frame: carving changes, then agent movement.</summary>
[EngineSystem(0)]
internal sealed class NavigationSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.Navigation;

    public override void Initialize(EngineHost host)
    {
        NavigationWorld.Reset();
        NavMesh.Reset();
    }

    public override void Run(EnginePhase phase) => NavigationWorld.Step(Time.deltaTime);

    public override void Shutdown()
    {
        NavigationWorld.Reset();
        NavMesh.Reset();
    }
}
