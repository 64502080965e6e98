using Korvath.Engine;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.LevelManagement;

/// <summary>
/// The level template's level singleton: the current level, the level index shown to the player and the
/// restart and next-level operations the menus call. The template's level loading and its saved level
/// data come with the template; for now the index lives for the run and a level load only resets the
/// first touch.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    private Level? _currentLevel;
    private int _levelIndex;

    /// <summary>Zero-based index of the current level.</summary>
    public int CurrentLevelIndex => _levelIndex;

    /// <summary>The level number shown to the player.</summary>
    public int DisplayLevelIndex => _levelIndex + 1;

    /// <summary>The current level, found in the loaded scenes when not yet known.</summary>
    public Level? CurrentLevel
    {
        get
        {
            if (_currentLevel == null)
                _currentLevel = FindFirstObjectByType<Level>();
            return _currentLevel;
        }
    }

    /// <summary>Clears the input manager's first-touch flag.</summary>
    public void LoadLevel(int levelIdx)
    {
        var input = InputManager.Instance;
        if (input != null)
            input.didFirstTouch = false;
    }

    public void RestartCurrentLevel()
    {
        StopAllCoroutines();
        LoadLevel(_levelIndex);
    }

    public void LoadNextLevel()
    {
        _levelIndex++;
        LoadLevel(_levelIndex);
    }
}
