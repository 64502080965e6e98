namespace OlvoStudio.Managers;

/// <summary>What the menus need of the game's pause keys: hold and release an integer key.</summary>
public interface IPauseKeys
{
    bool IsGamePaused { get; }

    void PauseGame(int key);

    void ResumeGame(int key);

    /// <summary>The time scale while no key is held (slow motion); applied at once unless a key is held, and restored when the last key is released.</summary>
    void SetTimeScale(float value);
}
