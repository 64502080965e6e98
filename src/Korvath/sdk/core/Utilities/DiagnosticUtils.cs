using BrevantSDK.Core.DataModels;
using Korvath.Engine;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// Samples the frame rate every frame, keeps the plugin's memory figures and the current level, and supplies
/// the values of the SDK's diagnostic events. Disabled until the core switches it on.
/// </summary>
public class DiagnosticUtils : Singleton<DiagnosticUtils>, IUtility, IApplicationLifeCycle
{
    private const string Tag = "Diagnostic";
    private const int RingSize = 60;

    private readonly float[] _fpsBuffer = new float[RingSize];
    private readonly List<double> _fpsSessionLog = [];
    private readonly List<int> _currentLevelLog = [];
    private int _ringPosition;
    private float _lastUpdate;

    public LevelData CurrentLevel { get; private set; } = new(-1, "", 0);

    /// <summary>The last frame-rate average, a whole number (infinite while a zero-time frame is in the ring).</summary>
    public float AverageFps { get; private set; }

    public int MemoryUsage { get; private set; }

    public int MemoryUsagePercentage { get; private set; }

    /// <summary>The device's total memory in megabytes, asked of the platform on each read.</summary>
    public int SystemMemorySize => SystemInfo.systemMemorySize;

    /// <summary>One frame-rate average per second since the last flush.</summary>
    public IReadOnlyList<double> FPSSessionLog => _fpsSessionLog;

    /// <summary>The current level number, one entry per second since the last flush.</summary>
    public IReadOnlyList<int> CurrentLevelLog => _currentLevelLog;

    public virtual bool IsEnabled { get; set; }

    public bool IsMemoryUsageEnabled { get; set; }

    public virtual void Init(bool isEnabled) => IsEnabled = isEnabled;

    /// <summary>One per-frame sample; every second of engine time the average is computed and logged.</summary>
    public void LogData(int memoryUsage, int memoryUsagePercentage)
    {
        if (IsMemoryUsageEnabled)
        {
            MemoryUsage = memoryUsage;
            MemoryUsagePercentage = memoryUsagePercentage;
        }
        _fpsBuffer[_ringPosition] = 1f / Time.deltaTime;
        _ringPosition = (_ringPosition + 1) % RingSize;
        if (Time.time - _lastUpdate < 1f)
            return;
        _lastUpdate = Time.time;
        float average = CalculateFps(_fpsBuffer);
        if (float.IsFinite(average))
        {
            LogFps(average);
            LogCurrentLevel();
        }
    }

    /// <summary>The mean of all slots (unwritten ones hold 0), rounded half to even; stored as <see cref="AverageFps"/>.</summary>
    public float CalculateFps(float[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!CheckEnabled())
            return 0;
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++)
            sum += buffer[i];
        AverageFps = (float)Math.Round(buffer.Length == 0 ? 0 : sum / buffer.Length, MidpointRounding.ToEven);
        return AverageFps;
    }

    public void LogFps(float value)
    {
        if (!CheckEnabled())
            return;
        _fpsSessionLog.Add(value);
        BrevantLogger.Log("Average FPS: " + Utils.InvariantCultureToString(value), Tag);
    }

    public void LogCurrentLevel()
    {
        if (!CheckEnabled())
            return;
        _currentLevelLog.Add(CurrentLevel.level);
    }

    public void SetCurrentLevel(int level, string levelName)
    {
        if (!CheckEnabled())
            return;
        CurrentLevel = new LevelData(level, levelName, Utils.TimestampMilliseconds);
    }

    /// <summary>Milliseconds since the current level started.</summary>
    public long CalculateCurrentLevelTime()
    {
        if (!CheckEnabled())
            return 0;
        return Utils.TimestampMilliseconds - CurrentLevel.levelTime;
    }

    public void Flush()
    {
        if (!CheckEnabled())
            return;
        _fpsSessionLog.Clear();
        _currentLevelLog.Clear();
    }

    public virtual void OnPauseChanged(bool pauseStatus) => CheckEnabled();

    public virtual void OnFocusChanged(bool hasFocus) => CheckEnabled();

    public virtual void OnLowMemoryChanged() => CheckEnabled();

    private bool CheckEnabled()
    {
        if (IsEnabled)
            return true;
        BrevantLogger.LogWarning("is not enabled!", Tag);
        return false;
    }
}
