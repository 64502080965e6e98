/*
 * Runs the sample screen, BrevantExample, against fake adapters that write the calls of interest
 * into one shared list, so the order across adapters can be asserted. The two adapter tests empty
 * the static AdapterLoader and register fakes before the demo is activated, because the demo looks
 * them up while it wires itself. The other tests need only an engine host and cover the log rows,
 * log mirroring and loading text. The demo is built inactive, and each test switches it on when
 * its own set-up is done.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Samples.Scripts;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.sdk.samples;

public sealed class DemoScreenTests
{
    /// <summary>Records the calls the demo makes on the adapters, in order.</summary>
    private sealed class Calls
    {
        /// <summary>
        /// The fakes of one test are handed the same Calls object, so the list gives one order
        /// across adapters and not one per adapter.
        /// </summary>
        public readonly List<string> List = [];

        public void Add(string call) => List.Add(call);
    }

    /// <summary>
    /// The name prefixes each recorded call, and order is what the adapter reports as its place in
    /// the start sequence: firebase 0, iap 1, ads 2.
    /// </summary>
    private abstract class FakeAdapter(Calls calls, string name, int order) : IAdapter
    {
        protected Calls Calls { get; } = calls;

        public int Order { get; } = order;

        public bool IsInitialized { get; private set; }

        public bool WaitForInitialize => true;

        public bool IsFinishedInitialization { get; set; }

        public event Action<bool, string?>? OnInitialized;

        public event Action<Tag, float>? OnProgressChanged;

        public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
        {
            Calls.Add(name + ".Initialize");
            // Both flags are set before anyone is notified, so a handler that reads them sees a
            // finished adapter. Initialization completes within the call, and listeners are told
            // through the events as well as the callbacks passed in.
            IsInitialized = true;
            IsFinishedInitialization = true;
            OnProgressChanged?.Invoke(Tag.BrevantSDK, 1f);
            onProgressChanged?.Invoke(Tag.BrevantSDK, 1f);
            OnInitialized?.Invoke(true, null);
            onInitialized?.Invoke(true, null);
        }
    }

    private sealed class FakeFirebase(Calls calls) : FakeAdapter(calls, "firebase", 0), IFirebaseAdapter
    {
        public string? UserId { get; set; }

        public string? AnalyticsInstanceId { get; set; }

        public void UpdateUserProperties() => Calls.Add("firebase.UpdateUserProperties");

        public void SetRemoteConfigClass(Type type) => Calls.Add("firebase.SetRemoteConfigClass " + type.Name);

        /// <summary>
        /// Returning null makes the demo run without any remote configuration, so it has to cope
        /// with that.
        /// </summary>
        public T? GetRemoteConfigs<T>()
            where T : class => null;

        public void SendEvent(string eventName, IDictionary<string, object?>? parameters)
        {
        }
    }

    private sealed class FakeIap(Calls calls) : FakeAdapter(calls, "iap", 1), IIAPAdapter
    {
        /// <summary>
        /// Subscribing is recorded but the handler is dropped, so this fake cannot report a
        /// purchase; it only proves that the demo subscribed, and when.
        /// </summary>
        public event Action<IAPProduct> OnPurchaseCompleted
        {
            add => Calls.Add("iap.+OnPurchaseCompleted");
            remove { }
        }

        public event Action<IAPProduct, string?> OnPurchaseFailed
        {
            add => Calls.Add("iap.+OnPurchaseFailed");
            remove { }
        }

        public bool HasOngoingPurchaseProcess { get; set; }

        public HashSet<IAPProduct> Products { get; set; } = [];

        public void SetProducts(HashSet<IAPProduct> products)
        {
            Products = products;
            // A HashSet promises no order, so the ids are sorted ordinally to give a stable text.
            // The exclamation mark shows which products contain no ads, letting one string check
            // both ids and flag.
            Calls.Add("iap.SetProducts " + string.Join(",", products.Select(p => p.Id + (p.ContainsNoAds ? "!" : "")).Order(StringComparer.Ordinal)));
        }

        public IAPProduct? GetProduct(string productId) => null;

        public void Purchase(string productId, NativeIAPWindowClosedCallback? onWindowClosed) => Calls.Add("iap.Purchase " + productId);

        public void Purchase(string productId, PurchaseResultCallback onResult) => Calls.Add("iap.Purchase " + productId);

        public void RestorePurchases(NativeRestoreWindowClosedCallback? onWindowClosed) => Calls.Add("iap.Restore");

        public void InvokePurchaseResult(IAPProduct product, bool success, string? failureReason)
        {
        }
    }

    private sealed class FakeAds(Calls calls) : FakeAdapter(calls, "ads", 2), IApplovinMaxAdapter
    {
        public event Action OnInterstitialAdReady
        {
            add => Calls.Add("ads.+OnInterstitialAdReady");
            remove { }
        }

        public event Action OnRewardedAdReady
        {
            add => Calls.Add("ads.+OnRewardedAdReady");
            remove { }
        }

        public bool IsInterstitialAdReady => false;

        /// <summary>
        /// Reading the property is recorded too, since the demo has to ask whether an ad is ready
        /// as well as subscribe. Answering true stands for an ad that was loaded before the demo
        /// began listening.
        /// </summary>
        public bool IsRewardedAdReady
        {
            get
            {
                Calls.Add("ads.IsRewardedAdReady");
                return true;
            }
        }

        public bool IsPauseInterstitial { get; set; }

        public AdConfig StarterConfig { get; set; } = new();

        public void StartWith(AdConfig config)
        {
        }

        public void LoadInterstitial()
        {
        }

        public void LoadRewardedAd()
        {
        }

        public void ShowInterstitialAd(Action<bool>? onCompleted) => Calls.Add("ads.ShowInterstitial");

        /// <summary>
        /// The click is recorded but onCompleted is not called, so no reward follows in these
        /// tests.
        /// </summary>
        public void ShowRewardedAd(Action<bool> onCompleted) => Calls.Add("ads.ShowRewarded");

        public void LoadBannerAd()
        {
        }

        public void ShowBannerAd() => Calls.Add("ads.ShowBanner");

        public void HideBannerAd() => Calls.Add("ads.HideBanner");

        public void DestroyBannerAd()
        {
        }

        public void LoadMRecAd()
        {
        }

        public void ShowMRecAd() => Calls.Add("ads.ShowMRec");

        public void HideMRecAd() => Calls.Add("ads.HideMRec");

        public void DestroyMRecAd()
        {
        }

        public void PauseInterstitialTimer()
        {
        }

        public void ResumeInterstitialTimer()
        {
        }

        public void ShowMediationDebugger() => Calls.Add("ads.Debugger");
    }

    /// <summary>A demo with a log area and a loading overlay; nothing is awake until the host steps.</summary>
    private static BrevantExample Demo()
    {
        var go = new GameObject("Demo");
        // Deactivated before the component is added, so the demo's start-up code does not run
        // while its fields are still empty. Callers must activate it after registering adapters
        // and assigning rows.
        go.SetActive(false);
        var demo = go.AddComponent<BrevantExample>();
        demo.productIdPrefix = "com.test.";
        demo.logsParent = new GameObject("Logs").transform;
        var template = new GameObject("LogRow");
        // Text is added before RowLabel, here and for the click rows, so the label has a text
        // component beside it from the start.
        template.AddComponent<Text>();
        demo.logRowTemplate = template.AddComponent<RowLabel>();
        template.SetActive(false);
        demo.loadingContent = new GameObject("Loading");
        demo.loadingText = new GameObject("LoadingText").AddComponent<Text>();
        demo.loadingImage = new GameObject("LoadingFill").AddComponent<Image>();
        demo.rewardButton = new GameObject("Reward").AddComponent<Button>();
        // Starts disabled so that a later true can only come from the demo itself.
        demo.rewardButton.interactable = false;
        return demo;
    }

    [Fact]
    public void The_demo_wires_the_adapters_in_integration_order_before_the_SDK_starts_them()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        // The registry is static, so adapters already in it are removed; a leftover one would join
        // the run and could alter the order of calls.
        AdapterLoader.Adapters.Clear();
        var calls = new Calls();
        AdapterLoader.AddAdapter<IFirebaseAdapter>(new FakeFirebase(calls));
        AdapterLoader.AddAdapter<IIAPAdapter>(new FakeIap(calls));
        AdapterLoader.AddAdapter<IApplovinMaxAdapter>(new FakeAds(calls));
        BrevantExample demo = Demo();
        demo.gameObject.SetActive(true);

        // The demo is wired and the SDK started by stepping frames; the limit of 120 makes a
        // start-up that hangs fail instead of running forever.
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        run.Host.StepSeconds(1f);

        Assert.Equal(
        [
            "firebase.SetRemoteConfigClass ExampleRemoteConfig",
            "iap.SetProducts com.test.c_coin_1,com.test.c_coin_2,com.test.c_gem_1,com.test.nc_noads!,com.test.nc_noads_bundle!",
            "iap.+OnPurchaseCompleted",
            "iap.+OnPurchaseFailed",
            "ads.+OnInterstitialAdReady",
            "ads.IsRewardedAdReady",
            "ads.+OnRewardedAdReady",
            "firebase.Initialize",
        ], calls.List.Take(8));
        // The fake drops ready handlers, so no ready event can enable the button; it is enabled
        // because the demo read IsRewardedAdReady during wiring.
        Assert.True(demo.rewardButton!.interactable);
        Assert.True(run.Host.Log.Contains("Done!"));
        Assert.True(run.Host.Log.Contains("adapter: BrevantSDK, progress: "));
        Assert.Contains(demo.LogRows, r => r.Text == "* Bundle ID: " + Brevant.BundleId);
        Assert.False(demo.loadingContent!.activeSelf);
    }

    [Fact]
    public void Row_clicks_reach_their_adapter_and_rows_of_a_missing_adapter_do_nothing()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        AdapterLoader.Adapters.Clear();
        var calls = new Calls();
        AdapterLoader.AddAdapter<IApplovinMaxAdapter>(new FakeAds(calls));
        BrevantExample demo = Demo();
        // Builds a row whose label shows its own name, so that a log row can be traced back to the
        // row that wrote it.
        Row Make(string name)
        {
            var row = new GameObject(name).AddComponent<Row>();
            var label = new GameObject(name + "Label");
            label.AddComponent<Text>().text = name;
            row.rowLabel = label.AddComponent<RowLabel>();
            return row;
        }
        demo.bannerAd = Make("banner");
        demo.iapNoads = Make("noads");
        demo.rwAd = Make("rewarded");
        demo.gameObject.SetActive(true);
        run.Host.Step();
        // Wiring has already filled the list, so it is emptied to leave only what the clicks
        // cause.
        calls.List.Clear();

        demo.bannerAd.Click();
        demo.iapNoads.Click();
        demo.rwAd.Click();

        // Three clicks give two calls, because no purchase adapter was registered for the noads
        // row.
        Assert.Equal(["ads.ShowBanner", "ads.ShowRewarded"], calls.List);
        // The row without its adapter says so instead of staying blank; the others add no row of their own.
        Assert.Equal(["noads: " + BrevantExample.NothingToShow], demo.LogRows.Select(r => r.Text).Where(t => t!.EndsWith(BrevantExample.NothingToShow, StringComparison.Ordinal)));
        Assert.DoesNotContain(demo.LogRows, r => r.Text!.StartsWith("banner", StringComparison.Ordinal) || r.Text!.StartsWith("rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_21st_log_message_drops_the_oldest_and_every_message_keeps_a_row_of_its_own()
    {
        using var host = EngineHost.Create();
        BrevantExample demo = Demo();
        demo.gameObject.SetActive(true);

        for (int i = 1; i <= 21; i++)
            demo.HandleLog("message " + i, "", LogType.Log);

        Assert.Equal(20, demo.LogMessages.Count);
        // Messages are kept newest first, while the rows below run oldest first: index 0 is
        // message 21, yet the first row shows message 2. Message 1 is gone from both.
        Assert.Equal("message 21", demo.LogMessages[0]);
        Assert.Equal("message 2", demo.LogMessages[^1]);
        Assert.Equal(Enumerable.Range(2, 20).Select(i => "message " + i), demo.LogRows.Select(r => r.Text));
        // A frame passes before the children are counted, so that the removal of the dropped row
        // has taken effect on the scene as well as in the list.
        host.Step();
        Assert.Equal(20, demo.logsParent!.Cast<Transform>().Count(t => t.gameObject.activeSelf));
    }

    [Fact]
    public void Lines_written_to_the_engine_log_are_mirrored_while_the_demo_is_enabled()
    {
        using var host = EngineHost.Create();
        BrevantExample demo = Demo();
        demo.gameObject.SetActive(true);
        Log.Info("first line");
        // Disabling the component must end the mirroring, so the second line goes to the engine
        // log but not to the demo.
        demo.enabled = false;
        Log.Info("second line");

        Assert.Equal(["first line"], demo.LogMessages);
    }

    /// <summary>
    /// The two numbers have separate jobs. A total of 1 gives COMPLETED! even though the adapter's
    /// own progress is 0.3; otherwise the text shows the adapter's share, 0.25 as %25 with the sign
    /// in front. The bar follows the total in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, "COMPLETED!")]
    [InlineData(0.25f, 0.5f, "BrevantSDK is fetching... %25")]
    public void The_loading_text_follows_the_progress(float progress, float total, string text)
    {
        using var host = EngineHost.Create();
        BrevantExample demo = Demo();
        demo.gameObject.SetActive(true);

        demo.OnLoadingProgress(Tag.BrevantSDK, progress, total);

        Assert.Equal(text, demo.loadingText!.text);
        Assert.Equal(total, demo.loadingImage!.fillAmount);
    }
}
