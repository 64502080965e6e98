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
    public Level1Run(Korvath.Engine.Audio.IAudioBackend? audio = null)
    {
        Host = EngineHost.Create(new EngineOptions
        {
            Scenes = [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]],
            HookAssemblies = [typeof(KorvathScenes).Assembly],
            AudioBackend = audio,
        });
        Host.StepFrames(2);
        AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        Host.RunUntil(() => load.isDone, 60);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
        // The inactivity offer would pause the game for a player standing still ten seconds.
        if (EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.AfkControl.AfkController>() is { } afk)
            EngineObject.Destroy(afk.gameObject);
        Host.StepFrames(3);
        Player = MiniGameManager.Instance!.playerRef!;
        Cameras = CameraManager.Instance!;
        Input = InputManager.Instance!;
    }

    public EngineHost Host { get; }

    public Player Player { get; }

    public CameraManager Cameras { get; }

    public InputManager Input { get; }

    public PlayerMovement Movement => (PlayerMovement)Player.characterMovement!;

    public void Dispose() => Host.Dispose();
}
