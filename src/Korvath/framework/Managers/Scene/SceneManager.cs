using System.Collections;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.UI;
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantCallbacks = BrevantSDK.Core.Utilities.BrevantCallbacks;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;
using EngineScenes = Korvath.Engine.Scenes.SceneManager;

namespace OlvoStudio.Managers.Scene;

/// <summary>
/// The game's start: the one component of the boot scene. It prepares the SDK (the game's remote-config
/// record type, the store's products), starts it and shows its progress on the loading bar; once the SDK is
/// initialised it loads the managers' scene in place of the boot scene and the level additively behind the
/// loading canvas, fades the canvas out and announces the first playable frame through
/// <see cref="OnSceneLoaded"/>. Its object, with the loading canvas under it, lives for the whole process.
/// </summary>
public sealed class SceneManager : Singleton<SceneManager>, ISaveData
{
    /// <summary>Share of the loading bar that the SDK's start-up fills.</summary>
    public const float SdkShare = 0.3f;

    /// <summary>Share of the loading bar that the level load fills after the SDK's.</summary>
    public const float LevelShare = 0.5f;

    public const float FadeSeconds = 0.25f;

    /// <summary>Scaled seconds between making the level active and warming up the shaders.</summary>
    public const float SettleSeconds = 0.2f;

    public List<SceneContainer> sceneContainersList = [];

    /// <summary>The scene table by type, built at creation.</summary>
    public Dictionary<SceneType, SceneContainer> sceneContainers = [];

    /// <summary>What <see cref="OnSceneLoaded"/> reports; the boot never changes it.</summary>
    public SceneType currentScene = SceneType.Splash;

    /// <summary>The products handed to the purchase adapter.</summary>
    public IAPSettings? iapSettings;

    public CanvasGroup? canvasGroup;
    public BulletFilledLoadingBar? bulletLoadingBar;

    /// <summary>Optional label under the bar showing which service is starting.</summary>
    public Text? loadingText;

    private readonly WaitForEndOfFrame _waitForEndOfFrame = new();
    private bool _firstLoadStarted;
    private bool _subscribed;

    /// <summary>Raised once, with <see cref="currentScene"/>, when the loading canvas has faded out: the first playable frame.</summary>
    [ProcessWide("the app and the harnesses hear the first playable frame from outside any scene, across a full reset; each removes its own handler")]
    public static event Action<SceneType>? OnSceneLoaded;

    public string DataKey => "scene_manager";

    public void SaveData() => EngineSaves.Save(DataKey, currentScene, DataKey);

    public void LoadData() =>
        currentScene = EngineSaves.KeyExists(DataKey, DataKey) ? EngineSaves.Load(DataKey, DataKey, SceneType.Splash) : SceneType.Splash;

    protected override void Awake()
    {
        base.Awake();
        DontDestroyOnLoad(Instance!.gameObject);
        HandleSceneContainers();
        DetmineRemoteConfigClass();
        SetIAPProducts();
        HandleLoadingBarForBrevant();
        // The SDK raises its initialised event once. Offline and with no adapter to wait for it does so
        // inside Initialize, before this component is enabled, so the subscription comes first.
        SubscribeToReady();
        Brevant.Initialize();
    }

    protected override void OnEnable() => SubscribeToReady();

    protected override void OnDisable()
    {
        BrevantCallbacks.OnSDKInitialized -= OnBrevantReady;
        _subscribed = false;
    }

    private void SubscribeToReady()
    {
        if (_subscribed)
            return;
        BrevantCallbacks.OnSDKInitialized += OnBrevantReady;
        _subscribed = true;
    }

    private void HandleSceneContainers()
    {
        sceneContainers = [];
        foreach (SceneContainer container in sceneContainersList)
            sceneContainers.Add(container.sceneType, container);
    }

    private static void DetmineRemoteConfigClass() => Brevant.FirebaseAdapter?.SetRemoteConfigClass(typeof(KorvathRemoteConfig));

    private void SetIAPProducts()
    {
        var products = new HashSet<IAPProduct>();
        if (iapSettings)
        {
            foreach (ProductContainer container in iapSettings!.productList)
                products.Add(new IAPProduct(container.productId, container.iapProductType, container.containsNoAds));
        }
        var iap = Brevant.IAPAdapter;
        if (iap is null)
        {
            // A build without the store (the desktop stand-in set-up may leave it out) still boots.
            Log.Warning("SceneManager: no purchase adapter is registered; the store products are not handed over.", this);
            return;
        }
        iap.SetProducts(products);
    }

    private void HandleLoadingBarForBrevant() => BrevantCallbacks.OnLoadingProgress += BrevantCallbacksOnOnLoadingProgress;

    private void BrevantCallbacksOnOnLoadingProgress(Tag adapterTag, float adapterProgress, float totalProgress)
    {
        if (bulletLoadingBar)
            bulletLoadingBar!.MoveBullet(totalProgress * SdkShare);
        if (loadingText)
        {
            loadingText!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Loading...\n<size=70%>{0} is fetching... %{1}</size>", adapterTag, (int)(adapterProgress * 100f));
        }
    }

    private void OnBrevantReady()
    {
        if (_firstLoadStarted)
            return;
        _firstLoadStarted = true;
        StartCoroutine(HandleFirstLoad());
    }

    private IEnumerator HandleFirstLoad()
    {
        BrevantCallbacks.OnLoadingProgress -= BrevantCallbacksOnOnLoadingProgress;
        yield return _waitForEndOfFrame;

        EngineScenes.LoadScene((int)SceneType.Managers);
        yield return _waitForEndOfFrame;

        AsyncOperation load = EngineScenes.LoadSceneAsync((int)SceneType.Level1, LoadSceneMode.Additive);
        while (!load.isDone)
        {
            MoveBar(SdkShare + LevelShare * load.progress);
            yield return _waitForEndOfFrame;
        }

        MoveBar(SdkShare + LevelShare);
        EngineScenes.SetActiveScene(EngineScenes.GetSceneByBuildIndex((int)SceneType.Level1));
        MoveBar(0.9f);
        yield return new WaitForSeconds(SettleSeconds);

        Shader.WarmupAllShaders();
        yield return _waitForEndOfFrame;

        MoveBar(1f);
        if (!canvasGroup)
        {
            Loaded();
            yield break;
        }
        CanvasGroup group = canvasGroup!;
        Tween.To(() => group.alpha, a => group.alpha = a, 0f, FadeSeconds)
            .SetTarget(group)
            .OnComplete(Loaded);
    }

    private void Loaded()
    {
        OnSceneLoaded?.Invoke(currentScene);
        SceneLoadedEvent.Raise();
        if (canvasGroup)
            canvasGroup!.gameObject.SetActive(false);
    }

    private void MoveBar(float value)
    {
        if (bulletLoadingBar)
            bulletLoadingBar!.MoveBullet(value);
    }
}
