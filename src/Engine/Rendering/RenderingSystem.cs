namespace Korvath.Engine.Rendering;

/// <summary>Step 14 of the frame: particles simulate and trails record points, after LateUpdate so they see
/// the final poses. Owns the rendering statics and resets them at host disposal.</summary>
[EngineSystem(0)]
internal sealed class RenderingSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.PostLateUpdate;

    public override void Initialize(EngineHost host) =>
        Texture2D.Decoder = host.Options.ImageDecoder ?? HeadlessImageDecoder.Instance;

    public override void Run(EnginePhase phase)
    {
        var particles = RenderRegistry.particleSystems;
        for (int i = 0; i < particles.Count; i++)
            particles[i].Simulate();
        var trails = RenderRegistry.trails;
        for (int i = trails.Count - 1; i >= 0; i--)
            trails[i].Tick();
    }

    public override void Shutdown()
    {
        RenderRegistry.ResetStatics();
        Sprites.ResetStatics();
        Shader.ResetStatics();
        Mesh.ResetStatics();
        Primitives.ResetStatics();
        Texture2D.ResetStatics();
        RenderSettings.ResetStatics();
        QualitySettings.ResetStatics();
        ImageDownloader.ResetStatics();
    }
}
