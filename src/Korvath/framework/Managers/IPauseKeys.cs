namespace OlvoStudio.Managers;

/// <summary>What the menus need of the game's pause keys: hold and release an integer key.</summary>
public interface IPauseKeys
{
    bool IsGamePaused { get; }

    void PauseGame(int key);

    void ResumeGame(int key);
}
