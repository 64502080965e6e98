namespace Korvath.Engine.Tweening;

/// <summary>Runs the tweens in step 10 of the frame, each on its own clock (scaled or unscaled).</summary>
[EngineSystem(0)]
internal sealed class TweenSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.Tweens;

    public override void Run(EnginePhase phase) => TweenRunner.Update(Time.deltaTime, Time.unscaledDeltaTime);

    public override void Shutdown() => TweenRunner.Reset();
}
