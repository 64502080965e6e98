/*
 * Sets up a purchase flow that tests can play through from the dialog to the recorded events. The
 * constructor works in order: it loads the adapter, gives it the products from IAPSettings, pumps
 * until it is initialised, then builds the spinner, toast panel and manager and subscribes to the
 * purchase events. A test then answers the open dialog with Buy or Cancel and reads Events or
 * ToastsShown. Panel is static, so other store tests use it without creating a fixture.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using BrevantIAP;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Services.Store;
using Korvath.Tests.Sdk.Adapters;

namespace Korvath.Tests.game.meta.store;

/// <summary>
/// The store stand-in with its confirm dialog behind the real purchase adapter, the purchase manager, a toast
/// panel and a spinner; every purchase event is written down in order.
/// </summary>
internal sealed class StoreFixture : IDisposable
{
    public readonly AdapterTestHost T = new();
    public readonly List<string> Events = [];
    public readonly List<string> Toasts = [];
    public IAPManager Manager = null!;
    public IAPShopIndicator Spinner = null!;
    public UITextFeedBacker Feedback = null!;
    public BrevantIAPAdapter Adapter = null!;

    public StoreFixture()
    {
        BrevantIAPLoader.Load();
        Adapter = (BrevantIAPAdapter)AdapterLoader.GetAdapter<IIAPAdapter>()!;
        var products = new HashSet<IAPProduct>();
        foreach (var entry in Resources.Load<IAPSettings>(Settings.ResourcesFolder + nameof(IAPSettings))!.productList)
            products.Add(new IAPProduct(entry.productId, entry.iapProductType, entry.containsNoAds));
        // The products are handed over before Initialize, so the adapter knows the catalogue when
        // it starts.
        Adapter.SetProducts(products);
        Adapter.Initialize((_, _) => { }, null);
        // Initialisation doesn't finish within the call, so the host is pumped; a failure stops
        // here and not later in some purchase test.
        Assert.True(T.Pump(() => Adapter.IsFinishedInitialization));

        Spinner = Panel<IAPShopIndicator>("Spinner");
        Feedback = Panel<UITextFeedBacker>("Toasts");
        var prototype = new GameObject("ToastText", typeof(RectTransform)).AddComponent<Text>();
        prototype.transform.SetParent(Feedback.transform, false);
        prototype.gameObject.SetActive(false);
        Feedback.feedbackText = prototype;
        GameUIManager.UITextFeedBacker = Feedback;

        var go = new GameObject("IAPManager");
        // Kept inactive until the indicator is assigned, so the manager doesn't wake without its
        // spinner.
        go.SetActive(false);
        Manager = go.AddComponent<IAPManager>();
        Manager.indicator = Spinner;
        go.SetActive(true);

        IAPManager.OnPurchaseStarted += () => Events.Add("started");
        IAPManager.OnPurchaseFinished += () => Events.Add("finished");
        IAPManager.OnPurchaseSuccess += p => Events.Add("success " + IAPManager.GetProductType(p.Id));
        // A purchase can fail with no product attached, which is recorded as "failed none".
        IAPManager.OnPurchaseFailed += p => Events.Add("failed " + (p is null ? "none" : IAPManager.GetProductType(p.Id).ToString()));
        T.Host.Step();
    }

    /// <summary>
    /// Puts the panel under its own canvas and keeps it inactive until it is configured. The fade
    /// is set to 0.1 seconds, which callers must allow for when they open or close it; setUp runs
    /// after these defaults and can replace them.
    /// </summary>
    public static T Panel<T>(string name, Action<T>? setUp = null) where T : UIPanel, new()
    {
        var canvasObject = new GameObject(name + "Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(canvasObject.transform, false);
        go.SetActive(false);
        var panel = go.AddComponent<T>();
        panel.canvasGroup = go.AddComponent<CanvasGroup>();
        panel.fadeDuration = 0.1f;
        setUp?.Invoke(panel);
        go.SetActive(true);
        return panel;
    }

    /// <summary>The texts of the toasts on screen now.</summary>
    public List<string> ToastsShown()
    {
        var shown = new List<string>();
        foreach (Text text in Feedback.GetComponentsInChildren<Text>())
        {
            // The toast prototype is also a child of Feedback but is inactive, so it isn't listed.
            if (text.gameObject.activeInHierarchy)
                shown.Add(text.text);
        }
        return shown;
    }

    /// <summary>
    /// Invokes the button's handler directly, without pointer input. A dialog must be open,
    /// otherwise Current is null and the call throws.
    /// </summary>
    public static void Buy() => PurchaseDialog.Current!.BuyButton.onClick.Invoke();

    public static void Cancel() => PurchaseDialog.Current!.CancelButton.onClick.Invoke();

    public void Dispose() => T.Dispose();
}
