using System.Globalization;

namespace Korvath.Engine;

/// <summary>Platform services of the application: URLs, network reachability, system language, log forwarding.</summary>
public static partial class Application
{
    /// <summary>Receives every engine log line: message, stack trace (empty when none) and kind.</summary>
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    private static readonly object ReachabilityGate = new();
    private static IShell _shell = new HeadlessShell();
    private static IReachabilityProbe _reachabilityProbe = new NetworkInterfaceProbe();
    private static volatile int _reachability = -1;
    private static double _lastReachabilityCheck = double.NegativeInfinity;
    private static bool _reachabilityProbing;
    private static readonly ReachabilityRefresh ReachabilityWork = new();
    private static readonly ManualResetEventSlim ReachabilityIdle = new(initialState: true);
    private static LogCallback? _logMessageReceived;

    /// <summary>
    /// Claims a data folder for the game before a host starts on it (created and marked as the game's when missing or
    /// empty), so a launcher may keep files of its own there first and the full reset still clears the folder.
    /// </summary>
    public static void ClaimDataFolder(string folder) => PersistentData.Claim(folder);

    /// <summary>Backend that opens URLs; headless by default (records them). The desktop host installs its own.</summary>
    public static IShell Shell
    {
        get => _shell;
        set => _shell = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Backend of <see cref="internetReachability"/>; tests swap in a fake.</summary>
    public static IReachabilityProbe ReachabilityProbe
    {
        get => _reachabilityProbe;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (ReachabilityGate)
            {
                _reachabilityProbe = value;
                _reachability = -1;
                _lastReachabilityCheck = double.NegativeInfinity;
            }
        }
    }

    /// <summary>
    /// Opens a web page or mail draft. Only http, https and mailto URLs are passed on; anything else (file:,
    /// javascript:, custom schemes, relative text) is refused with a warning, since URLs can come from
    /// remote data.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!IsOpenableUrl(url))
        {
            Log.Warning("Application: OpenURL refused \"" + url + "\" (only http, https and mailto are allowed).");
            return;
        }
        try
        {
            _shell.OpenUrl(url);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Application: could not open \"" + url + "\": " + e.Message);
        }
    }

    private static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeMailto)
            return true;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    /// <summary>
    /// Network reachability. The first read probes at once; afterwards the value is refreshed on a pool
    /// thread at most once a second of real time (the host's clock), and a read returns the latest result
    /// without waiting.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            double now = Time.RealtimeSinceStartupAsDouble;
            IReachabilityProbe probe;
            lock (ReachabilityGate)
            {
                probe = _reachabilityProbe;
                if (_reachability < 0)
                {
                    _lastReachabilityCheck = now;
                    _reachability = (int)SafeProbe(probe);
                    return (NetworkReachability)_reachability;
                }
                if (!_reachabilityProbing && now - _lastReachabilityCheck >= 1.0)
                {
                    // One reused work item: a read every frame allocates nothing.
                    _lastReachabilityCheck = now;
                    _reachabilityProbing = true;
                    ReachabilityIdle.Reset();
                    ThreadPool.UnsafeQueueUserWorkItem(ReachabilityWork, preferLocal: false);
                }
            }
            return (NetworkReachability)_reachability;
        }
    }

    /// <summary>Waits until the background refresh started by the last read, if any, is done (tests).</summary>
    internal static bool WaitForReachabilityCheck(int milliseconds = 5000) => ReachabilityIdle.Wait(milliseconds);

    private sealed class ReachabilityRefresh : IThreadPoolWorkItem
    {
        public void Execute()
        {
            IReachabilityProbe probe;
            lock (ReachabilityGate)
                probe = _reachabilityProbe;
            NetworkReachability result = SafeProbe(probe);
            lock (ReachabilityGate)
            {
                // A probe swapped meanwhile has reset the state; drop the stale answer.
                if (ReferenceEquals(probe, _reachabilityProbe))
                    _reachability = (int)result;
                _reachabilityProbing = false;
            }
            ReachabilityIdle.Set();
        }
    }

    private static NetworkReachability SafeProbe(IReachabilityProbe probe)
    {
        try
        {
            return probe.Probe();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Application: reachability probe failed: " + e.Message);
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Language of the OS user interface, captured before the host pins the invariant culture.</summary>
    public static SystemLanguage systemLanguage { get; internal set; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>Reads <see cref="systemLanguage"/> from the current UI culture. The host calls this before pinning cultures.</summary>
    internal static void CaptureSystemLanguage() => systemLanguage = LanguageOf(CultureInfo.CurrentUICulture);

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        // zh-Hans/zh-CN/zh-SG are simplified, zh-Hant/zh-TW/zh-HK/zh-MO traditional.
        string name = culture.Name;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>
    /// Raised for every line written through <see cref="Log"/>, on the thread that logged. Warnings map to
    /// <see cref="LogType.Warning"/>, errors with an exception to <see cref="LogType.Exception"/>, other
    /// errors to <see cref="LogType.Error"/>, the rest to <see cref="LogType.Log"/>.
    /// </summary>
    public static event LogCallback? logMessageReceived
    {
        add
        {
            _logMessageReceived += value;
            // Re-attach every time: Log's own host reset drops its subscribers, ours included.
            Log.MessageLogged -= ForwardLogMessage;
            Log.MessageLogged += ForwardLogMessage;
        }
        remove
        {
            _logMessageReceived -= value;
            if (_logMessageReceived is null)
                Log.MessageLogged -= ForwardLogMessage;
        }
    }

    private static void ForwardLogMessage(LogEntry entry)
    {
        LogCallback? handlers = _logMessageReceived;
        if (handlers is null)
            return;
        LogType type = entry.Level switch
        {
            LogLevel.Warning => LogType.Warning,
            LogLevel.Error => entry.Exception is null ? LogType.Error : LogType.Exception,
            _ => LogType.Log,
        };
        handlers(entry.Message, entry.Exception?.StackTrace ?? string.Empty, type);
    }

    /// <summary>Restores the platform backends and state to their headless defaults (host reset).</summary>
    internal static void ResetPlatformForHost()
    {
        _shell = new HeadlessShell();
        lock (ReachabilityGate)
        {
            _reachabilityProbe = new NetworkInterfaceProbe();
            _reachability = -1;
            _lastReachabilityCheck = double.NegativeInfinity;
            _reachabilityProbing = false;
            ReachabilityIdle.Set();
        }
        if (_logMessageReceived is not null)
            Log.MessageLogged -= ForwardLogMessage;
        _logMessageReceived = null;
    }
}
