using Korvath.Engine;

namespace Korvath.Services.Firebase;

/// <summary>Result of the dependency check of the Firebase client.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>Desktop stand-in of the Firebase app: the dependency check always finds the services available
/// unless a test forces another status.</summary>
public static class FirebaseApp
{
    /// <summary>Status the next check reports (tests set it to exercise failure paths).</summary>
    public static DependencyStatus SimulatedStatus { get; set; } = DependencyStatus.Available;

    /// <summary>When set, the next check ends faulted with this message instead of giving a status (tests).</summary>
    public static string? SimulatedCheckFault { get; set; }

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var fault = SimulatedCheckFault;
        var status = SimulatedStatus;
        return BackgroundWork.Run(() => fault is null ? status : throw new InvalidOperationException(fault));
    }

    internal static void Reset()
    {
        SimulatedStatus = DependencyStatus.Available;
        SimulatedCheckFault = null;
    }
}
