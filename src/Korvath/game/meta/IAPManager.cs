/*
 * Turns a product of the game into a store purchase and reports the outcome to the rest of the
 * game. Purchase looks the product up in the static catalogue and hands its id to an adapter.
 * Ordinary products come back through the adapter events hooked in OnEnable, subscriptions through
 * the callback given with the call; both end in the same success or failure method, which closes
 * the spinner and raises the events. The catalogue is filled by Awake, or by the first lookup that
 * finds it empty.
 */
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;
using _Game.Scripts.Scripts_Korvath.Subscription;

namespace _Game.Scripts.Scripts_Korvath.IAP;

/// <summary>
/// The game's one door to real-money purchases: the catalogue from the purchase settings, purchases through
/// the store's adapter (subscriptions through the subscription adapter), one purchase at a time, the
/// spinner, and four events every granting component listens to. Nothing is granted here: each listener
/// picks its own products out of <see cref="OnPurchaseSuccess"/>.
/// </summary>
public sealed class IAPManager : Singleton<IAPManager>
{
    public const string OngoingPurchaseMessage = "There is another ongoing purchase, please wait for a while.";
    public const string PurchaseFailedMessage = "Purchase Failed!";
    public const float ToastFontSize = 55f;
    public const float FailureToastDelay = 0.5f;

    public IAPShop.IAPShop? shopInstance;
    public TopUpPanel? topUpInstance;
    public OfferGroupPanel? offerGroupPanel;
    public SubscriptionPanel? subscriptionPanel;
    public IAPShopIndicator? indicator;
    public SubscriptionDailyRewardPopUp? subscriptionDailyRewardPopUp;

    /// <summary>The catalogue: the game's product to its store entry, filled once at creation.</summary>
    public static readonly Dictionary<ProductTypes, ProductContainer> ProductMap = [];

    /// <summary>
    /// Static copies of the serialized references, set in Awake so that static code can reach the
    /// panels; null before that and after a reset.
    /// </summary>
    public static IAPShop.IAPShop? Shop;
    public static TopUpPanel? TopUp;
    public static OfferGroupPanel? OfferGroupPanel;
    public static SubscriptionPanel? SubscriptionPanel;
    public static IAPShopIndicator? Indicator;
    public static SubscriptionDailyRewardPopUp? SubscriptionDailyRewardPopUp;

    public static event Action<IAPProduct>? OnPurchaseSuccess;
    /// <summary>A purchase failed or was cancelled; the product is null when the store never knew it.</summary>
    public static event Action<IAPProduct?>? OnPurchaseFailed;
    public static event Action? OnPurchaseStarted;
    /// <summary>A purchase ended either way; raised before the success or failure event.</summary>
    public static event Action? OnPurchaseFinished;

    /// <summary>
    /// The handlers are kept in fields so that the same delegates are added in OnEnable and removed
    /// in OnDisable, however often the component is switched.
    /// </summary>
    private Action<IAPProduct>? _onCompleted;
    private Action<IAPProduct, string?>? _onFailed;
    /// <summary>
    /// The adapter actually subscribed to. Unsubscribing goes to this one, even if the SDK offers a
    /// different adapter by then.
    /// </summary>
    private IIAPAdapter? _subscribedAdapter;

    /// <summary>True when a store adapter is there and no purchase is running.</summary>
    public static bool CanIAP() => Brevant.IAPAdapter is not null && !HasOngoingPurchaseProcess;

    /// <summary>
    /// Either service being busy blocks a new purchase. The subscription adapter is asked only
    /// after the initialised check, which also proves it is not null.
    /// </summary>
    public static bool HasOngoingPurchaseProcess =>
        Brevant.IAPAdapter is { HasOngoingPurchaseProcess: true }
        || (IsSubscriptionInit && Brevant.SubscriptionAdapter!.HasOnGoingSubscriptionPurchase);

    public static bool IsSubscriptionInit => Brevant.SubscriptionAdapter is { IsInitialized: true };

