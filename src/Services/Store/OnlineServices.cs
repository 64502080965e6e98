namespace Korvath.Services.Store;

/// <summary>
/// The purchase package's online services (environment, project). On the desktop there is nothing to reach,
/// so the start completes at once (or fails at once when the settings say so).
/// </summary>
public static class OnlineServices
{
    public static string? EnvironmentName { get; private set; }

    public static bool IsInitialized { get; private set; }

    public static Task InitializeAsync(string environmentName)
    {
        if (Purchasing.Settings.OnlineServicesFail)
            return Task.FromException(new InvalidOperationException("Online services are unreachable."));
        EnvironmentName = environmentName;
        IsInitialized = true;
        return Task.CompletedTask;
    }

    internal static void Reset()
    {
        EnvironmentName = null;
        IsInitialized = false;
    }
}
