using BrevantSDK.Core;
using BrevantSDK.Core.Native;
using Korvath.Engine;
using Korvath.Services.Common;
using Korvath.Services.Store;
using Korvath.Services.Subscriptions;

namespace Korvath.Tests.StoredFiles;

/// <summary>
/// One start of the game's stores on a data folder of the test's choice: an engine host (its start sweeps
/// the folder), and on first use the SDK core (which loads the identity and the first-install time as the
/// game does), the purchase store stand-in and the subscription stand-in. Disposing it is the quit.
/// Error lines are the test's to judge (damaged files are meant to log them), so the host does not fail on them.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private readonly BrevantSettings _settings;
    private readonly string _savedBackend;
    private StoreListener? _store;
    private bool _subscriptions;

    public GameStart(string dataFolder, Action? armFaults = null)
    {
        Purchasing.Reset();
        SubscriptionService.Reset();
        Host = EngineHost.Create(new EngineOptions { DataDirectory = dataFolder, FailOnErrorLog = false });
        armFaults?.Invoke();
        _settings = BrevantSettings.Instance ?? throw new InvalidOperationException("The settings asset ships with the game.");
        _savedBackend = _settings.backendBaseUrl;
        // No backend: the open request fails at once and the start goes on offline.
        _settings.backendBaseUrl = "";
        BrevantCore.Plugin = new BrevantDesktopWrapper();
    }

    public EngineHost Host { get; }

    /// <summary>The SDK core, created (and started) on first use.</summary>
    public BrevantCore Core => BrevantCore.Instance ?? throw new InvalidOperationException("no SDK core");

    /// <summary>The purchase store stand-in, started on first use with one consumable, "gems".</summary>
    public StoreListener Store
    {
        get
        {
            if (_store is null)
            {
                _store = new StoreListener();
                var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance()).AddProduct("gems", ProductType.Consumable);
                Purchasing.Initialize(_store, builder);
            }
            return _store;
        }
    }

    /// <summary>The subscription stand-in, activated on first use.</summary>
    public void UseSubscriptions()
    {
        if (_subscriptions)
            return;
        _subscriptions = true;
        SubscriptionService.Activate("test-key");
    }

    /// <summary>Buys one "gems" through the store's dialog; the store's answer (completed or failed) is in <see cref="StoreListener.Calls"/>.</summary>
    public void BuyGems()
    {
        Store.Controller!.InitiatePurchase("gems");
        PurchaseDialog.Current?.Buy();
    }

    /// <summary>Buys a weekly subscription through the service's dialog and waits for its answer; true when it succeeded.</summary>
    public bool BuySubscription()
    {
        UseSubscriptions();
        var product = new PaywallProduct { VendorProductId = "premium_weekly", Price = 4.99m, LocalizedPrice = "$4.99", LocalizedTitle = "Premium", SubscriptionPeriod = "P1W" };
        bool? succeeded = null;
        SubscriptionService.MakePurchase(product, (profile, error) => succeeded = error is null && profile is not null);
        PurchaseDialog.Current?.Buy();
        StandInWork.WaitIdle(5000);
        return succeeded == true;
    }

    /// <summary>The subscriptions a restore finds; 0 when it finds no profile or fails.</summary>
    public int RestoredSubscriptions()
    {
        UseSubscriptions();
        int count = -1;
        SubscriptionService.RestorePurchases((profile, error) => count = error is null ? profile?.Subscriptions.Count ?? 0 : 0);
        StandInWork.WaitIdle(5000);
        return count;
    }

    public void Dispose()
    {
        StandInWork.WaitIdle(5000);
        _settings.backendBaseUrl = _savedBackend;
        try
        {
            Host.Dispose();
        }
        finally
        {
            Purchasing.Reset();
            SubscriptionService.Reset();
            BrevantCore.Plugin = new BrevantDesktopWrapper();
        }
    }

    /// <summary>Records the store's answers and completes every purchase.</summary>
    internal sealed class StoreListener : IDetailedStoreListener
    {
        public List<string> Calls { get; } = [];

        public IStoreController? Controller { get; private set; }

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            Controller = controller;
            Calls.Add("initialized");
        }

        public void OnInitializeFailed(InitializationFailureReason error) => Calls.Add("init_failed " + error);

        public void OnInitializeFailed(InitializationFailureReason error, string? message) => Calls.Add("init_failed " + error);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
        {
            Calls.Add("granted " + purchaseEvent.purchasedProduct.definition.id);
            return PurchaseProcessingResult.Complete;
        }

        public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) => Calls.Add("failed " + failureReason);

        public void OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription) => Calls.Add("failed " + failureDescription.reason);
    }
}
