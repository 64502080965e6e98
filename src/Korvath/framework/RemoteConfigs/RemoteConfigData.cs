using Korvath.Engine;
using Newtonsoft.Json;

namespace OlvoStudio.RemoteConfigs;

/// <summary>
/// Holds the framework's idle remote configuration. <see cref="Initialize"/> reads the notification texts
/// and parses the flat building and character keys; it always ends ready, logging what it could not read.
/// </summary>
public static class RemoteConfigData
{
    private static readonly object ReadyGate = new();
    private static Action? _onReady;

    public static NotificationMessage DefaultNotificationMessage => new("We miss you!", "Come and claim your money 🤑🤑🤑");

    public static RemoteConfig Configs { get; private set; } = new();

    public static bool isReady { get; private set; }

    public static event Action OnReady
    {
        add
        {
            lock (ReadyGate)
                _onReady += value;
        }
        remove
        {
            lock (ReadyGate)
                _onReady -= value;
        }
    }

    /// <summary>Parses <paramref name="remotes"/> (remote key → text or JSON object); <paramref name="localJson"/> is not read.</summary>
    public static void Initialize(IDictionary<string, object?> remotes, IDictionary<string, object?>? localJson = null)
    {
        try
        {
            RemoteConfig read = JsonConvert.DeserializeObject<RemoteConfig>(JsonConvert.SerializeObject(remotes)) ?? new RemoteConfig();
            Configs = read;
            Configs.buildings = RemoteConfigParser<BuildingConfigParser>.Instance.Create(remotes);
            Configs.characters = RemoteConfigParser<CharacterConfigParser>.Instance.Create(remotes);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("RemoteConfigData: the idle remote configuration could not be read: " + e.Message);
        }
        isReady = true;
        Log.Info("RemoteConfigData is ready.");
        Action? handlers;
        lock (ReadyGate)
            handlers = _onReady;
        handlers?.Invoke();
    }

    /// <summary>Back to the start-up state: defaults, not ready, no subscribers (between runs).</summary>
    [StaticReset]
    internal static void Reset()
    {
        Configs = new RemoteConfig();
        isReady = false;
        lock (ReadyGate)
            _onReady = null;
    }
}
