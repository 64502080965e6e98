namespace Korvath.Services.AppLovin;

/// <summary>
/// How the desktop ad stand-in behaves: whether it starts, whether loads succeed and how often they fill, how
/// long a full-screen ad runs and what an impression earns. Defaults give a working ad service; tests override
/// single values to reach the failure paths.
/// </summary>
public sealed record MaxStandInSettings
{
    /// <summary>The service reports a successful start (when it was given an SDK key).</summary>
    public bool InitializeSucceeds { get; init; } = true;

    /// <summary>False: every load fails with <see cref="MaxErrorCode.NetworkError"/>.</summary>
    public bool LoadSucceeds { get; init; } = true;

    /// <summary>Share of successful loads that get an ad (0..1); the rest fail with <see cref="MaxErrorCode.NoFill"/>.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>False: a ready full-screen ad fails to display.</summary>
    public bool DisplaySucceeds { get; init; } = true;

    /// <summary>Seconds (real time, unaffected by the game's time scale) before an interstitial can be closed.</summary>
    public float InterstitialCountdownSeconds { get; init; } = 3f;

    /// <summary>Seconds a rewarded ad must be watched to earn its reward; the close button appears after them.</summary>
    public float RewardedCountdownSeconds { get; init; } = 5f;

    /// <summary>Simulated revenue of one impression, USD.</summary>
    public double InterstitialRevenue { get; init; } = 0.012;

    public double RewardedRevenue { get; init; } = 0.025;

    public double BannerRevenue { get; init; } = 0.0008;

    public double MRecRevenue { get; init; } = 0.002;

    /// <summary>Seed of the fill-rate draw, so a run can be repeated.</summary>
    public int Seed { get; init; } = 7;
}
