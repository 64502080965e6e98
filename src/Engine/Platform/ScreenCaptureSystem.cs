namespace Korvath.Engine;

/// <summary>Installs the host's screen-capture backend and puts the headless one back at disposal. Runs in no phase:
/// the backend itself captures when its frame's drawing is done.</summary>
[EngineSystem(0)]
internal sealed class ScreenCaptureSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.None;

    public override void Initialize(EngineHost host) =>
        ScreenCapture.Backend = host.Options.ScreenCapture ?? HeadlessScreenCapture.Instance;

    public override void Run(EnginePhase phase)
    {
    }

    public override void Shutdown() => ScreenCapture.ResetForHost();
}
