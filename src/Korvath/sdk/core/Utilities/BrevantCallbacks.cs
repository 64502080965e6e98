/*
 * Keeps one static listener chain per event and raises it by either of two routes. C# callers name
 * an event by CallbackType and pass a payload, while the native plugin's JSON text enters through
 * ForwardEvent, which raises the plugin event or hands a consent completion to CmpService. Both
 * routes raise through the InvokeEvent overloads that take a delegate, which run the listeners one
 * after another on the calling thread. Nothing is stored or replayed, so a listener has to be
 * subscribed before a raise to see it.
 */
using BrevantSDK.Core.Consent;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// The SDK's static event hub: start-up, consent, session and loading-progress events for the game and the
/// SDK, and the entry of the native plugin's JSON events. Every subscription is logged; a listener that
/// throws is logged and the remaining listeners of that raise still run.
/// </summary>
public static class BrevantCallbacks
{
    public const string LogPrefix = "NativeCallbacks";
    /// <summary>
    /// This and the next constant are matched exactly, case included, against the "name" value in
    /// ForwardEvent, so changing either text stops that native event from being recognised.
    /// </summary>
    public const string PluginInitialized = "OnPluginInitialized";
    public const string CmpCompleted = "OnCmpCompleted";

    /// <summary>
    /// A field is null while its event has no listeners, because removing the last one leaves null;
    /// the raising methods rely on that. Events with custom accessors cannot be raised by their own
    /// name, so raises read these fields.
    /// </summary>
    private static Action? _onPluginInitialized;
    private static Action? _onSDKInitialized;
    private static Action<AuthorizationStatus>? _onConsentResulted;
    private static Action? _onSessionStarted;
    private static Action? _onSessionEnded;
    private static Action<Tag, float, float>? _onLoadingProgress;

    /// <summary>
    /// Drops all listeners at once, without the removal log lines. A newly added event needs its
    /// field cleared here too, or its listeners would outlive the reset.
    /// </summary>
    [StaticReset]
    private static void ResetStatics()
    {
        _onPluginInitialized = null;
        _onSDKInitialized = null;
        _onConsentResulted = null;
        _onSessionStarted = null;
        _onSessionEnded = null;
        _onLoadingProgress = null;
    }

    /// <summary>
    /// Both InvokeEvent and ForwardEvent can raise this, and neither checks for an earlier raise,
    /// so a listener may be called more than once.
    /// </summary>
    public static event Action OnPluginInitialized
    {
        add { _onPluginInitialized += value; Added(value, nameof(OnPluginInitialized)); }
        remove { _onPluginInitialized -= value; Removed(value, nameof(OnPluginInitialized)); }
    }

    /// <summary>Raised once per start-up when the adapters were started; late subscribers must check readiness themselves.</summary>
    public static event Action OnSDKInitialized
    {
        add { _onSDKInitialized += value; Added(value, nameof(OnSDKInitialized)); }
        remove { _onSDKInitialized -= value; Removed(value, nameof(OnSDKInitialized)); }
    }

    public static event Action<AuthorizationStatus> OnConsentResulted
    {
        add { _onConsentResulted += value; Added(value, nameof(OnConsentResulted)); }
        remove { _onConsentResulted -= value; Removed(value, nameof(OnConsentResulted)); }
    }

    public static event Action OnSessionStarted
    {
        add { _onSessionStarted += value; Added(value, nameof(OnSessionStarted)); }
        remove { _onSessionStarted -= value; Removed(value, nameof(OnSessionStarted)); }
    }

    public static event Action OnSessionEnded
    {
        add { _onSessionEnded += value; Added(value, nameof(OnSessionEnded)); }
        remove { _onSessionEnded -= value; Removed(value, nameof(OnSessionEnded)); }
    }

    /// <summary>Start-up progress: the reporting source, its own progress and the SDK's total progress (0 to 1).</summary>
    public static event Action<Tag, float, float> OnLoadingProgress
    {
        add { _onLoadingProgress += value; Added(value, nameof(OnLoadingProgress)); }
        remove { _onLoadingProgress -= value; Removed(value, nameof(OnLoadingProgress)); }
    }

