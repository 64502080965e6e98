using System.Collections;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Scenes;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Tools;

/// <summary>
/// The developers' full reset: stops the game, removes the scene, deletes every preference and the game's
/// own data folder (only the folder the engine marked as the game's), and starts again from the boot scene.
/// </summary>
public sealed class GamePurger : Behaviour
{
    public const int PauseKey = 0x5e7;

    /// <summary>Runs after the data is gone, before the boot scene loads (tests watch it).</summary>
    public static Action? onDataDeleted;

    /// <summary>Loads the boot scene; replaced by tests that have no scene list.</summary>
    public static Action LoadBootScene = () => SceneManager.LoadScene(0);

    public void ResetGame() => StartCoroutine(Reset());

    private IEnumerator Reset()
    {
        GamePause.PauseGame(PauseKey);
        yield return new WaitForSecondsRealtime(0.1f);
        DontDestroyOnLoad(gameObject);
        Tween.KillAll();
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            Destroy(player.gameObject);

        // Everything else in the scene goes first, so nothing writes its save after the delete.
        Scene scene = SceneManager.GetActiveScene();
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            if (root != gameObject)
                Destroy(root);
        }
        yield return new WaitForSecondsRealtime(0.05f);

        Preferences.DeleteAll();
        Preferences.Save();
        if (!PersistentData.DeleteAll())
            Log.Warning("GamePurger: the data folder was not fully cleared.");
        onDataDeleted?.Invoke();
        LoadBootScene();
        GamePause.ResumeGame(PauseKey);
        GamePause.SetTimeScale(1f);
        Destroy(gameObject);
    }

    /// <summary>Starts a reset on a new object of its own.</summary>
    public static GamePurger Run()
    {
        var purger = new GameObject(nameof(GamePurger)).AddComponent<GamePurger>();
        purger.ResetGame();
        return purger;
    }
}
