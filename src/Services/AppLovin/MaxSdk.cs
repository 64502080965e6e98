/*
 * Plays the ad service inside the process: a load draws its outcome from Settings and a seeded
 * random stream, a full-screen show checks and uses up that load, and the results are raised
 * through MaxSdkCallbacks. Call SetSdkKey before InitializeSdk, and InitializeSdk before any load,
 * or the load fails. Ready holds the loaded full-screen units, Views the banner and MREC
 * placeholders, and ShowingAd the panel on screen. Events from all these paths go through Deliver,
 * which chains them on _tail or hands them to the main-thread queue.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.AppLovin;

/// <summary>
/// Desktop stand-in of the ad-mediation service. Full-screen ads are drawn as a panel in the game window,
/// banners and MRECs as placeholders; whether loads succeed, how often they fill and what an impression earns
/// come from <see cref="Settings"/>. Calls are made on the main thread; events come back in order on a worker
/// thread (or through the main-thread queue when asked for), as the mobile service delivers them. Loads,
/// impressions and clicks are appended to "&lt;data&gt;/logs/applovin.jsonl".
/// </summary>
public static class MaxSdk
{
    public const string LogName = "applovin";
    public const string NetworkName = "DesktopStandIn";

    private const string InterFormat = "INTER";
    private const string RewardedFormat = "REWARDED";
    private const string BannerFormat = "BANNER";
    private const string MRecFormat = "MREC";

    /// <summary>
    /// Held while Ready, Extras and _tail are changed. Views is used without it, so the methods
    /// that touch Views rely on being called from one thread.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Units with a loaded full-screen ad not yet shown. It is a set keyed by id alone, so two
    /// loads of one unit before a show still give one ad.
    /// </summary>
    private static readonly HashSet<string> Ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Banners and MRECs share this map, so one id has at most one placeholder.
    /// </summary>
    private static readonly Dictionary<string, AdViewPlaceholder> Views = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string?> Extras = new(StringComparer.Ordinal);
    /// <summary>
    /// The last link of the delivery chain; the next event continues from it, which is what keeps
    /// events in order.
    /// </summary>
    private static Task _tail = Task.CompletedTask;
    /// <summary>
    /// Raised by the caller and lowered by whichever thread runs the event, hence the Interlocked
    /// access.
    /// </summary>
    private static int _pending;
    private static int _creatives;
    /// <summary>
    /// Drawn from only in DrawLoad, so the same seed and the same sequence of loads give the same
    /// fills.
    /// </summary>
    private static RngStream _random = new(7);

    /// <summary>
    /// Puts the stream back to its state at class load, seed 7; the next InitializeSdk replaces it
    /// with one made from Settings.Seed.
    /// </summary>
    [StaticReset]
    private static void ResetStatics()
    {
        _random = new RngStream(7);
    }
    private static bool _initialized;
    /// <summary>
    /// Null and false both leave events on the delivery thread; only true selects the main-thread
    /// queue.
    /// </summary>
    private static bool? _eventsOnMainThread;
    private static EngineObject? _debugger;

    /// <summary>Behaviour of the stand-in; replace it (a record) before the calls it should affect.</summary>
    public static MaxStandInSettings Settings { get; set; } = new();

    public static string SdkKey { get; private set; } = "";

    public static string UserId { get; private set; } = "";

    public static bool VerboseLogging { get; private set; }

    public static bool CreativeDebuggerEnabled { get; private set; }

    public static IReadOnlyDictionary<string, string?> ExtraParameters => Extras;

    /// <summary>Events handed to the delivery thread and not yet run (tools and tests wait for zero).</summary>
    public static int PendingCallbacks => Volatile.Read(ref _pending);

    /// <summary>The full-screen ad on screen, if any.</summary>
    public static AdPanel? ShowingAd { get; private set; }

    public static bool IsMediationDebuggerShowing => _debugger != null;

    public static void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public static void SetUserId(string userId) => UserId = userId ?? "";

    public static void SetExtraParameter(string key, string? value)
    {
        lock (Gate)
            Extras[key] = value;
    }

    public static void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public static void SetCreativeDebuggerEnabled(bool enabled) => CreativeDebuggerEnabled = enabled;

    /// <summary>Process-wide: deliver events through the main-thread queue instead of the service's thread.</summary>
    public static void SetInvokeEventsOnMainThread(bool onMainThread) => _eventsOnMainThread = onMainThread;

    /// <summary>Starts the service; <see cref="MaxSdkCallbacks.OnSdkInitializedEvent"/> answers.</summary>
    public static void InitializeSdk()
    {
        // An empty key fails the start whatever Settings say. The event is still raised, carrying
        // the failure, so a waiting caller gets an answer either way.
        bool ok = Settings.InitializeSucceeds && SdkKey.Length > 0;
        // Starting again restarts the sequence of fill draws from the seed.
        _random = new RngStream(Settings.Seed);
        _initialized = ok;
        ServiceLog.Append(LogName, new { kind = "initialize", success = ok, user_id = UserId });
        Deliver(() => MaxSdkCallbacks.RaiseSdkInitialized(new MaxSdkConfiguration(ok)));
    }

    public static bool IsInitialized() => _initialized;

    // ---- Interstitial ------------------------------------------------------------------------------------

    public static void LoadInterstitial(string adUnitId) =>
        Load(adUnitId, InterFormat, MaxSdkCallbacks.Interstitial.RaiseLoaded, MaxSdkCallbacks.Interstitial.RaiseLoadFailed);

    public static bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullscreen(adUnitId, rewarded: false, placement);

    // ---- Rewarded ----------------------------------------------------------------------------------------

    public static void LoadRewardedAd(string adUnitId) =>
        Load(adUnitId, RewardedFormat, MaxSdkCallbacks.Rewarded.RaiseLoaded, MaxSdkCallbacks.Rewarded.RaiseLoadFailed);

    public static bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        ShowFullscreen(adUnitId, rewarded: true, placement);

    // ---- Banner and MREC ---------------------------------------------------------------------------------

    /// <summary>Creates the banner (hidden) and loads it.</summary>
    public static void CreateBanner(string adUnitId, MaxAdViewPosition position) => CreateView(adUnitId, mrec: false, position);

    public static void SetBannerExtraParameter(string adUnitId, string key, string? value)
    {
        // Without a placeholder the value is dropped, so call this after CreateBanner; creating
        // the banner again starts with no parameters.
        if (Views.TryGetValue(adUnitId, out var view) && view != null)
            view.SetExtraParameter(key, value);
    }

    public static void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (Views.TryGetValue(adUnitId, out var view) && view != null)
            view.SetBackground(color);
    }

    public static void ShowBanner(string adUnitId) => ShowView(adUnitId);

    public static void HideBanner(string adUnitId) => HideView(adUnitId);

    public static void DestroyBanner(string adUnitId) => DestroyView(adUnitId);

    /// <summary>Creates the MREC (hidden) and loads it.</summary>
    public static void CreateMRec(string adUnitId, MaxAdViewPosition position) => CreateView(adUnitId, mrec: true, position);

    public static void ShowMRec(string adUnitId) => ShowView(adUnitId);

    public static void HideMRec(string adUnitId) => HideView(adUnitId);

    public static void DestroyMRec(string adUnitId) => DestroyView(adUnitId);

    /// <summary>The placeholder of a created banner or MREC; null when none exists.</summary>
    public static AdViewPlaceholder? GetAdView(string adUnitId) =>
        Views.TryGetValue(adUnitId, out var view) && view != null ? view : null;

    /// <summary>A panel listing the service's state and ad units, with a close button.</summary>
    public static void ShowMediationDebugger()
    {
        // One panel at a time: a second call leaves the open one, with the text it was built with.
        if (_debugger != null)
            return;
        var canvas = StandInUi.Canvas("StandInMediationDebugger");
        var back = StandInUi.Stretch("Backdrop", canvas);
        StandInUi.Image(back, new Color(0.1f, 0.1f, 0.1f, 0.95f));
        var lines = new System.Text.StringBuilder("Mediation debugger\n");
        lines.Append("Initialised: ").Append(_initialized ? "yes" : "no").Append('\n');
        lock (Gate)
        {
            foreach (var unit in Ready)
                lines.Append(unit).Append(": ready\n");
        }
        foreach (var (unit, view) in Views)
            lines.Append(unit).Append(view.IsMRec ? " (MREC): " : " (banner): ").Append(view.IsVisible ? "showing" : "hidden").Append('\n');
        StandInUi.Label("Info", back, new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(1000f, 1200f), lines.ToString(), 40f);
        StandInUi.Button("Close", back, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(400f, 140f), "Close",
            new Color(0.3f, 0.5f, 0.9f, 1f), () =>
            {
                EngineObject.Destroy(canvas.gameObject);
                // Clearing the field lets the debugger be opened again.
                _debugger = null;
            });
        _debugger = canvas.gameObject;
    }

    /// <summary>Forgets everything (between engine hosts); waits briefly for events still on their way.</summary>
    internal static void Reset()
    {
        // Waits at most 2000 ms and then goes on regardless. It comes before the handlers are
        // cleared, so events that finish in time still reach them.
        SpinWait.SpinUntil(() => PendingCallbacks == 0, 2000);
        // Events queued for a main thread that will never pump again (its host is gone) are dropped.
        StandInWork.Forget(Interlocked.Exchange(ref _pending, 0));
        MaxSdkCallbacks.Reset();
        lock (Gate)
        {
            Ready.Clear();
            Extras.Clear();
            // A fresh chain keeps the next host's events from waiting behind a handler left from
            // this one.
            _tail = Task.CompletedTask;
        }
        Views.Clear();
        // Back to the defaults, so a record set by one test does not shape the next.
        Settings = new MaxStandInSettings();
        SdkKey = "";
        UserId = "";
        VerboseLogging = false;
        CreativeDebuggerEnabled = false;
        _eventsOnMainThread = null;
        _initialized = false;
        _creatives = 0;
        ShowingAd = null;
        _debugger = null;
    }

    private static bool IsReady(string adUnitId)
    {
        lock (Gate)
            return Ready.Contains(adUnitId);
    }

    /// <summary>
    /// The outcome is settled before this returns and only the event is delayed, so a unit can
    /// already be ready before its loaded event arrives.
    /// </summary>
    private static void Load(string adUnitId, string format, Action<string, MaxAdInfo> loaded, Action<string, MaxErrorInfo> failed)
    {
        ServiceLog.Append(LogName, new { kind = "load", format, unit = adUnitId, at = Time.realtimeSinceStartup });
        MaxErrorInfo? error = DrawLoad();
        if (error is null)
        {
            lock (Gate)
                Ready.Add(adUnitId);
            // Built here and not inside the delivery, so creative numbers follow the order of the
            // calls.
            var info = Info(adUnitId, format, null, 0);
            Deliver(() => loaded(adUnitId, info));
        }
        else
        {
            Deliver(() => failed(adUnitId, error));
        }
    }

    /// <summary>
    /// Gives null when the load succeeds, otherwise the first reason that applies. The random
    /// stream is used only when the first two checks pass, so loads refused earlier do not shift
    /// later fills.
    /// </summary>
    private static MaxErrorInfo? DrawLoad()
    {
        if (!_initialized)
            return new MaxErrorInfo(MaxErrorCode.Unspecified, "The SDK is not initialised.");
        if (!Settings.LoadSucceeds)
            return new MaxErrorInfo(MaxErrorCode.NetworkError, "The ad request failed.");
        // With a FillRate of 0.8, a draw of 0.79 fills and a draw of 0.8 does not; a rate of 0
        // never fills.
        if (_random.NextDouble() >= Settings.FillRate)
            return new MaxErrorInfo(MaxErrorCode.NoFill, "No ad to show.");
        return null;
    }

    private static void ShowFullscreen(string adUnitId, bool rewarded, string? placement)
    {
        string format = rewarded ? RewardedFormat : InterFormat;
        // Carries revenue 0 and serves the displayed, clicked, reward, hidden and failed events;
        // only the paid event gets the amount.
        var plain = Info(adUnitId, format, placement, 0);
        Action<string, MaxErrorInfo, MaxAdInfo> displayFailed = rewarded
            ? MaxSdkCallbacks.Rewarded.RaiseDisplayFailed
            : MaxSdkCallbacks.Interstitial.RaiseDisplayFailed;
        MaxErrorInfo? error = null;
        // The order picks the code reported: while an ad is on screen the answer is
        // FullscreenAdAlreadyShowing, even for a unit that was never loaded.
        if (ShowingAd != null)
            error = new MaxErrorInfo(MaxErrorCode.FullscreenAdAlreadyShowing, "Another ad is on screen.");
        else if (!IsReady(adUnitId))
            error = new MaxErrorInfo(MaxErrorCode.FullscreenAdNotReady, "No ad is loaded for this unit.");
        else if (!Settings.DisplaySucceeds)
            error = new MaxErrorInfo(MaxErrorCode.AdDisplayFailed, "The ad could not be displayed.");
        if (error is not null)
        {
            // Only a failed display uses up the loaded ad. A show refused because another ad is up
            // leaves the unit ready for a later try.
            if (error.Code == MaxErrorCode.AdDisplayFailed)
                Consume(adUnitId);
            Deliver(() => displayFailed(adUnitId, error, plain));
            return;
        }
        // One load pays for one show: the unit stops being ready as its ad appears and needs
        // another load.
        Consume(adUnitId);
        double revenue = rewarded ? Settings.RewardedRevenue : Settings.InterstitialRevenue;
        var paid = Info(adUnitId, format, placement, revenue);
        float seconds = rewarded ? Settings.RewardedCountdownSeconds : Settings.InterstitialCountdownSeconds;
        // The panel calls back once when it closes, which clears ShowingAd, and on each press of
        // its body.
        ShowingAd = AdPanel.Create(rewarded, adUnitId, seconds,
            watched => OnFullscreenClosed(adUnitId, rewarded, watched, plain),
            () => OnClicked(adUnitId, format, plain));
        // Counted when the ad appears, so an ad dismissed early has still earned its revenue.
        ServiceLog.Append(LogName, new { kind = "impression", format, unit = adUnitId, revenue, currency = "USD" });
        if (rewarded)
        {
            // Queued before the revenue event, so handlers see the ad displayed before it is paid.
            Deliver(() => MaxSdkCallbacks.Rewarded.RaiseDisplayed(adUnitId, plain));
            Deliver(() => MaxSdkCallbacks.Rewarded.RaiseRevenuePaid(adUnitId, paid));
        }
        else
        {
            Deliver(() => MaxSdkCallbacks.Interstitial.RaiseDisplayed(adUnitId, plain));
            Deliver(() => MaxSdkCallbacks.Interstitial.RaiseRevenuePaid(adUnitId, paid));
        }
    }

    private static void Consume(string adUnitId)
    {
        lock (Gate)
            Ready.Remove(adUnitId);
    }

    private static void OnFullscreenClosed(string adUnitId, bool rewarded, bool watched, MaxAdInfo info)
    {
        // Cleared before the hidden event goes out, so a handler of that event can show the next
        // ad without being told one is still on screen.
        ShowingAd = null;
        ServiceLog.Append(LogName, new { kind = "closed", unit = adUnitId, watched_to_end = watched });
        if (rewarded)
        {
            // The reward goes out before the hidden event, so a handler that decides at hidden
            // already knows of it. A dismissed rewarded ad raises hidden alone.
            if (watched)
                Deliver(() => MaxSdkCallbacks.Rewarded.RaiseReceivedReward(adUnitId, new MaxReward("reward", 1), info));
            Deliver(() => MaxSdkCallbacks.Rewarded.RaiseHidden(adUnitId, info));
        }
        else
        {
            Deliver(() => MaxSdkCallbacks.Interstitial.RaiseHidden(adUnitId, info));
        }
    }

    private static void OnClicked(string adUnitId, string format, MaxAdInfo info)
    {
        ServiceLog.Append(LogName, new { kind = "click", format, unit = adUnitId });
        switch (format)
        {
            case InterFormat:
                Deliver(() => MaxSdkCallbacks.Interstitial.RaiseClicked(adUnitId, info));
                break;
            case RewardedFormat:
                Deliver(() => MaxSdkCallbacks.Rewarded.RaiseClicked(adUnitId, info));
                break;
            case BannerFormat:
                Deliver(() => MaxSdkCallbacks.Banner.RaiseClicked(adUnitId, info));
                break;
            // MREC lands here as the only format left; a new format needs a case of its own or its
            // clicks are raised as MREC clicks.
            default:
                Deliver(() => MaxSdkCallbacks.MRec.RaiseClicked(adUnitId, info));
                break;
        }
    }

    private static void CreateView(string adUnitId, bool mrec, MaxAdViewPosition position)
    {
        // Creating a unit again replaces its placeholder, so the old box does not stay on screen;
        // for a new id this does nothing.
        DestroyView(adUnitId);
        string format = mrec ? MRecFormat : BannerFormat;
        var info = Info(adUnitId, format, null, 0);
        // The click handler captures this info, so every click on the placeholder reports the same
        // creative as its load.
        var view = AdViewPlaceholder.Create(adUnitId, mrec, position, () => OnClicked(adUnitId, format, info));
        Views[adUnitId] = view;
        ServiceLog.Append(LogName, new { kind = "load", format, unit = adUnitId, at = Time.realtimeSinceStartup });
        MaxErrorInfo? error = DrawLoad();
        // The placeholder is kept even when the load fails and can still be shown; ShowView reads
        // this flag to decide whether an impression is paid.
        view.IsLoaded = error is null;
        if (error is null)
            Deliver(() => (mrec ? (Action<string, MaxAdInfo>)MaxSdkCallbacks.MRec.RaiseLoaded : MaxSdkCallbacks.Banner.RaiseLoaded)(adUnitId, info));
        else
            Deliver(() => (mrec ? (Action<string, MaxErrorInfo>)MaxSdkCallbacks.MRec.RaiseLoadFailed : MaxSdkCallbacks.Banner.RaiseLoadFailed)(adUnitId, error));
    }

    private static void ShowView(string adUnitId)
    {
        if (!Views.TryGetValue(adUnitId, out var view) || view == null)
            return;
        // Read before the box is switched on, since afterwards it would always be visible and no
        // impression would count.
        bool wasVisible = view.IsVisible;
        view.SetVisible(true);
        // For a loaded banner, show, show, hide, show gives two paid impressions: the second call
        // finds it already visible.
        if (wasVisible || !view.IsLoaded)
            return;
        // Each time the placeholder comes on screen with an ad counts as one paid impression.
        double revenue = view.IsMRec ? Settings.MRecRevenue : Settings.BannerRevenue;
        string format = view.IsMRec ? MRecFormat : BannerFormat;
        var paid = Info(adUnitId, format, null, revenue);
        ServiceLog.Append(LogName, new { kind = "impression", format, unit = adUnitId, revenue, currency = "USD" });
        if (view.IsMRec)
            Deliver(() => MaxSdkCallbacks.MRec.RaiseRevenuePaid(adUnitId, paid));
        else
            Deliver(() => MaxSdkCallbacks.Banner.RaiseRevenuePaid(adUnitId, paid));
    }

    private static void HideView(string adUnitId)
    {
        if (Views.TryGetValue(adUnitId, out var view) && view != null)
            view.SetVisible(false);
    }

    private static void DestroyView(string adUnitId)
    {
        // The entry goes even if its object is already gone, so the id is free for a new
        // placeholder.
        if (!Views.Remove(adUnitId, out var view))
            return;
        if (view != null)
            EngineObject.Destroy(view.gameObject);
    }

    /// <summary>
    /// Each call takes the next creative number, the first after a reset being "creative-1", so
    /// events that should name the same creative must share one info.
    /// </summary>
    private static MaxAdInfo Info(string adUnitId, string format, string? placement, double revenue) => new()
    {
        AdUnitIdentifier = adUnitId,
        AdFormat = format,
        NetworkName = NetworkName,
        NetworkPlacement = "standin-" + format.ToLowerInvariant(),
        Placement = placement ?? "",
        CreativeIdentifier = "creative-" + Interlocked.Increment(ref _creatives).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Revenue = revenue,
    };

    /// <summary>Runs an event after the ones before it, on the service's thread or the main-thread queue.</summary>
    private static void Deliver(Action raise)
    {
        // Counted before the event is queued, so a waiter cannot read zero while it is on its way.
        Interlocked.Increment(ref _pending);
        StandInWork.Begin();
        void Run()
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                // Caught here so that one throwing handler does not stop the events behind it; the
                // finally block keeps both counts balanced.
                Log.Exception("AppLovin stand-in: an event handler threw.", e);
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
                StandInWork.End();
            }
        }
        // This path leaves _tail alone, so the order among these events comes from the main-thread
        // queue.
        if (_eventsOnMainThread == true)
        {
            MainThread.Enqueue(Run);
            return;
        }
        // The link belongs to the job that raised the event (or a job of its own), so what its handlers post
        // lands with that job's answer.
        lock (Gate)
        {
            // Reading the tail and replacing it happen under one lock; otherwise two callers could
            // continue from the same link and their events overlap. For events A then B, B's link
            // continues A's, so B starts only when A has ended.
            Task previous = _tail;
            Task link = Task.CompletedTask;
            // The default scheduler runs the event on a pool thread whatever thread raised it. The
            // lambda has to run before Attach returns, because _tail takes link on the next line.
            BackgroundWork.Attach(() => link = previous.ContinueWith(_ => Run(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
            _tail = link;
        }
    }
}
