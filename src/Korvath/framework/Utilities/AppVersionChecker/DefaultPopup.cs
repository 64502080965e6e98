using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>
/// The update popup's content: title, description, icon and whether its close button shows. Until the
/// framework's popup view is in place it keeps that state and logs when it opens; the view reads the
/// same state.
/// </summary>
public class DefaultPopup : Behaviour, IUpdatePopup
{
    public string title = "";
    public string description = "";
    public Sprite? icon;
    public bool closeButtonVisible = true;

    /// <summary>Whether <see cref="Open"/> was called.</summary>
    public bool IsOpen { get; private set; }

    public virtual void Open()
    {
        IsOpen = true;
        Log.Info("DefaultPopup: '" + name + "' opened (title \"" + title + "\", close button " + (closeButtonVisible ? "shown" : "hidden") + ").", this);
    }

    public void SetTitle(string text) => title = text;

    public void SetDescription(string text) => description = text;

    public void SetIcon(Sprite sprite) => icon = sprite;

    public void SetCloseButtonVisible(bool visible) => closeButtonVisible = visible;
}