    /// <summary>
    /// Statics outlive any instance, so panels, catalogue entries and event listeners would
    /// otherwise be carried over into the next run.
    /// </summary>
    [StaticReset]
    private static void ResetStatics()
    {
        ProductMap.Clear();
        Shop = null;
        TopUp = null;
        OfferGroupPanel = null;
        SubscriptionPanel = null;
        Indicator = null;
        SubscriptionDailyRewardPopUp = null;
        OnPurchaseSuccess = null;
        OnPurchaseFailed = null;
        OnPurchaseStarted = null;
        OnPurchaseFinished = null;
    }

    protected override void Awake()
    {
        Shop = shopInstance;
        TopUp = topUpInstance;
        OfferGroupPanel = offerGroupPanel;
        SubscriptionPanel = subscriptionPanel;
        Indicator = indicator;
        SubscriptionDailyRewardPopUp = subscriptionDailyRewardPopUp;
        base.Awake();
        // Only the instance that became the singleton goes on to fill the catalogue.
        if (!ReferenceEquals(Instance, this))
            return;
        // A lookup made before this Awake may already have filled the static map. Without clearing
        // it, every entry would be refused below and logged as listed twice.
        ProductMap.Clear();
        List<ProductContainer> products = LoadSettings()?.productList ?? [];
        for (int i = 0; i < products.Count; i++)
        {
            if (!ProductMap.TryAdd(products[i].productType, products[i]))
                Log.Warning("IAPManager: the product " + products[i].productType + " is listed twice; the first entry is used.", this);
        }
    }

    protected override void OnEnable()
    {
        if (Brevant.IAPAdapter is not { } adapter)
            return;
        _subscribedAdapter = adapter;
        adapter.OnPurchaseCompleted += _onCompleted ??= InstanceOnOnPurchaseCompleted;
        adapter.OnPurchaseFailed += _onFailed ??= InstanceOnOnPurchaseFailed;
    }

    protected override void OnDisable()
    {
        if (_subscribedAdapter is null)
            return;
        _subscribedAdapter.OnPurchaseCompleted -= _onCompleted;
        _subscribedAdapter.OnPurchaseFailed -= _onFailed;
        _subscribedAdapter = null;
    }

    protected override void Start()
    {
        if (!IsSubscriptionInit)
            return;
        int hours = RemoteManager.Instance?.KorvathRemoteConfig?.subscriptionRemoteSettings.repeatableRewardCoolDown ?? 0;
        // A missing configuration counts as 0 hours, and a negative value is raised to 0: -3 gives
        // no cooldown, 24 gives a day.
        Brevant.SubscriptionAdapter!.SetRepeatableRewardCooldown(TimeSpan.FromHours(Math.Max(0, hours)));
    }

    /// <summary>Starts a purchase; <paramref name="onComplete"/> hears the outcome exactly once.</summary>
    public static void Purchase(ProductTypes productType, Action<bool>? onComplete, bool activateIndicator)
    {
        // A refused attempt raises no events and leaves the spinner alone, because both belong to
        // the purchase still running. Only this caller is told false.
        if (HasOngoingPurchaseProcess)
        {
            Toast(OngoingPurchaseMessage);
            onComplete?.Invoke(false);
            return;
        }
        if (activateIndicator && Indicator)
            Indicator!.Open();
        // From here on a start has been announced, so the early exits below go through Failed,
        // which raises the finish event that listeners wait for.
        OnPurchaseStarted?.Invoke();

        IAPProduct? product = GetProduct(productType);
        if (product is null || Brevant.IAPAdapter is not { } adapter)
        {
            onComplete?.Invoke(false);
            Failed(null);
            return;
        }

        if (product.Type != IAPProductType.Subscription)
        {
            // Only the caller's callback is served here. The spinner and the public events follow
            // from the adapter's own events; calling Succeeded or Failed here as well would raise
            // them twice.
            adapter.Purchase(product.Id!, result => onComplete?.Invoke(result.success));
            return;
        }

        if (!IsSubscriptionInit)
        {
            onComplete?.Invoke(false);
            Failed(product);
            return;
        }
        // This class hooks no events of the subscription adapter, so the callback itself must lead
        // to Succeeded or Failed. The caller hears the result before the public events do.
        Brevant.SubscriptionAdapter!.Subscribe(product.Id!, success =>
        {
            onComplete?.Invoke(success);
            if (success)
                Succeeded(product);
            else
                Failed(product);
        });
    }

