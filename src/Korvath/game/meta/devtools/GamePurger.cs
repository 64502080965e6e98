using System.Collections;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core.Adapters;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Scenes;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Tools;

/// <summary>
/// The developers' full reset: stops the game, drops every save still waiting, takes every object down, deletes
/// every preference and the game's own data folder (only the folder the engine marked as the game's), lets the
/// process forget the old game (adapter registry, the game's statics, its start-up hooks run again) and starts
/// from the boot scene, so the SDK and the level come up as on a first install. The log is off while it runs (the
/// teardown's own complaints are noise); what went wrong in the reset itself is written once the log is on again.
/// </summary>
public sealed class GamePurger : Behaviour
{
    public const int PauseKey = 0x5e7;

    /// <summary>
    /// Runs after the old game is gone, just before its data is deleted: whatever keeps files of its own in
    /// the data folder stops here (the desktop app's local game server).
    /// </summary>
    [ProcessWide("set by the app for the whole process (the local server stops before the delete and starts after it); the reset itself must keep it")]
    public static Action? onDeletingData;

    /// <summary>Runs after the data is gone and the game's start-up ran again, before the boot scene loads.</summary>
    [ProcessWide("set by the app for the whole process (the local server stops before the delete and starts after it); the reset itself must keep it")]
    public static Action? onDataDeleted;

    /// <summary>Loads the boot scene; replaced by tests that have no scene list.</summary>
    [ProcessWide("how the reset loads the boot scene, the same all process long; tests replace it and put it back")]
    public static Action LoadBootScene = () => SceneManager.LoadScene(0);

    private readonly List<(LogLevel Level, string Message, Exception? Error)> _held = [];
    private bool _logSwitchedOff;

    public void ResetGame() => StartCoroutine(Reset());

    private IEnumerator Reset()
    {
        _logSwitchedOff = true;
        Log.Enabled = false;
        GamePause.PauseGame(PauseKey);
        yield return new WaitForSecondsRealtime(0.1f);
        Guarded(TakeDown);
        yield return new WaitForSecondsRealtime(0.05f);
        Guarded(StartFresh);
        yield return null;
        GamePause.ResumeGame(PauseKey);
        GamePause.SetTimeScale(1f);
        SwitchLogOn();
        Destroy(gameObject);
    }

    /// <summary>Stops the old game and takes every object of it down.</summary>
    private void TakeDown()
    {
        DontDestroyOnLoad(gameObject);
        Tween.KillAll();
        // A write still waiting would put the old game back after the delete (or at quit): drop them first.
        DebouncedSave.CancelAll();
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            Destroy(player.gameObject);
        // Managers the teardown reaches for are not made again on the spot: they would read the old saves.
        Singletons.CreationPaused = true;

        // Everything else in the scene goes first, so nothing writes its save after the delete.
        for (int i = 0; i < SceneManager.sceneCount; i++)
            DestroyRoots(SceneManager.GetSceneAt(i));
        // The objects kept across loads (the purger is one of them now) go too: the boot scene makes its own,
        // and the SDK's objects come up again with it.
        DestroyRoots(gameObject.scene);
    }

    /// <summary>Deletes the old game's data and loads the boot scene on the empty folder.</summary>
    private void StartFresh()
    {
        // What the objects asked for on their way out is dropped too; their immediate writes are deleted below.
        DebouncedSave.CancelAll();
        // The saves the objects made on their way out are on disk before the data goes (the delete waits for them too).
        Korvath.Engine.Persistence.SaveFiles.Flush();
        // Whatever fails on the way, the game comes back up: a reset must never leave a dead window.
        Run(onDeletingData, nameof(onDeletingData));
        try
        {
            DeleteData();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Hold(LogLevel.Error, "GamePurger: the game data could not be deleted.", e);
        }
        StartOver();
        Singletons.CreationPaused = false;
        Run(onDataDeleted, nameof(onDataDeleted));
        LoadBootScene();
    }

    /// <summary>A step that throws ends the reset: the log is on again first, so the failure is written.</summary>
    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch
        {
            SwitchLogOn();
            throw;
        }
    }

    /// <summary>A reset cut short (its object destroyed on the way) still leaves the log on.</summary>
    protected override void OnDestroy() => SwitchLogOn();

    private void SwitchLogOn()
    {
        if (!_logSwitchedOff)
            return;
        _logSwitchedOff = false;
        Log.Enabled = true;
        foreach (var (level, message, error) in _held)
        {
            if (error is null)
                Log.Write(level, message, null, null);
            else
                Log.Exception(message, error);
        }
        _held.Clear();
    }

    /// <summary>A failure of the reset itself: kept while the log is off and written when it is on again.</summary>
    private void Hold(LogLevel level, string message, Exception? error = null)
    {
        if (Log.Enabled)
        {
            if (error is null)
                Log.Write(level, message, null, null);
            else
                Log.Exception(message, error);
            return;
        }
        _held.Add((level, message, error));
    }

    /// <summary>
    /// The process forgets the old game as a new start would: the adapter registry (the start-up hooks
    /// register fresh adapters), the game's statics, and the start-up hooks run again.
    /// </summary>
    private static void StartOver()
    {
        AdapterLoader.Adapters.Clear();
        EngineHost.Current?.StartOver();
    }

    private void Run(Action? hook, string name)
    {
        try
        {
            hook?.Invoke();
        }
        catch (Exception e)
        {
            Hold(LogLevel.Error, "GamePurger: " + name + " failed.", e);
        }
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            if (root != gameObject)
                Destroy(root);
        }
    }

    private void DeleteData()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        if (!PersistentData.DeleteAll())
            Hold(LogLevel.Warning, "GamePurger: the data folder was not fully cleared.");
    }

    /// <summary>Starts a reset on a new object of its own.</summary>
    public static GamePurger Run()
    {
        var purger = new GameObject(nameof(GamePurger)).AddComponent<GamePurger>();
        purger.ResetGame();
        return purger;
    }
}
