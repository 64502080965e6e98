/*
 * Drives a demo screen from the engine's lifecycle calls. Start hands configuration and handlers
 * to the SDK adapters, calls Brevant.Initialize, then connects the scene's rows. Progress events
 * move the loading overlay, and the initialized event prints device and consent facts, reads the
 * remote values and hides the overlay. A row click goes through OnClickRow, which handles the core
 * SDK rows itself and passes the others to RunAdapterRow. Engine log messages reach HandleLog,
 * which shares InsertLogRow and the _inLog guard with the code that writes rows directly.
 * OnDisable and OnDestroy undo the subscriptions.
 */
using System.Collections;
using System.Globalization;
using BrevantSDK.Core;
using BrevantSDK.Core.Consent;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Modules;
using BrevantSDK.Core.Utilities;
using BrevantSDK.UI;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts;

/// <summary>
/// The SDK's demo screen: starts the SDK in the order a game integrates it, shows the start-up progress,
/// prints what the SDK learned about the device and consent, mirrors the log (one row per message, the
/// last <see cref="MaxLogMessages"/> kept) and offers one row per SDK feature.
/// </summary>
public class BrevantExample : Behaviour
{
    /// <summary>
    /// Caps two separate lists, the message texts and the on-screen rows. Rows written straight
    /// through InsertLogRow use up row slots but add nothing to the messages, so the two lists can
    /// hold different entries.
    /// </summary>
    public const int MaxLogMessages = 20;
    public const string NakamaSceneName = "NakamaScene";
    public const string DefaultProductIdPrefix = "com.korvath.demo.";

    /// <summary>Said by a row that has nothing behind it on this device.</summary>
    public const string NothingToShow = "nothing to show on this device";

    /// <summary>
    /// The row fields are matched by comparison with the clicked row in OnClickRow and
    /// RunAdapterRow. A new feature row needs a field here and a branch in one of those methods.
    /// </summary>
    public Row? testBridge;
    public Row? consentStatus;
    public Row? idfa;
    public Row? alert;
    public Row? forceUpdate;
    public Row? privacyPopup;
    public Row? cmp;
    public Row? bannerAd;
    public Row? bannerHideAd;
    public Row? mRecAd;
    public Row? mRecHideAd;
    public Row? interAd;
    public Row? rwAd;
    public Row? maxDebugger;
    public Row? iapNoads;
    public Row? iapNoadsBundle;
    public Row? restorePurchases;
    public Row? appRating;
    public Row? offlineView;
    public Row? nakamaScene;

    public Transform? logsParent;
    public RowLabel? logRowTemplate;
    public GameObject? loadingContent;
    public Image? loadingImage;
    public Text? loadingText;
    public ScrollRect? logScrollRect;
    public Button? rewardButton;
    /// <summary>Reverse-domain prefix of the demo's product ids.</summary>
    public string productIdPrefix = DefaultProductIdPrefix;

    /// <summary>
    /// Changed by HandleLog alone, which inserts at index 0 and trims at the end.
    /// </summary>
    private readonly List<string> _logMessages = [];
    /// <summary>
    /// Grows at the end, so index 0 is the next row to be destroyed. The order is the reverse of
    /// _logMessages.
    /// </summary>
    private readonly List<RowLabel> _logRows = [];
    /// <summary>
    /// The rows that Start subscribed to, kept so that OnDestroy can unsubscribe from exactly
    /// those.
    /// </summary>
    private readonly List<Row> _rows = [];
    /// <summary>
    /// The handlers are held in fields so that teardown removes the delegate that was added. A null
    /// field means that subscription was never made.
    /// </summary>
    private Application.LogCallback? _onLog;
    private Action<Tag, float, float>? _onProgress;
    private Action? _onInitialized;
    private Action<Row>? _onRowClick;
    /// <summary>
    /// True while a log row is being built. HandleLog drops messages that arrive in that time,
    /// which stops a message logged by row creation from creating another row without end.
    /// </summary>
    private bool _inLog;

    /// <summary>Messages in the log mirror, newest first.</summary>
    public IReadOnlyList<string> LogMessages => _logMessages;

    /// <summary>The mirror's rows, oldest first.</summary>
    public IReadOnlyList<RowLabel> LogRows => _logRows;

    protected override void OnEnable()
    {
        // The delegate is made on the first enable and reused afterwards. OnEnable adds it and
        // OnDisable removes it, so the mirror only receives messages while this component is
        // enabled.
        _onLog ??= HandleLog;
        Application.logMessageReceived += _onLog;
    }

