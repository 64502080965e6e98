namespace Korvath.Engine.Haptics;

/// <summary>Has no frame work; resets the haptics counters and switches when the host goes away.</summary>
[EngineSystem(0)]
internal sealed class HapticsSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.None;

    public override void Run(EnginePhase phase)
    {
    }

    public override void Shutdown() => Haptics.Reset();
}