    /// <summary>Raises the event of <paramref name="eventType"/>; progress needs a (Tag, float, float) payload.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The type names no event.</exception>
    public static void InvokeEvent(CallbackType eventType, object? payload)
    {
        string name = eventType.ToString();
        switch (eventType)
        {
            case CallbackType.OnPluginInitialized:
                InvokeEvent(_onPluginInitialized, name);
                break;
            case CallbackType.OnSDKInitialized:
                InvokeEvent(_onSDKInitialized, name);
                break;
            case CallbackType.OnSessionStarted:
                InvokeEvent(_onSessionStarted, name);
                break;
            case CallbackType.OnSessionEnded:
                InvokeEvent(_onSessionEnded, name);
                break;
            case CallbackType.OnConsentResulted:
                // A null payload or one of another type does not stop the raise: listeners then
                // receive the status whose value is 0.
                InvokeEventEnum(_onConsentResulted, name, payload is AuthorizationStatus status ? status : default);
                break;
            case CallbackType.OnLoadingProgress:
                // The boxed tuple must match exactly. (tag, 0.5f, 0.25f) is raised, but (tag, 0.5,
                // 0.25) holds doubles, so it raises nothing and logs nothing.
                if (payload is ValueTuple<Tag, float, float> progress)
                    InvokeEvent(_onLoadingProgress, name, progress.Item1, progress.Item2, progress.Item3);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(eventType), eventType, null);
        }
    }

    public static void InvokeEvent(Action? callback, string name)
    {
        if (callback is null)
            return;
        BrevantLogger.Log("Invoking event: " + name);
        // The array is a snapshot, since delegates are immutable: a listener that subscribes or
        // unsubscribes during the raise affects only later raises. Calling entries singly lets the
        // catch cover one listener at a time; if the second of three throws, the third still runs.
        Delegate[] listeners = callback.GetInvocationList();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                ((Action)listeners[i])();
            }
            catch (Exception e)
            {
                ListenerFailed(name, e);
            }
        }
    }

    public static void InvokeEvent<T>(Action<T>? callback, string name, T param)
    {
        if (callback is null)
            return;
        // Logged before the first listener runs, so the log shows the value as passed even if a
        // listener then changes a shared object.
        BrevantLogger.Log("Invoking event: " + name + ". Param: " + Utils.InvariantCultureToString(param));
        Delegate[] listeners = callback.GetInvocationList();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                ((Action<T>)listeners[i])(param);
            }
            catch (Exception e)
            {
                ListenerFailed(name, e);
            }
        }
    }

    public static void InvokeEvent<T1, T2>(Action<T1, T2>? callback, string name, T1 param1, T2 param2)
    {
        if (callback is null)
            return;
        BrevantLogger.Log("Invoking event: " + name + ". Params: " + Utils.InvariantCultureToString(param1) + ", " + Utils.InvariantCultureToString(param2));
        Delegate[] listeners = callback.GetInvocationList();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                ((Action<T1, T2>)listeners[i])(param1, param2);
            }
            catch (Exception e)
            {
                ListenerFailed(name, e);
            }
        }
    }

    public static void InvokeEvent<T1, T2, T3>(Action<T1, T2, T3>? callback, string name, T1 param1, T2 param2, T3 param3)
    {
        if (callback is null)
            return;
        // The text is built on each raise that has listeners, even when logging is suppressed,
        // because the level is checked only inside Log.
        BrevantLogger.Log("Invoking event: " + name + ". Params: " + Utils.InvariantCultureToString(param1) + ", "
            + Utils.InvariantCultureToString(param2) + ", " + Utils.InvariantCultureToString(param3));
        Delegate[] listeners = callback.GetInvocationList();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                ((Action<T1, T2, T3>)listeners[i])(param1, param2, param3);
            }
            catch (Exception e)
            {
                ListenerFailed(name, e);
            }
        }
    }

    /// <summary>Like the one-payload form; the enumeration is written by member name.</summary>
    public static void InvokeEventEnum<T>(Action<T>? callback, string name, T param)
        where T : struct, Enum => InvokeEvent(callback, name, param);

    public static bool CanInvokeEvent(Delegate? callback) => callback is not null;

    /// <summary>Dispatches one native JSON event ({"name": …}); anything but a JSON object is logged and ignored.</summary>
    public static void ForwardEvent(string? propsStr)
    {
        // Null, an array or a bare number fails this pattern; an empty object passes and goes on
        // with an empty name.
        if (Korvath.Engine.Json.MiniJson.Deserialize(propsStr) is not IDictionary<string, object?> props)
        {
            BrevantLogger.LogError("Failed to forward event due to invalid event data", LogPrefix);
            return;
        }
        // An empty or unknown name is still logged below, then matches no case and has no further
        // effect.
        string name = Utils.GetStringFromDictionary(props, "name", "") ?? "";
        BrevantLogger.Log(name, LogPrefix);
        switch (name)
        {
            case PluginInitialized:
                InvokeEvent(_onPluginInitialized, PluginInitialized);
                break;
            case CmpCompleted:
                // No event is raised on this line; CmpService gets the "error" object, with null
                // as the fallback.
                CmpService.NotifyCompletedIfNeeded(Utils.GetDictionaryFromDictionary(props, "error", null));
                break;
        }
    }

    private static void ListenerFailed(string name, Exception e)
    {
        // Names the event first, because the lines from LogException carry only the exception.
        // Both calls obey the log level, so under Suppress a failed listener leaves no trace.
        BrevantLogger.LogError("A listener of " + name + " failed: " + e.Message);
        BrevantLogger.LogException(e);
    }

    private static void Added(Delegate? listener, string name) =>
        BrevantLogger.Log("Listener has been added to " + TargetText(listener) + " callback: " + name);

    private static void Removed(Delegate? listener, string name) =>
        BrevantLogger.Log("Listener has been removed from " + TargetText(listener) + " callback: " + name);

    /// <summary>
    /// A delegate to a static method has no target and gives empty text; otherwise this is the
    /// target's ToString, which is its type name unless overridden.
    /// </summary>
    private static string TargetText(Delegate? listener) => listener?.Target?.ToString() ?? "";
}
