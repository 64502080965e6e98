using Korvath.Engine;

namespace OlvoStudio.Managers;

/// <summary>
/// A keyed pause lock: the first held key sets the time scale to 0, releasing the last one sets it back to
/// the running scale (1 unless slow motion asked for another); a key already held, or not held, changes
/// nothing. A running-scale request made while a key is held waits for the release, so a slow-motion reset
/// never unpauses the game.
/// </summary>
public sealed class PauseKeySet : IPauseKeys
{
    private readonly List<int> _pauseLocks = [];
    private float _runningScale = 1f;

    public bool IsGamePaused => _pauseLocks.Count > 0;

    public void PauseGame(int key)
    {
        if (_pauseLocks.Contains(key))
            return;
        _pauseLocks.Add(key);
        Time.timeScale = 0f;
    }

    public void ResumeGame(int key)
    {
        if (!_pauseLocks.Remove(key))
            return;
        if (_pauseLocks.Count == 0)
            Time.timeScale = _runningScale;
    }

    public void SetTimeScale(float value)
    {
        _runningScale = value;
        if (_pauseLocks.Count == 0)
            Time.timeScale = value;
    }
}
