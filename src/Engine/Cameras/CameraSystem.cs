namespace Korvath.Engine.Cameras;

/// <summary>Owns the camera statics (main camera cache, live virtual cameras, impulses) and resets them per host.
/// The cameras themselves run inside LateUpdate through <see cref="CameraBrain"/>.</summary>
[EngineSystem(0)]
internal sealed class CameraSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.None;

    public override void Run(EnginePhase phase)
    {
    }

    public override void Shutdown()
    {
        Camera.ResetStatics();
        VirtualCamera.ResetStatics();
        CameraBrain.ResetStatics();
        TargetGroup.Live.Clear();
        CameraImpulse.Reset();
    }
}
