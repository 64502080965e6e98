using _Game.Scripts.SceneManagement;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.LevelManagement;

/// <summary>
/// The level template's level singleton: the current level and its saved progress, the level settings,
/// and the start, restart, next-level, success and fail operations the menus and the runner call. A level
/// load puts the level scene of the index (from the settings' level order) in place of the one loaded, so
/// a restart starts the run afresh; a level order that names no scene of the build keeps the level the
/// loaded scenes hold.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>, ISaveData
{
    public LevelData levelData = new();

    private Level? _currentLevel;
    private LevelSettings? _levelSettings;
    private bool _isLevelStarted;
    private string _dataKey = GameType.Runner + "_LevelData";

    /// <summary>Name of the level scene the manager loaded last (empty until a level scene is loaded).</summary>
    public string CurrentLevelSceneName { get; private set; } = string.Empty;

    /// <summary>The record's key: the game type's name and "_LevelData".</summary>
    public string DataKey => _dataKey;

    public string FilePath => SaveFolder.AppendFilePath(_dataKey);

    public int CurrentLevelIndex => levelData.currentLevelIndex;

    public int DisplayLevelIndex => levelData.displayLevelIndex;

    public bool IsLevelRandomly => levelData.isLevelRandomly;

    public LevelSettings? Settings => _levelSettings;

    /// <summary>The current level, found in the loaded scenes when not yet known (or destroyed with its scene).</summary>
    public Level? CurrentLevel
    {
        get
        {
            if (_currentLevel == null)
                _currentLevel = FindFirstObjectByType<Level>();
            return _currentLevel;
        }
    }

    protected override void Start()
    {
        TakeSettings();
        LoadData();
    }

    /// <summary>Starts the first level of the run; later calls do nothing.</summary>
    public void StartLevel()
    {
        if (_isLevelStarted)
            return;
        _isLevelStarted = true;
        TakeSettings();
        LoadLevel(levelData.currentLevelIndex);
    }

    /// <summary>
    /// Re-arms the first touch and loads the level scene of <paramref name="levelIdx"/> in place of the
    /// level scene loaded before; without a level scene of the build the loaded level stays.
    /// </summary>
    public void LoadLevel(int levelIdx)
    {
        var input = InputManager.Instance;
        if (input != null)
            input.didFirstTouch = false;

        TakeSettings();
        string? sceneName = _levelSettings?.levelOrders.SceneNameFor(levelIdx);
        if (string.IsNullOrEmpty(sceneName) || !SceneBuildList.TryGet(sceneName, out _, out _))
            return;
        if (SceneManager.GetSceneByName(sceneName).isLoaded)
            SceneManager.UnloadSceneAsync(sceneName);
        if (CurrentLevelSceneName.Length > 0 && CurrentLevelSceneName != sceneName && SceneManager.GetSceneByName(CurrentLevelSceneName).isLoaded)
            SceneManager.UnloadSceneAsync(CurrentLevelSceneName);
        _currentLevel = null;
        CurrentLevelSceneName = sceneName;
        SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
    }

    public void RestartCurrentLevel()
    {
        StopAllCoroutines();
        LoadLevel(levelData.currentLevelIndex);
    }

    public void LoadNextLevel()
    {
        levelData.currentLevelIndex++;
        levelData.displayLevelIndex++;
        SaveData();
        LoadLevel(levelData.currentLevelIndex);
    }

    /// <summary>The runner reached the finish: the level's before-success step.</summary>
    public void StartCurrentLevelBeforeSuccess() => CurrentLevel?.StartBeforeSuccess();

    public void StartCurrentLevelBeforeFail() => CurrentLevel?.StartBeforeFail();

    public void SuccessCurrentLevel() => CurrentLevel?.Succeed();

    public void FailCurrentLevel() => CurrentLevel?.Fail();

    /// <summary>A loaded scene that is the current level scene becomes the active scene.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        if (scene.name == CurrentLevelSceneName)
            SceneLoader.SetSceneActive(scene.name);
    }

    public void OnSceneUnloaded(Scene scene)
    {
    }

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(_dataKey, levelData, FilePath);
        }
        catch (Exception e) when (e is Korvath.Engine.Persistence.SaveFileException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("LevelManager: could not save the level progress: " + e.Message, this);
        }
    }

    /// <summary>Reads the saved record; a missing or unreadable one keeps the current record.</summary>
    public void LoadData()
    {
        try
        {
            levelData = EngineSaves.Load(_dataKey, FilePath, levelData) ?? levelData;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or Korvath.Engine.Persistence.SaveFileException)
        {
            Log.Warning("LevelManager: could not read the level progress, keeping the current one: " + e.Message, this);
        }
    }

    private void TakeSettings()
    {
        if (_levelSettings == null)
            _levelSettings = LevelSettings.Current;
        GameType type = _levelSettings != null ? _levelSettings.gameType : GameType.Runner;
        _dataKey = type + "_LevelData";
    }
}