    /// <summary>The store adapter's product for the catalogue's id of <paramref name="productType"/>; null when either lacks it.</summary>
    public static IAPProduct? GetProduct(ProductTypes productType) =>
        GetProductId(productType) is { Length: > 0 } id ? Brevant.IAPAdapter?.GetProduct(id) : null;

    public static string? GetProductId(ProductTypes productType)
    {
        // Lets a lookup work before Awake has run. If the settings give no products the map stays
        // empty, and the next lookup loads them again.
        if (ProductMap.Count == 0)
            FillFromSettings();
        return ProductMap.TryGetValue(productType, out ProductContainer entry) ? entry.productId : null;
    }

    /// <summary>The catalogue's product for a store id; NoAds when none matches.</summary>
    public static ProductTypes GetProductType(string? productId)
    {
        if (ProductMap.Count == 0)
            FillFromSettings();
        foreach (ProductContainer entry in ProductMap.Values)
        {
            // An exact, case-sensitive comparison; an id that differs only in letter case does not
            // match.
            if (string.Equals(entry.productId, productId, StringComparison.Ordinal))
                return entry.productType;
        }
        return ProductTypes.NoAds;
    }

    public static void ShowPaywall(string placementId) => Brevant.SubscriptionAdapter?.ShowPaywall(placementId);

    /// <summary>Restores earlier purchases (and subscriptions when that service is up); true when either restored.</summary>
    public void RestorePurchases(Action<bool>? onComplete)
    {
        bool restored = false;
        int answers = 0;
        // Fixed before any request goes out, so the number of answers awaited matches the requests
        // made even if the subscription service comes up meanwhile.
        int expected = IsSubscriptionInit ? 2 : 1;
        void Answer(bool ok)
        {
            restored |= ok;
            // The caller hears once, after the last answer, in whichever order they come. With two
            // expected, true then false gives nothing at the first and true at the second.
            if (++answers == expected)
                onComplete?.Invoke(restored);
        }

        if (expected == 2)
            Brevant.SubscriptionAdapter!.RestoreSubscription(Answer);
        if (Brevant.IAPAdapter is { } adapter)
            adapter.RestorePurchases(Answer);
        else
            Answer(false);
    }

    private void InstanceOnOnPurchaseCompleted(IAPProduct product) => Succeeded(product);

    /// <summary>
    /// The store's reason is dropped: listeners get only the product, and the player sees the same
    /// message for each failure.
    /// </summary>
    private void InstanceOnOnPurchaseFailed(IAPProduct? product, string? reason) => Failed(product);

    private static void Succeeded(IAPProduct product)
    {
        if (Indicator)
            Indicator!.Close();
        // The finish event goes first, so listeners that wait for the end of a purchase have
        // reacted before the products are granted.
        OnPurchaseFinished?.Invoke();
        OnPurchaseSuccess?.Invoke(product);
        // Removes a banner already on screen, for products that include the removal of ads.
        if (product.ContainsNoAds)
            Brevant.ApplovinMaxAdapter?.DestroyBannerAd();
        AnalyticsManager.Instance?.SendPurchaseEvent(product);
    }

    private static void Failed(IAPProduct? product)
    {
        // Only the toast waits half a second; the spinner closes and the events go out at once.
        Tween.DelayedCall(FailureToastDelay, () => Toast(PurchaseFailedMessage));
        if (Indicator)
            Indicator!.Close();
        OnPurchaseFinished?.Invoke();
        OnPurchaseFailed?.Invoke(product);
    }

    private static void Toast(string text)
    {
        if (GameUIManager.UITextFeedBacker is { } toasts && toasts)
            toasts.ShowFeedback(text, null, ToastFontSize);
        else
            Log.Info("Toast: " + text);
    }

    /// <summary>
    /// Keeps the first entry of a repeated product, as Awake does, but without a warning.
    /// </summary>
    private static void FillFromSettings()
    {
        List<ProductContainer> products = LoadSettings()?.productList ?? [];
        for (int i = 0; i < products.Count; i++)
            ProductMap.TryAdd(products[i].productType, products[i]);
    }

    // The shipped asset is the one instance the game manager carries too.
    private static IAPSettings? LoadSettings() => Resources.Load<IAPSettings>(Settings.ResourcesFolder + nameof(IAPSettings));
}
