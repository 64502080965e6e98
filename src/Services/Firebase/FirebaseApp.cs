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

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.Run(() => SimulatedStatus);

    internal static void Reset() => SimulatedStatus = DependencyStatus.Available;
}
