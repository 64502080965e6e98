namespace Korvath.Engine.Persistence;

/// <summary>
/// Hooks persistence into the host: asset root and the save writer at start, failed background writes reported at the
/// end of each frame, preferences and background saves flushed at quit, caches dropped (after a last flush) at dispose.
/// </summary>
[EngineSystem(-1000)]
internal sealed class PersistenceSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.EndOfFrame;

    public override void Initialize(EngineHost host)
    {
        Resources.AssetsRoot = EngineSettings.AssetsRoot;
        SaveWriter.Start();
    }

    public override void Run(EnginePhase phase) => SaveFiles.ReportWriteFailures();

    public override void OnQuit()
    {
        Preferences.Save();
        SaveFiles.Flush();
    }

    public override void Shutdown()
    {
        Preferences.ResetForHost();
        SaveFiles.ResetForHost();
        Resources.ResetForHost();
        StoredFile.Faults = null;
    }
}
