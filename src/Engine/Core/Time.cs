namespace Korvath.Engine;

/// <summary>
/// The engine's clocks. Every value comes from the host's virtual clock, "real time" included, so
/// headless runs are repeatable; only the desktop host feeds it from a stopwatch.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    internal static volatile int frameCountUnsafe;

    /// <summary>Scaled seconds of the current frame; equals <see cref="fixedDeltaTime"/> inside fixed steps.</summary>
    public static float deltaTime { get; internal set; }

    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Exponential average of <see cref="deltaTime"/> with factor 0.2.</summary>
    public static float smoothDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start (the fixed-step time inside fixed steps).</summary>
    public static float time { get; internal set; }

    public static float unscaledTime { get; internal set; }

    public static float realtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    private static double _realtimeSinceStartup;

    /// <summary>
    /// Unscaled seconds since start. Read by a background job's worker under a headless host, it is the time of
    /// the frame that started the job (see <see cref="BackgroundWork"/>), so what the job stamps does not depend on
    /// how long its thread took.
    /// </summary>
    public static double RealtimeSinceStartupAsDouble
    {
        get => MainThread.IsMainThread || !BackgroundWork.TryJobClock(out double started) ? _realtimeSinceStartup : started;
        internal set => _realtimeSinceStartup = value;
    }

    public static float fixedTime { get; internal set; }

    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest scaled delta one frame may advance (also caps the fixed-step accumulator).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static int frameCount { get; internal set; }

    public static bool inFixedTimeStep { get; internal set; }

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    internal static void Reset(float fixedDelta)
    {
        _timeScale = 1f;
        deltaTime = unscaledDeltaTime = smoothDeltaTime = 0f;
        time = unscaledTime = fixedTime = 0f;
        RealtimeSinceStartupAsDouble = 0;
        fixedDeltaTime = fixedDelta;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        frameCountUnsafe = 0;
        inFixedTimeStep = false;
    }
}

/// <summary>
/// Wall clock for dates (save stamps, cool-downs). Settable in tests. Under a headless lockstep host it is the
/// host's start date plus the host's unscaled time, so a cool-down ends after the same frames however fast the
/// machine plays them.
/// </summary>
public static class Clock
{
    private static Func<DateTime>? _override;
    private static DateTime? _runStartUtc;

    // The one place that reads the system clock; everything else asks this class so tests can pin it.
#pragma warning disable RS0030
    public static DateTime Now => _override is null && _runStartUtc is null ? DateTime.Now : UtcNow.ToLocalTime();

    public static DateTime UtcNow => _override is not null
        ? _override().ToUniversalTime()
        : _runStartUtc is { } start ? start.AddSeconds(Time.RealtimeSinceStartupAsDouble) : DateTime.UtcNow;

    /// <summary>The system's clock, whatever runs the game (the date a run starts from).</summary>
    public static DateTime SystemUtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>Runs the clock from <paramref name="startUtc"/> on the host's unscaled time (a lockstep host).</summary>
    internal static void RunFrom(DateTime startUtc) => _runStartUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    /// <summary>Pins the wall clock (tests); null restores the system clock.</summary>
    public static void Set(Func<DateTime>? now) => _override = now;

    public static void Set(DateTime fixedUtc) => _override = () => fixedUtc;

    internal static void Reset()
    {
        _override = null;
        _runStartUtc = null;
    }
}
