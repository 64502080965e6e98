using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Events;

namespace OlvoStudio.Utilities.InternetConnection;

/// <summary>
/// Polls the device's network reachability every <see cref="checkTimer"/> seconds of game time and raises
/// its connected and disconnected channels on a change, blocking touches with its overlay while offline.
/// The status starts as connected, so nothing is raised at start while the device is online.
/// </summary>
public sealed class InternetConnectionChecker : Behaviour
{
    [SerializeField] public VoidEvent? onConnected;
    [SerializeField] public VoidEvent? onDisconnected;

    /// <summary>Seconds of scaled game time between two checks.</summary>
    [SerializeField] public float checkTimer = 1f;

    [SerializeField] public InternetStatus internetStatus = InternetStatus.Connected;

    // The overlay image whose raycast target swallows touches while offline.
    private Image? _canvasGroup;
    private float _timer;

    /// <summary>How the watcher last saw the connection.</summary>
    public enum InternetStatus
    {
        NotSet = 0,
        Connected = 1,
        Disconnected = 2,
    }

    /// <summary>Whether touches are blocked right now (exactly while disconnected).</summary>
    public bool BlocksTouches { get; private set; }

    protected override void Start()
    {
        _canvasGroup = GetComponentInParent<Image>();
        // The overlay blocks touches exactly while disconnected, whatever it was built with.
        SetBlocking(internetStatus == InternetStatus.Disconnected);
    }

    protected override void Update()
    {
        _timer += Time.deltaTime;
        if (_timer < checkTimer)
            return;
        Check();
        _timer = 0f;
    }

    private void Check()
    {
        NetworkReachability reachability = Application.internetReachability;
        if (internetStatus != InternetStatus.Disconnected && reachability == NetworkReachability.NotReachable)
        {
            onDisconnected?.Raise();
            SetBlocking(true);
            internetStatus = InternetStatus.Disconnected;
            return;
        }
        if (internetStatus == InternetStatus.Connected)
            return;
        if (reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            onConnected?.Raise();
            SetBlocking(false);
            internetStatus = InternetStatus.Connected;
        }
    }

    private void SetBlocking(bool block)
    {
        BlocksTouches = block;
        if (_canvasGroup)
            _canvasGroup!.raycastTarget = block;
    }
}
