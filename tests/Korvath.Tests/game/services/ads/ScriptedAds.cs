/*
 * Stands in for the ad service in tests. Install puts one instance into the SDK's static adapter
 * table, a show call stores its callback in _pending and raises a counter, and Answer later hands
 * the result to that callback; IsShowing is true in between. Nothing is loaded or displayed, so
 * the empty methods only satisfy the interface. Pair Install with Uninstall, or the adapter stays
 * registered for later tests.
 */
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;

namespace Korvath.Tests.game.services.ads;

/// <summary>An ad adapter whose shows wait until the test answers them; it counts shows and banner calls.</summary>
internal sealed class ScriptedAds : IApplovinMaxAdapter
{
    /// <summary>
    /// The callback of the show still waiting for its answer; null means that no show is running.
    /// </summary>
    private Action<bool>? _pending;

    public int Order => 2;

    public bool IsInitialized { get; set; } = true;

    public bool WaitForInitialize => false;

    public bool IsFinishedInitialization { get; set; } = true;

    public AdConfig StarterConfig { get; set; }

    public bool IsInterstitialAdReady => true;

    public bool IsRewardedAdReady => true;

    public bool IsPauseInterstitial { get; set; }

    public int RewardedShows { get; private set; }

    public int InterstitialShows { get; private set; }

    public int BannerShows { get; private set; }

    public bool IsShowing => _pending is not null;

    public event Action<bool, string?>? OnInitialized;

    public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

    public event Action? OnInterstitialAdReady { add { } remove { } }

    public event Action? OnRewardedAdReady { add { } remove { } }

    /// <summary>Registers a new scripted adapter as the SDK's ad adapter.</summary>
    public static ScriptedAds Install(bool initialized = true)
    {
        var ads = new ScriptedAds { IsInitialized = initialized };
        AdapterLoader.Adapters.Remove(typeof(IApplovinMaxAdapter));
        AdapterLoader.AddAdapter<IApplovinMaxAdapter>(ads);
        return ads;
    }

    public static void Uninstall() => AdapterLoader.Adapters.Remove(typeof(IApplovinMaxAdapter));

    /// <summary>Ends the running show with <paramref name="result"/>, from another thread as the service would.</summary>
    public void Answer(bool result)
    {
        // Takes the callback and clears the field in one step, before the callback runs, so a
        // callback that starts another show keeps its own pending entry.
        Action<bool>? pending = Interlocked.Exchange(ref _pending, null);
        Assert.NotNull(pending);
        Task.Run(() => pending!(result)).Wait();
    }

    public void ReportInitialized()
    {
        // Set before the event is raised, so a handler that reads IsInitialized already sees true.
        IsInitialized = true;
        OnInitialized?.Invoke(true, null);
    }

    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
    }

    public void StartWith(AdConfig config)
    {
    }

    public void LoadInterstitial()
    {
    }

    public void LoadRewardedAd()
    {
    }

    public void ShowInterstitialAd(Action<bool>? onCompleted)
    {
        InterstitialShows++;
        // A missing callback becomes an empty one, because null would read as no show running and
        // Answer would fail.
        _pending = onCompleted ?? (_ => { });
    }

    public void ShowRewardedAd(Action<bool> onCompleted)
    {
        RewardedShows++;
        _pending = onCompleted;
    }

    public void LoadBannerAd()
    {
    }

    public void ShowBannerAd() => BannerShows++;

    public void HideBannerAd()
    {
    }

    public void DestroyBannerAd()
    {
    }

    public void LoadMRecAd()
    {
    }

    public void ShowMRecAd()
    {
    }

    public void HideMRecAd()
    {
    }

    public void DestroyMRecAd()
    {
    }

    public void PauseInterstitialTimer()
    {
    }

    public void ResumeInterstitialTimer()
    {
    }

    public void ShowMediationDebugger()
    {
    }
}
