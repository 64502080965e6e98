namespace Korvath.Services.Store;

/// <summary>The store the purchase package talks to.</summary>
public enum AppStore
{
    NotSpecified,
    GooglePlay,
    AppleAppStore,
    MacAppStore,
    AmazonAppStore,
}
