using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat;

/// <summary>
/// The managers' scene and the first level, loaded as the boot loads them (the level additively and active),
/// without the SDK start-up: enough to walk the player, film it and fight.
/// </summary>
internal sealed class Level1Run : IDisposable
{

    /// <param name="audio">The sound device; the default records every voice it is asked to play.</param>
    /// <param name="tutorial">Keep the first session's tutorial; without it its camera shots would take the stick
    /// from tests that walk or fight at once.</param>
    /// <param name="beforeLevel">Runs once the managers are up and before the level loads (remote values the level reads as it wakes).</param>
    public Level1Run(Korvath.Engine.Audio.IAudioBackend? audio = null, bool tutorial = false, Action? beforeLevel = null)
    {
        Host = EngineHost.Create(new EngineOptions
        {
            Scenes = [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]],
            HookAssemblies = [typeof(KorvathScenes).Assembly],
            AudioBackend = audio,
        });
        Host.StepFrames(2);
        beforeLevel?.Invoke();
        AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        Host.RunUntil(() => load.isDone, 60);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
        if (!tutorial && _Game.Scripts.Scripts_Korvath.Tutorial.KorvathTutorial.Current is { } machine && machine)
            EngineObject.Destroy(machine);
        // The inactivity offer would pause the game for a player standing still ten seconds.
        if (EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.AfkControl.AfkController>() is { } afk)
            EngineObject.Destroy(afk.gameObject);
        Host.StepFrames(3);
        Player = MiniGameManager.Instance!.playerRef!;
        Cameras = CameraManager.Instance!;
        Input = InputManager.Instance!;
        // A camera shot the tutorial started before it went keeps the stick until it ends.
        if (!tutorial)
            Host.RunUntil(() => !Cameras.IsCameraLooking && Cameras.QueuedLooks == 0, 600);
    }

    public EngineHost Host { get; }

    public Player Player { get; }

    public CameraManager Cameras { get; }

    public InputManager Input { get; }

    public PlayerMovement Movement => (PlayerMovement)Player.characterMovement!;

    public void Dispose() => Host.Dispose();
}
