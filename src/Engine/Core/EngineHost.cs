namespace Korvath.Engine;

/// <summary>Runs the frame loop: headless in tests and benchmarks, driven by the window on the desktop.</summary>
public sealed partial class EngineHost : IDisposable
{
    public EngineOptions Options { get; }

    private EngineHost(EngineOptions options) => Options = options;

    public static EngineHost Create(EngineOptions? options = null) => new(options ?? new EngineOptions());

    public void Dispose()
    {
    }
}

/// <summary>How a host is set up.</summary>
public sealed partial class EngineOptions
{
    public int Seed { get; init; } = 1;

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Persistent data folder; null = KORVATH_DATA_DIR, else a fresh temporary folder for headless hosts.</summary>
    public string? DataDirectory { get; init; }
}
