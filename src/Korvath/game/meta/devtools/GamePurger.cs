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
        for (int i = 0; i < SceneManager.sceneCount; i++)
            DestroyRoots(SceneManager.GetSceneAt(i));
        // The objects kept across loads (the purger is one of them now) go too: the boot scene makes its own.
        DestroyRoots(gameObject.scene);
        yield return new WaitForSecondsRealtime(0.05f);

        DeleteData();
        LoadBootScene();
        // Managers read while the scene stood empty come back as fresh objects holding the old values; the
        // scene switch retires them, and whatever they flushed on the way out is deleted again here.
        yield return null;
        DeleteData();
        onDataDeleted?.Invoke();
        GamePause.ResumeGame(PauseKey);
        GamePause.SetTimeScale(1f);
        Destroy(gameObject);
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            if (root != gameObject)
                Destroy(root);
        }
    }

    private static void DeleteData()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        if (!PersistentData.DeleteAll())
            Log.Warning("GamePurger: the data folder was not fully cleared.");
    }

    /// <summary>Starts a reset on a new object of its own.</summary>
    public static GamePurger Run()
    {
        var purger = new GameObject(nameof(GamePurger)).AddComponent<GamePurger>();
        purger.ResetGame();
        return purger;
    }
}
