namespace Korvath.Services.Store;

/// <summary>
/// How the desktop store stand-in behaves. Defaults: a working Google Play-like store (the game's main
/// platform), purchases confirmed in a dialog. Tests override single values to reach the failure paths.
/// </summary>
public sealed record StoreStandInSettings
{
    public AppStore SelectedStore { get; init; } = AppStore.GooglePlay;

    /// <summary>Set: the store's start fails with this reason.</summary>
    public InitializationFailureReason? InitializeFailure { get; init; }

    /// <summary>With <see cref="InitializeFailure"/>: the failure also carries this message.</summary>
    public string? InitializeFailureMessage { get; init; }

    /// <summary>The online services' start throws (purchases still work).</summary>
    public bool OnlineServicesFail { get; init; }

    /// <summary>A confirmed purchase waits for approval (a parent's consent, a cash payment) instead of completing.</summary>
    public bool SimulateDeferred { get; init; }
}
