using System.Numerics;
using _Game.Scripts.LevelManagement;
using _Game.Scripts.Play.Collectibles;
using _Game.Scripts.SceneManagement;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;
using EngineSceneManager = Korvath.Engine.Scenes.SceneManager;

namespace Korvath.Content.Scenes;

/// <summary>
/// The level template's scenes: "Initialize" (the template's managers, the menu with its panels and the
/// listeners that tie the level's channels to the menu), "Splash" (the splash screen that loads the
/// default scenes and starts the level) and the runner level (<see cref="RunnerLevelScene"/>). Each can be
/// started on its own: it puts its companions in the build list and brings in "Initialize" when missing,
/// so the template always runs from its managers.
/// </summary>
public static class TemplateScenes
{
    public const string InitializeName = nameof(DefaultSceneNames.Initialize);
    public const string SplashName = nameof(DefaultSceneNames.Splash);
    public const string RunnerLevelName = "RunnerLevel";

    /// <summary>Level channels, by resource path.</summary>
    public const string OnLevelLoad = "Template/Events/OnLevelLoad";
    public const string OnLevelUnload = "Template/Events/OnLevelUnload";
    public const string OnLevelStart = "Template/Events/OnLevelStart";
    public const string OnLevelSuccess = "Template/Events/OnLevelSuccess";
    public const string OnLevelBeforeSuccess = "Template/Events/OnLevelBeforeSuccess";
    public const string OnLevelFail = "Template/Events/OnLevelFail";
    public const string OnLevelBeforeFail = "Template/Events/OnLevelBeforeFail";
    public const string OnLevelFinished = "Template/Events/OnLevelFinished";
    public const string OnSceneLoaded = "Template/Events/OnSceneLoaded";
    public const string OnSceneUnloaded = "Template/Events/OnSceneUnloaded";
    public const string OnCollectibleChange = "Template/Events/OnCollectibleChange";

    public static SceneDefinition Initialize { get; } = new(InitializeName, BuildInitialize);

    public static SceneDefinition Splash { get; } = new(SplashName, BuildSplash);

    public static SceneDefinition RunnerLevel { get; } = new(RunnerLevelName, RunnerLevelScene.Build);

    /// <summary>Adds whichever of the template's scenes the build list lacks, after the last index.</summary>
    public static void EnsureRegistered()
    {
        foreach (var scene in (SceneDefinition[])[Initialize, Splash, RunnerLevel])
        {
            if (SceneBuildList.TryGet(scene.Name, out _, out _))
                continue;
            int index = 0;
            while (SceneBuildList.TryGet(index, out _))
                index++;
            SceneBuildList.Add(index, scene.Name, scene.Build);
        }
    }

    /// <summary>Queues "Initialize" additively when a template scene starts without it.</summary>
    public static void EnsureInitialize()
    {
        if (!EngineSceneManager.GetSceneByName(InitializeName).isLoaded)
            EngineSceneManager.LoadScene(InitializeName, LoadSceneMode.Additive);
    }

    public static VoidEvent Channel(string path) => EventChannels.Void(path);

    public static SceneEvent SceneChannel(string path) =>
        Resources.Load<SceneEvent>(path) ?? throw new InvalidOperationException("The scene channel '" + path + "' ships with the game.");

    public static void BuildInitialize(SceneBuilder scene)
    {
        EnsureRegistered();
        var game = scene.Create<GameManager>(nameof(GameManager));
        game.allSettings = SettingsContainer.LoadShipped();
        scene.Create<PersistManager>(nameof(PersistManager));
        scene.Create<SoundManager>(nameof(SoundManager)).soundSettings = game.allSettings.soundSettings;
        scene.Create<FeedbackManager>(nameof(FeedbackManager));
        var input = scene.Create<InputManager>(nameof(InputManager));
        input.onFirstTouch = EventChannels.Void(EventChannels.OnFirstTouch);
        input.gameObject.AddComponent<TouchBeganRelay>().onTouchBegan.AddPersistentListener(input, i => i.OnFirstTouch());
        scene.Create<EventSystem>(nameof(EventSystem));
        scene.Create<DestroyOnSceneStart>(nameof(DestroyOnSceneStart));

        var loader = scene.Create<SceneLoader>(nameof(SceneLoader));
        loader.autoLoadDefaultScenes = true;
        loader.defaultScenesToLoad = [DefaultSceneNames.Initialize, DefaultSceneNames.Splash];
        loader.onSceneLoaded = SceneChannel(OnSceneLoaded);
        loader.onSceneUnloaded = SceneChannel(OnSceneUnloaded);
        TemplateTransition.Build(scene, loader, Channel(OnLevelLoad));

        var levels = scene.Create<LevelManager>(nameof(LevelManager));
        var sceneListener = levels.gameObject.AddComponent<SceneEventListener>();
        sceneListener.GameEvent = loader.onSceneLoaded;
        sceneListener.EventResponse!.AddPersistentListener(levels, (l, s) => l.OnSceneLoaded(s));

        var collectibles = scene.Create<CollectibleManager>(nameof(CollectibleManager));
        collectibles.onCurrencyChange = Channel(OnCollectibleChange);
        collectibles.allCollectableItems =
        [
            new CollectibleItem { type = CollectibleItem.Type.None },
            new CollectibleItem { type = CollectibleItem.Type.CollectibleType1, factorType = CollectibleItem.FactorType.Positive },
        ];

        MenuManager menu = MenuUi.Build(scene);
        // The template shows its HUD as soon as a level loads: the game's fade-in of the menu is not used here.
        menu.gameUICanvasGroup = null;
        Listen(menu, OnLevelLoad, m => m.OnLevelLoad());
        Listen(menu, OnLevelStart, m => m.OnLevelStart());
        Listen(menu, OnLevelSuccess, m => m.OnLevelSuccess());
        Listen(menu, OnLevelFail, m => m.OnLevelFail());
        Listen(menu, OnLevelFinished, m => m.OnLevelFinished());
        // The HUD's coin bar counts the coins the runner collects, banked for the level-complete screen's upgrades.
        TemplateUpgrades.Build(scene, menu, collectibles);
    }

    public static void BuildSplash(SceneBuilder scene)
    {
        EnsureRegistered();
        EnsureInitialize();
        Canvas canvas = UiParts.Canvas(scene, "SplashCanvas", 600);
        var splash = canvas.gameObject.AddComponent<Splash>();
        splash.closeDelay = 0.5f;
        RectTransform backdrop = UiParts.Stretched(scene, "Backdrop", canvas.transform);
        UiParts.Fill(backdrop, new Color(0.1f, 0.14f, 0.22f, 1f));
        Text title = UiParts.Label(scene, "Title", canvas.transform, new Vector2(0.5f, 0.6f), new Vector2(900f, 200f), 130f, "RUNNER");
        title.bold = true;
        title.color = UiParts.Accent;
        Text subtitle = UiParts.Label(scene, "Subtitle", canvas.transform, new Vector2(0.5f, 0.52f), new Vector2(900f, 80f), 44f, "SWIPE  -  DODGE  -  COLLECT");
        subtitle.color = new Color(0.75f, 0.8f, 0.9f, 1f);
        UiParts.Label(scene, "Loading", canvas.transform, new Vector2(0.5f, 0.25f), new Vector2(700f, 80f), 48f, "Loading...");
    }

    private static void Listen(MenuManager menu, string channel, Action<MenuManager> call)
    {
        var listener = menu.gameObject.AddComponent<VoidEventListener>();
        listener.GameEvent = Channel(channel);
        listener.EventResponse!.AddPersistentListener(menu, (m, _) => call(m));
    }
}
