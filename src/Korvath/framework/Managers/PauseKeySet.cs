using Korvath.Engine;

namespace OlvoStudio.Managers;

/// <summary>
/// A keyed pause lock: the first held key sets the time scale to 0, releasing the last one sets it back to 1;
/// a key already held, or not held, changes nothing.
/// </summary>
public sealed class PauseKeySet : IPauseKeys
{
    private readonly List<int> _pauseLocks = [];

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
            Time.timeScale = 1f;
    }
}
