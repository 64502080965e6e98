using Korvath.Engine.Rendering;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>An update popup: a title, a description, an icon and a close button that a forced update hides.</summary>
public interface IUpdatePopup : IPopupView
{
    void SetTitle(string text);

    void SetDescription(string text);

    void SetIcon(Sprite sprite);

    void SetCloseButtonVisible(bool visible);
}
