using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.Pool;
using OlvoStudio.UIElements;
using OlvoStudio.Utilities;

namespace Korvath.Content.Scenes;

/// <summary>
/// The managers' scene: the remote-config manager first (the others read its record when they wake), the
/// game manager with the shipped settings assets, the player settings store, the sound and music
/// managers (the music starts on the boot's scene-loaded announcement), haptics, input with its
/// first-touch channel, the analytics gateway with its session-recording trigger, the object pools, the
/// UI event system, the framework menu with its settings panel, the app-version check and the
/// connectivity watcher.
/// </summary>
public static class ManagersScene
{
    public static void Build(SceneBuilder scene)
    {
        scene.Create<RemoteManager>(nameof(RemoteManager));
        var game = scene.Create<GameManager>(nameof(GameManager));
        game.allSettings = SettingsContainer.LoadShipped();
        scene.Create<PersistManager>(nameof(PersistManager));
        scene.Create<SoundManager>(nameof(SoundManager)).soundSettings = game.allSettings.soundSettings;
        scene.Create<MusicManager>(nameof(MusicManager)).soundSettings = game.allSettings.soundSettings;
        scene.Create<FeedbackManager>(nameof(FeedbackManager));
        var input = scene.Create<InputManager>(nameof(InputManager));
        input.onFirstTouch = EventChannels.Void(EventChannels.OnFirstTouch);
        // Every touch that begins is offered as the level's first touch, after the UI has taken the press.
        input.gameObject.AddComponent<TouchBeganRelay>().onTouchBegan.AddPersistentListener(input, i => i.OnFirstTouch());
        scene.Create<AnalyticsManager>(nameof(AnalyticsManager));
        scene.Create<SmartLookManager>(nameof(SmartLookManager));
        scene.Create<ObjectPools>(nameof(ObjectPools));
        scene.Create<EventSystem>(nameof(EventSystem));
        MenuUi.Build(scene);
        AppVersionUi.Build(scene);
        ConnectionUi.Build(scene);

        // Developer key: F5 shows and hides the framework's sample popup on a canvas of its own.
        var debugCanvas = scene.Create<Canvas>("DebugCanvas");
        debugCanvas.sortingOrder = 500;
        debugCanvas.gameObject.AddComponent<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var key = scene.Create<SamplePopupKey>(nameof(SamplePopupKey));
        key.popup = SamplePopupKey.Build(debugCanvas);
    }
}