    protected override void OnDisable()
    {
        if (_onLog is not null)
            Application.logMessageReceived -= _onLog;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        // The overlay is reset before Brevant.Initialize, because progress events raised from then
        // on write to the same bar and text.
        if (loadingImage != null)
            loadingImage.fillAmount = 0f;
        if (loadingText != null)
            loadingText.text = string.Empty;
        if (loadingContent != null)
            loadingContent.SetActive(true);

        // The remote-config type, the product list and the event handlers are all set before
        // Brevant.Initialize below, so anything raised during that call already finds them in
        // place. Keep this order when adding an adapter.
        Brevant.FirebaseAdapter?.SetRemoteConfigClass(typeof(ExampleRemoteConfig));
        if (Brevant.IAPAdapter is { } iap)
        {
            // Each id is the prefix plus a fixed suffix, e.g. "com.korvath.demo." + "nc_noads"
            // gives "com.korvath.demo.nc_noads". RunAdapterRow builds its two purchase ids again
            // from the same field, so a prefix changed after this point, or a suffix changed in
            // one place only, would ask for a product that was not registered here.
            iap.SetProducts(
            [
                new IAPProduct(productIdPrefix + "c_coin_1", IAPProductType.Consumable, false),
                new IAPProduct(productIdPrefix + "c_coin_2", IAPProductType.Consumable, false),
                new IAPProduct(productIdPrefix + "c_gem_1", IAPProductType.Consumable, false),
                new IAPProduct(productIdPrefix + "nc_noads", IAPProductType.NonConsumable, true),
                new IAPProduct(productIdPrefix + "nc_noads_bundle", IAPProductType.NonConsumable, true),
            ]);
            iap.OnPurchaseCompleted += OnPurchaseCompleted;
            iap.OnPurchaseFailed += OnPurchaseFailed;
        }
        if (Brevant.ApplovinMaxAdapter is { } ads)
        {
            ads.OnInterstitialAdReady += OnInterstitialAdReady;
            // The button takes the adapter's present state once. Later ready events only switch it
            // on.
            if (rewardButton != null)
                rewardButton.interactable = ads.IsRewardedAdReady;
            ads.OnRewardedAdReady += OnRewardedAdReady;
        }
        _onProgress = OnLoadingProgress;
        BrevantCallbacks.OnLoadingProgress += _onProgress;
        _onInitialized = OnSdkInitialized;
        BrevantCallbacks.OnSDKInitialized += _onInitialized;
        Brevant.Initialize();

        _onRowClick = OnClickRow;
        // Rows are looked up once, so a row created after Start gets no click handler from here.
        foreach (Row row in FindObjectsByType<Row>())
        {
            row.OnClick += _onRowClick;
            _rows.Add(row);
        }
        // Read after Brevant.Initialize has been called. The consent text is read again when its
        // row is clicked, while the advertising id stays as shown here.
        consentStatus?.rowLabel?.SetText(Brevant.GetConsentStatus());
        idfa?.rowLabel?.SetText(Brevant.GetAdvertisementId());
    }

    protected override void OnDestroy()
    {
        if (_onProgress is not null)
            BrevantCallbacks.OnLoadingProgress -= _onProgress;
        if (_onInitialized is not null)
            BrevantCallbacks.OnSDKInitialized -= _onInitialized;
        // The adapters are fetched again and may be absent, so each group of handlers is removed
        // only if its adapter is there.
        if (Brevant.IAPAdapter is { } iap)
        {
            iap.OnPurchaseCompleted -= OnPurchaseCompleted;
            iap.OnPurchaseFailed -= OnPurchaseFailed;
        }
        if (Brevant.ApplovinMaxAdapter is { } ads)
        {
            ads.OnInterstitialAdReady -= OnInterstitialAdReady;
            ads.OnRewardedAdReady -= OnRewardedAdReady;
        }
        foreach (Row row in _rows)
        {
            // A row can be gone before this component is, so entries that compare equal to null
            // are skipped.
            if (row != null && _onRowClick is not null)
                row.OnClick -= _onRowClick;
        }
    }

    private static void OnPurchaseCompleted(IAPProduct product) => BrevantLogger.Log("Purchased Success: " + product.Id);

    private static void OnPurchaseFailed(IAPProduct product, string? reason) =>
        BrevantLogger.Log("Purchased Failed: " + product.Id + " failed reason: " + reason);

    private static void OnInterstitialAdReady()
    {
    }

