using Korvath.Services.Common;

namespace Korvath.Services.Store;

/// <summary>The purchase package's online services (environment, project); on the desktop they start at once.</summary>
public static class OnlineServices
{
    public static string? EnvironmentName { get; private set; }

    public static bool IsInitialized { get; private set; }

    public static Task InitializeAsync(string environmentName) => StandInWork.Run(() =>
    {
        if (Purchasing.Settings.OnlineServicesFail)
            throw new InvalidOperationException("Online services are unreachable.");
        EnvironmentName = environmentName;
        IsInitialized = true;
    });

    internal static void Reset()
    {
        EnvironmentName = null;
        IsInitialized = false;
    }
}
