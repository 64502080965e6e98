/*
 * Watches the network from one coroutine and turns changes of reachability into an event and a
 * shown or hidden view. StartWith either destroys the module's object, when offline play is
 * allowed, or prepares the view and starts CheckRoutine with a new cancellation token. The routine
 * reports the first state at once, then compares each later check with _lastReachable.
 */
using System.Collections;
using BrevantSDK.Core.DataModels;
using BrevantSDK.UI;
using Korvath.Engine;

namespace BrevantSDK.Core.Modules;

/// <summary>
/// The offline guard: unless remote configuration allows offline play, it checks reachability every few
/// seconds and covers the screen with the overlay layer's offline view while the device is offline.
/// </summary>
public class OfflinePlay : BaseModule<OfflinePlay>, IStarter<OfflinePlayConfig>
{
    private bool _lastReachable;
    /// <summary>
    /// What the routine last asked of the view, not whether the panel is up: the retry button can
    /// hide the panel without clearing this. The later Hide then only switches off a panel already
    /// off.
    /// </summary>
    private bool _isShown;
    private WaitForSeconds? _wait;
    private CancellationTokenSource? _cancel;

    /// <summary>Raised with the new reachability at the first check and at every change.</summary>
    public static event Action<bool>? OnNetworkStatusChanged;

    [StaticReset]
    private static void ResetStatics()
    {
        OnNetworkStatusChanged = null;
    }

    public OfflinePlayConfig StarterConfig { get; set; } = new();

    public void StartWith(OfflinePlayConfig config)
    {
        StarterConfig = config ?? throw new ArgumentNullException(nameof(config));
        if (config.IsOfflinePlayEnabled)
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        BrevantUI.Instance?.OfflineView?.Setup(config);
        // A negative duration counts as 0.
        _wait = new WaitForSeconds(Math.Max(0, config.NetworkCheckDuration));
        // Ends the loop of an earlier start, so that two loops don't go on sharing these fields.
        // The old loop sees the cancellation only after its current wait and one more comparison.
        _cancel?.Cancel();
        _cancel = new CancellationTokenSource();
        StartCoroutine(CheckRoutine(_cancel.Token));
    }

    public static bool IsInternetConnected() => Application.internetReachability != NetworkReachability.NotReachable;

    public static void ShowNetworkOfflineView() => BrevantUI.Instance?.OfflineView?.Show();

    public static void HideNetworkOfflineView() => BrevantUI.Instance?.OfflineView?.Hide();

    protected override void OnDestroy()
    {
        _cancel?.Cancel();
        base.OnDestroy();
    }

    private IEnumerator CheckRoutine(CancellationToken cancel)
    {
        _lastReachable = IsInternetConnected();
        OnNetworkStatusChanged?.Invoke(_lastReachable);
        if (_lastReachable)
            HideNetworkOfflineView();
        else
            ShowNetworkOfflineView();
        _isShown = !_lastReachable;

        while (!cancel.IsCancellationRequested)
        {
            yield return _wait;
            bool reachable = IsInternetConnected();
            // Only a change goes further: checks reading true, true, false, false raise the event
            // for the first and the third.
            if (reachable == _lastReachable)
                continue;
            _lastReachable = reachable;
            OnNetworkStatusChanged?.Invoke(reachable);
            if (!reachable && !_isShown)
            {
                ShowNetworkOfflineView();
                _isShown = true;
            }
            else if (reachable && _isShown)
            {
                HideNetworkOfflineView();
                _isShown = false;
            }
        }
    }
}