    /// <summary>
    /// The button is a UI object, so the change is queued for the main thread instead of being made
    /// inside the adapter's event.
    /// </summary>
    private void OnRewardedAdReady() => MainThread.Enqueue(EnableRewardButton);

    private void EnableRewardButton()
    {
        // Checked when the queued call runs, since the button may have gone since the event was
        // raised.
        if (rewardButton != null)
            rewardButton.interactable = true;
    }

    /// <summary>The loading bar follows the SDK's total progress; "COMPLETED!" once it is whole.</summary>
    public void OnLoadingProgress(Tag tag, float progress, float totalProgress)
    {
        // The bar shows the total over the whole start-up, while the text below shows the progress
        // of the one tag being reported.
        if (loadingImage != null)
            loadingImage.fillAmount = totalProgress;
        if (loadingText != null)
        {
            // Compared with a tolerance because a total summed from floats may miss 1 slightly:
            // 0.999999 counts as complete, 0.999 does not. Before that, a tag's progress of 0.5 is
            // shown as "%50".
            loadingText.text = MathF.Abs(totalProgress - 1f) < 1e-5f
                ? "COMPLETED!"
                : string.Format(CultureInfo.InvariantCulture, "{0} is fetching... %{1}", tag, progress * 100f);
        }
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "adapter: {0}, progress: {1}, totalProgress: {2}", tag, progress, totalProgress));
    }

    private void OnSdkInitialized()
    {
        BrevantLogger.Log("Done!");
        PrintInfo();
        CheckRemoteConfigs();
        // The overlay stays for another half second, which leaves "COMPLETED!" readable before
        // Hide runs.
        StartCoroutine(HideAfter(0.5f));
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Hide();
    }

    /// <summary>Hides the loading overlay.</summary>
    public void Hide()
    {
        if (loadingContent != null)
            loadingContent.SetActive(false);
    }

    /// <summary>Prints the SDK's facts about the app, the device and consent into the log.</summary>
    public void PrintInfo()
    {
        // These lines go directly to InsertLogRow, so they appear on screen but not in
        // LogMessages. The 11 rows take more than half of the 20 available, and push out the
        // oldest ones if the log is already filling up.
        InsertLogRow("* Bundle ID: " + Brevant.BundleId);
        InsertLogRow("* SDK Version: " + Brevant.GetSdkVersion());
        InsertLogRow("* App Version: " + Brevant.GetAppVersion());
        InsertLogRow("* App Build Number: " + Brevant.GetAppBuildNumber());
        InsertLogRow("* IDFV: " + Brevant.VendorId);
        InsertLogRow("* ClientId: " + Brevant.ClientId);
        InsertLogRow("* BrevantId: " + Brevant.BrevantId);
        CmpService consent = CmpService.Instance;
        InsertLogRow(string.Format(CultureInfo.InvariantCulture, "* Has Supported CMP: {0}", consent.HasSupportedCmp));
        InsertLogRow(string.Format(CultureInfo.InvariantCulture, "* IsGdpr: {0}", consent.IsGdpr));
        InsertLogRow(string.Format(CultureInfo.InvariantCulture, "* CanShowAds: {0}", consent.CanShowAds));
        InsertLogRow(string.Format(CultureInfo.InvariantCulture, "* CanShowPersonalizedAds: {0}", consent.CanShowPersonalizedAds));
        CallSDKExample();
    }

    public void CallSDKExample() => Log.Info("BrevantId: " + Brevant.BrevantId);

    /// <summary>Reads the typed remote values into the demo's game manager and logs two of them.</summary>
    public void CheckRemoteConfigs()
    {
        if (Brevant.FirebaseAdapter is not { } firebase)
            return;
        // Stored before the null check, so a null result also replaces the values held by
        // GameManager.
        GameManager.RemoteConfigs = firebase.GetRemoteConfigs<ExampleRemoteConfig>();
        if (GameManager.RemoteConfigs is not { } configs)
            return;
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "interFreq: {0}", configs.InterstitialFrequency));
        // The token is logged only if the map exists and has this key. A missing map or key is
        // passed over silently.
        if (configs.AdjustEventTokens is { } tokens && tokens.TryGetValue("nc_pack_1", out var token))
            BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "adjust nc_pack_1: {0}", token));
    }

    /// <summary>
    /// The log mirror: the message goes to the front of the list and gets its own row; past
    /// <see cref="MaxLogMessages"/> the oldest message and its row go.
    /// </summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        _ = stackTrace;
        _ = type;
        // The lists, the guard flag and the UI rows are touched on the main thread only, so a
        // message from another thread is queued and handled again there. The stack trace is not
        // used, so an empty one is passed on.
        if (!MainThread.IsMainThread)
        {
            MainThread.Enqueue(() => HandleLog(logString, string.Empty, type));
            return;
        }
        // A row made while a message is mirrored must not mirror itself.
        if (_inLog || this == null)
            return;
        _inLog = true;
        try
        {
            // The new message is inserted first and the list trimmed afterwards: with 20 held, it
            // grows to 21 and the entry at index 20, the oldest, is removed.
            _logMessages.Insert(0, logString);
            if (_logMessages.Count > MaxLogMessages)
                _logMessages.RemoveAt(_logMessages.Count - 1);
            InsertLogRow(logString);
        }
        finally
        {
            // Cleared in a finally block, because a flag left set after an exception would make
            // HandleLog ignore every later message.
            _inLog = false;
        }
    }

    /// <summary>
    /// Adds a row with <paramref name="message"/> to the on-screen log (dropping the oldest row past
    /// <see cref="MaxLogMessages"/>) and scrolls to the bottom.
    /// </summary>
    public void InsertLogRow(string message)
    {
        // Without a template or a parent there is no on-screen log. A message that came through
        // HandleLog is still kept in LogMessages.
        if (logRowTemplate == null || logsParent == null)
            return;
        // Room is made before the new row is added: 20 rows drop to 19, and the addition brings
        // them back to 20.
        while (_logRows.Count >= MaxLogMessages)
        {
            RowLabel oldest = _logRows[0];
            _logRows.RemoveAt(0);
            if (oldest != null)
                Destroy(oldest.gameObject);
        }
        // The earlier value is put back rather than false. Called from HandleLog the guard is
        // already true and must stay so until that method ends; called directly, it returns to
        // false.
        bool was = _inLog;
        _inLog = true;
        RowLabel row = Instantiate(logRowTemplate, logsParent);
        // The copy is activated explicitly, so the template itself can stay inactive in the scene.
        row.gameObject.SetActive(true);
        row.SetText(message);
        _inLog = was;
        _logRows.Add(row);
        // Position 0 is the bottom of the scroll view, where the newest row has just been added.
        if (logScrollRect != null)
            logScrollRect.verticalNormalizedPosition = 0f;
    }

    /// <summary>A row was clicked: the click event goes to the backend, then the row's feature runs.</summary>
    public void OnClickRow(Row row)
    {
        // Null when the row has no label object. The branches below turn that into an empty text
        // before logging it.
        string? label = row.rowLabel != null ? row.rowLabel.Text : null;
        Brevant.Event("click", -1, Params.New().Set("msg", label));
        // Stays true for rows whose only log line is their label, written at the end. Branches
        // that write their own line, or leave it to RunAdapterRow, set it to false.
        bool logLabel = true;
        if (row == testBridge)
        {
            string? result = Brevant.TestBridge(row.inputField != null ? row.inputField.text : string.Empty);
            InsertLogRow(label + " " + result);
            CallSDKExample();
            logLabel = false;
        }
        else if (row == consentStatus)
            row.rowLabel?.SetText(Brevant.GetConsentStatus());
        else if (row == idfa)
        {
        }
        else if (row == alert)
            Brevant.ShowAlert("Alert", "This is a native alert dialog!");
        else if (row == forceUpdate)
            Brevant.ShowForceUpdate("Update Available", "You must update the game!");
        else if (row == privacyPopup)
            Brevant.ShowTermsOfServicePopup(true);
        else if (row == cmp)
        {
            // The label is logged before the consent form is requested, so it comes ahead of
            // whatever OnCmpCompleted logs.
            InsertLogRow(label ?? string.Empty);
            CmpService.Instance.ShowCmp(OnCmpCompleted);
            logLabel = false;
        }
        else
        {
            logLabel = false;
            // A row with nothing behind it here (no adapter, a feature switched off) says so instead of staying blank.
            if (!RunAdapterRow(row))
                InsertLogRow((label ?? string.Empty) + ": " + NothingToShow);
        }
        if (logLabel)
            InsertLogRow(label ?? string.Empty);
    }

    /// <summary>Runs an adapter or module row; false when nothing here can answer it.</summary>
    private bool RunAdapterRow(Row row)
    {
        // Both adapters are optional. A null one makes its group of rows return false, which
        // OnClickRow turns into the "nothing to show" line.
        var ads = Brevant.ApplovinMaxAdapter;
        var iap = Brevant.IAPAdapter;
        if (row == bannerAd || row == bannerHideAd || row == mRecAd || row == mRecHideAd || row == interAd || row == rwAd || row == maxDebugger)
        {
            // One check covers the whole ad group, so the last else below can only be the debugger
            // row.
            if (ads is null)
                return false;
            if (row == bannerAd)
                ads.ShowBannerAd();
            else if (row == bannerHideAd)
                ads.HideBannerAd();
            else if (row == mRecAd)
                ads.ShowMRecAd();
            else if (row == mRecHideAd)
                ads.HideMRecAd();
            else if (row == interAd)
                ads.ShowInterstitialAd(static ok => BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad result {0}", ok)));
            else if (row == rwAd)
                ads.ShowRewardedAd(static ok => BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad result {0}", ok)));
            else
                ads.ShowMediationDebugger();
            return true;
        }
        if (row == iapNoads || row == iapNoadsBundle || row == restorePurchases)
        {
            if (iap is null)
                return false;
            if (row == iapNoads)
                Purchase(iap, productIdPrefix + "nc_noads");
            else if (row == iapNoadsBundle)
                Purchase(iap, productIdPrefix + "nc_noads_bundle");
            else
                iap.RestorePurchases(null);
            return true;
        }
        if (row == appRating)
        {
            // The pattern fails both when there is no rating instance and when the instance is
            // disabled.
            if (AppRating.Instance is not { IsEnabled: true } rating)
                return false;
            rating.ShowRatingPopup();
            return true;
        }
        if (row == offlineView)
        {
            if (BrevantUI.Instance?.OfflineView is not { } view)
                return false;
            view.Show();
            return true;
        }
        if (row == nakamaScene)
        {
            // The scene is looked up in the build list before loading, and the row reports that it
            // has nothing to show if the scene is not listed.
            if (!SceneBuildList.TryGet(NakamaSceneName, out _, out _))
                return false;
            // Loaded additively, so this demo scene stays open beneath it. A click while the scene
            // is already loaded does nothing more but still counts as answered.
            if (!SceneManager.GetSceneByName(NakamaSceneName).isLoaded)
                SceneManager.LoadScene(NakamaSceneName, LoadSceneMode.Additive);
            return true;
        }
        // A row that matches none of the fields counts as answered, so its click is sent to the
        // backend but writes no line on screen.
        return true;
    }

    private static void Purchase(Core.Adapters.Interfaces.IIAPAdapter? iap, string id)
    {
        if (iap is null)
            return;
        // The outcome arrives through the callback. The method itself returns without a result,
        // and RunAdapterRow reports the row as answered whatever the purchase does.
        iap.Purchase(id, result =>
        {
            BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "{0} Purchase success? {1}", id, result.success));
            if (!result.success)
                BrevantLogger.Log(id + " Purchase failed: " + result.failureReason);
        });
    }

    private static void OnCmpCompleted(CmpError? error)
    {
        // An error does not end the method: the consent values are logged and the user properties
        // updated in either case.
        if (error is not null)
            BrevantLogger.LogError(error.ToString());
        CmpService consent = CmpService.Instance;
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Has Supported CMP: {0}", consent.HasSupportedCmp), "CMP");
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "IsGdpr: {0}", consent.IsGdpr), "CMP");
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "CanShowAds: {0}", consent.CanShowAds), "CMP");
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "CanShowPersonalizedAds: {0}", consent.CanShowPersonalizedAds), "CMP");
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "CanTrackAnalytics: {0}", consent.CanTrackAnalytics), "CMP");
        BrevantLogger.Log("Updating firebase user properties", "CMP");
        // Comes after the consent form has completed, so the update runs with the player's latest
        // choice. It is skipped without a Firebase adapter.
        Brevant.FirebaseAdapter?.UpdateUserProperties();
    }

    /// <summary>Asks the backend for its avatars and logs how many there are.</summary>
    public async Task GetAvatars()
    {
        try
        {
            AvatarResponse? response = await Brevant.GetAvatars();
            // A null response is counted as 0 avatars.
            BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Avatar count: {0}", response?.avatars.Length ?? 0));
        }
        catch (Exception e)
        {
            // Exceptions are logged and go no further, so awaiting this method does not tell the
            // caller that the request failed.
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>A coin toss.</summary>
    public bool IsLevelFinished() => Rng.Range(0, 2) == 1;
}
