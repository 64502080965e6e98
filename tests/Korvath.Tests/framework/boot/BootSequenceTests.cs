using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.Managers.Scene;
using BootManager = OlvoStudio.Managers.Scene.SceneManager;
using EngineScenes = Korvath.Engine.Scenes.SceneManager;

namespace Korvath.Tests.framework.boot;

public class BootSequenceTests
{
    [Fact]
    public void Boot_fills_the_bar_with_the_sdk_then_the_level_and_fades_out_once()
    {
        using var folder = new DataFolder();
        var steps = new List<string>();
        float barFullAt = -1f, loadedAt = -1f;
        using var run = new BootRun(folder.Path, onBootBuilt: boot => boot.bulletLoadingBar!.onValueChanged.AddListener(v =>
        {
            steps.Add("bar " + v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            if (v == 1f)
                barFullAt = Time.time;
        }));
        var sdkTotals = new List<float>();
        BrevantSDK.Core.Utilities.BrevantCallbacks.OnLoadingProgress += OnProgress;
        Action<Scene, LoadSceneMode> onSceneLoaded = (scene, _) => steps.Add("scene " + scene.name);
        EngineScenes.sceneLoaded += onSceneLoaded;
        try
        {
            BootManager.OnSceneLoaded += OnLoaded;

            run.BootToFirstFrame();
            BootManager boot = BootManager.Instance!;
            // Nothing more happens afterwards: the event stays at one.
            run.StepUntil(() => false, maxFrames: 60);

            Assert.Equal(1, run.LoadedCount);
            Assert.Equal([SceneType.Splash], run.LoadedScenes);

            // While the SDK starts, the bar shows 0.3 of its total progress (in steps of 0.05).
            int managers = steps.IndexOf("scene " + KorvathScenesNames.Managers);
            Assert.True(managers > 0, string.Join(", ", steps));
            List<float> sdkPhase = Bars(steps.Take(managers));
            Assert.NotEmpty(sdkTotals);
            Assert.All(sdkPhase, v => Assert.InRange(v, 0f, 0.3f));
            // Every value shown is 0.3 of a total the SDK reported; the adapters' reports moved it on.
            Assert.All(sdkPhase, v => Assert.Contains(sdkTotals, t => MathF.Round(t * 0.3f * 20f, MidpointRounding.ToEven) / 20f == v));
            Assert.Contains(sdkPhase, v => v > 0f);

            // Then the managers replace the boot scene, the level loads additively (0.3 to 0.8), 0.8, 0.9, 1.0.
            int level = steps.IndexOf("scene " + KorvathScenesNames.Level1);
            Assert.True(level > managers, string.Join(", ", steps));
            List<float> after = Bars(steps.Skip(level));
            Assert.Equal([0.8f, 0.9f, 1f], after);
            List<float> loading = Bars(steps.Skip(managers).Take(level - managers));
            Assert.All(loading, v => Assert.InRange(v, 0.3f, 0.8f));

            // The canvas fades out over a quarter of a second of game time; then the event, then the canvas is hidden.
            Assert.InRange(loadedAt - barFullAt, 0.25f - 0.0001f, 0.25f + 1f / 60f + 0.0001f);
            Assert.False(boot.canvasGroup!.gameObject.activeSelf);
            Assert.Equal(0f, boot.canvasGroup.alpha);

            // The level is the active scene; the boot object lives on with the managers.
            Assert.Equal(2, EngineScenes.GetActiveScene().buildIndex);
            Assert.True(EngineScenes.GetSceneByBuildIndex(1).isLoaded);
            Assert.False(EngineScenes.GetSceneByBuildIndex(0).isLoaded);
            Assert.True(boot);
            Assert.NotNull(GameObject.Find("PlayerStartPoint"));
            Assert.NotNull(Camera.main);
            Assert.NotNull(Camera.main!.GetComponent<CameraBrain>());
            Assert.NotNull(EngineObject.FindFirstObjectByType<VirtualCamera>());
            Assert.NotNull(EngineObject.FindFirstObjectByType<EventSystem>());
            Assert.NotNull(EngineObject.FindFirstObjectByType<PersistManager>());

            // The store products went to the purchase adapter; the music started on the announcement.
            var products = BrevantSDK.Core.Brevant.IAPAdapter!.Products;
            Assert.Equal(25, products.Count);
            Assert.Contains(products, p => p.Id == "com.olvo.korvath.no_ads" && p.ContainsNoAds);
            Assert.Contains(products, p => p.Id == "com.olvo.korvath.weekly_content" && p.Type == BrevantSDK.Core.DataModels.IAPProductType.Subscription);
            Assert.True(MusicManager.Instance!.source!.isPlaying);
        }
        finally
        {
            BrevantSDK.Core.Utilities.BrevantCallbacks.OnLoadingProgress -= OnProgress;
            EngineScenes.sceneLoaded -= onSceneLoaded;
            BootManager.OnSceneLoaded -= OnLoaded;
        }

        void OnLoaded(SceneType _) => loadedAt = Time.time;

        void OnProgress(BrevantSDK.Core.DataModels.Tag tag, float progress, float total) => sdkTotals.Add(total);
    }

    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0f, 0f)]
    public void While_the_sdk_starts_the_bar_shows_three_tenths_of_its_total_progress(float total, float shown)
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.Host.Step();
        BootManager boot = BootManager.Instance!;
        // The Firebase adapter is still fetching: the SDK has not reported itself initialised yet.
        Assert.Equal(0, run.LoadedCount);

        BrevantSDK.Core.Utilities.BrevantCallbacks.InvokeEvent(BrevantSDK.Core.Utilities.CallbackType.OnLoadingProgress,
            (BrevantSDK.Core.DataModels.Tag.BrevantFirebase, 0.5f, total));

        Assert.Equal(shown, boot.bulletLoadingBar!.FillAmount, 5);
        Assert.Equal("Loading...\n<size=70%>BrevantFirebase is fetching... %50</size>", boot.loadingText!.text);
        run.BootToFirstFrame();
    }

    private static List<float> Bars(IEnumerable<string> steps) =>
        steps.Where(s => s.StartsWith("bar ", StringComparison.Ordinal))
            .Select(s => float.Parse(s[4..], System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
}

internal static class KorvathScenesNames
{
    public const string Managers = Korvath.Content.Scenes.KorvathScenes.ManagersName;
    public const string Level1 = Korvath.Content.Scenes.KorvathScenes.Level1Name;
}
