namespace Korvath.Engine.Physics;

/// <summary>Advances the physics world once per fixed step and dispatches the step's trigger and collision callbacks.</summary>
[EngineSystem(0)]
internal sealed class PhysicsSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.PhysicsStep;

    public override void Initialize(EngineHost host)
    {
        PhysicsWorld.Reset();
        Physics.ResetStatics();
        PhysicsWorld.LoadSettings();
        GameObject.LayerChanged += PhysicsWorld.OnLayerChanged;
    }

    public override void Run(EnginePhase phase) => PhysicsWorld.Step(Time.fixedDeltaTime);

    public override void Shutdown()
    {
        GameObject.LayerChanged -= PhysicsWorld.OnLayerChanged;
        PhysicsWorld.Reset();
        Physics.ResetStatics();
        PhysicsCallbacks.Reset();
    }
}
