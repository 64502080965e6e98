namespace Korvath.Engine.Persistence;

/// <summary>Hooks persistence into the host: asset root at start, preferences flushed at quit, caches dropped at dispose.</summary>
[EngineSystem(-1000)]
internal sealed class PersistenceSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.None;

    public override void Initialize(EngineHost host) => Resources.AssetsRoot = EngineSettings.AssetsRoot;

    public override void Run(EnginePhase phase)
    {
    }

    public override void OnQuit() => Preferences.Save();

    public override void Shutdown()
    {
        Preferences.ResetForHost();
        SaveFiles.ResetForHost();
        Resources.ResetForHost();
        StoredFile.Faults = null;
    }
}
