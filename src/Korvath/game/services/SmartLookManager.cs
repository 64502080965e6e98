using System.Collections;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>
/// Starts session recording for players who reach chosen points of the game: counts the analytics events
/// named in the remote conditions, keeps the counts in the save file "smart_look" (written at most every
/// 15 s of real time) and starts recording once an event has happened as often as its condition asks.
/// Does nothing while the remote switch is off.
/// </summary>
public sealed class SmartLookManager : Singleton<SmartLookManager>, ISaveData
{
    private const float SaveDelaySeconds = 15f;

    private static bool _hasRecordingStarted;
    private static EngineHost? _recordingHost;

    [StaticReset]
    private static void ForgetRecording()
    {
        _hasRecordingStarted = false;
        _recordingHost = null;
    }

    /// <summary>The recording service's project key (a setting of the service account; empty on the desktop).</summary>
    public string projectKey = "";
    /// <summary>Frames per second the recording service captures.</summary>
    public int frameRate = 2;

    private Dictionary<string, int> _data = new(StringComparer.Ordinal);
    private readonly WaitForSecondsRealtime _waitForSecondsRealtime = new(SaveDelaySeconds);
    private bool _hasRequestSent;

    /// <summary>Where the recorded user's id comes from; the SDK's player id unless replaced.</summary>
    public static Func<string> UserIdSource { get; set; } = static () => Brevant.BrevantId;

    [StaticReset]
    private static void ResetStatics()
    {
        UserIdSource = static () => Brevant.BrevantId;
    }

    /// <summary>True once recording has been started in this run.</summary>
    public static bool HasRecordingStarted
    {
        // Remembered per engine host, so one test host's recording does not carry into the next.
        get => _hasRecordingStarted && ReferenceEquals(_recordingHost, EngineHost.Current);
        private set
        {
            _hasRecordingStarted = value;
            _recordingHost = EngineHost.Current;
        }
    }

    public string DataKey => "smart_look";

    /// <summary>The counts so far, by event name.</summary>
    public IReadOnlyDictionary<string, int> Counts => _data;

    protected override void Start()
    {
        if (!SmartLookRemote.IsSmartLookActive)
            return;
        LoadData();
        var recording = AnalyticsServices.SessionRecording;
        recording.Setup(projectKey, frameRate);
        recording.SetUserIdentifier(UserIdSource());
        CheckAllConditions();
        var gateway = AnalyticsManager.Instance;
        if (gateway != null)
            gateway.smartLookInitialized = true;
    }

    /// <summary>Counts one occurrence of an event that a condition tracks; other names are ignored.</summary>
    public void OnEventProgressed(string eventName)
    {
        if (!_data.TryGetValue(eventName, out int count))
            return;
        count++;
        _data[eventName] = count;
        if (SmartLookRemote.SmartLookConditions.TryGetValue(eventName, out int threshold) && count >= threshold)
            StartRecording();
        SaveData();
    }

    public void LoadData()
    {
        try
        {
            if (SaveFiles.KeyExists(DataKey, DataKey))
                _data = new Dictionary<string, int>(SaveFiles.Load<Dictionary<string, int>>(DataKey, DataKey), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("SmartLookManager: the saved counts could not be read, counting from zero: " + e.Message, this);
        }
        foreach (var name in SmartLookRemote.SmartLookConditions.Keys)
            _data.TryAdd(name, 0);
    }

    /// <summary>Writes the counts 15 s of real time later; calls while a write is pending change nothing.</summary>
    public void SaveData()
    {
        if (_hasRequestSent)
            return;
        _hasRequestSent = true;
        StartCoroutine(SaveLater());
    }

    private IEnumerator SaveLater()
    {
        yield return _waitForSecondsRealtime;
        _hasRequestSent = false;
        try
        {
            SaveFiles.Save(DataKey, _data, DataKey);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error("SmartLookManager: could not save the counts: " + e.Message, this);
        }
    }

    private void CheckAllConditions()
    {
        var conditions = SmartLookRemote.SmartLookConditions;
        if (conditions.ContainsKey("start"))
        {
            StartRecording();
            return;
        }
        foreach (var (name, count) in _data)
        {
            if (conditions.TryGetValue(name, out int threshold) && count >= threshold)
            {
                StartRecording();
                return;
            }
        }
    }

    private static void StartRecording()
    {
        HasRecordingStarted = true;
        AnalyticsServices.SessionRecording.StartRecording();
    }
}
