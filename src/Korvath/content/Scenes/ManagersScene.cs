using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.Pool;
using OlvoStudio.UIElements;

namespace Korvath.Content.Scenes;

/// <summary>
/// The managers' scene: the remote-config manager first (the others read its record when they wake), the
/// game manager with the shipped settings assets, the player settings store, the sound and music
/// managers (the music starts on the boot's scene-loaded announcement), haptics, input, the analytics
/// gateway with its session-recording trigger, the object pools and the UI event system.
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
        scene.Create<InputManager>(nameof(InputManager));
        scene.Create<AnalyticsManager>(nameof(AnalyticsManager));
        scene.Create<SmartLookManager>(nameof(SmartLookManager));
        scene.Create<ObjectPools>(nameof(ObjectPools));
        scene.Create<EventSystem>(nameof(EventSystem));

        // Developer key: F5 shows and hides the framework's sample popup on a canvas of its own.
        var debugCanvas = scene.Create<Canvas>("DebugCanvas");
        debugCanvas.sortingOrder = 500;
        debugCanvas.gameObject.AddComponent<CanvasScaler>();
        var key = scene.Create<SamplePopupKey>(nameof(SamplePopupKey));
        key.popup = SamplePopupKey.Build(debugCanvas);
    }
}
