namespace Korvath.Engine;

/// <summary>
/// A data asset (settings, event channels, databases) loaded by <c>Resources.Load</c>: one shared instance
/// per (type, path) for the run, so runtime writes are seen everywhere.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Called after the asset's fields were read from its file (or left at defaults).</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
