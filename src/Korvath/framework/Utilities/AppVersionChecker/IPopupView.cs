namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>A popup the checker can open. The game's popup (UI toolkit) implements it.</summary>
public interface IPopupView
{
    void Open();
}
