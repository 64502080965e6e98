using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>
/// The update popup: the game's animated popup with a close button, a title, a description and an icon. A
/// forced update hides the close button. Labels that are not wired (headless set-ups) keep their texts in the
/// popup itself, so the decision can still be read back.
/// </summary>
public class DefaultPopup : UIPopup
{
    public AnimatedButton? closeButton;
    public Text? title;
    public Text? description;
    public Image? icon;

    private string _title = string.Empty;
    private string _description = string.Empty;
    private bool _closeButtonVisible = true;

    /// <summary>Whether the popup is open (Open called and not closed since).</summary>
    public bool IsOpen => isOpened;

    public string TitleText => _title;

    public string DescriptionText => _description;

    public bool closeButtonVisible => _closeButtonVisible;

    protected override void Awake()
    {
        if (closeButton != null)
            closeButton.onClick.AddListener(Close);
    }

    public override void Open()
    {
        if (jumpingContent == null)
        {
            // No body to animate: keep the state and say so, as the log is then the only view of it.
            isOpened = true;
            Log.Info("DefaultPopup: '" + name + "' opened (title \"" + _title + "\", close button " + (_closeButtonVisible ? "shown" : "hidden") + ").", this);
            return;
        }
        base.Open();
    }

    public override void Close()
    {
        if (jumpingContent == null)
        {
            isOpened = false;
            return;
        }
        base.Close();
    }

    public void SetTitle(string text)
    {
        _title = text ?? string.Empty;
        if (title != null)
            title.text = _title;
    }

    public void SetDescription(string text)
    {
        _description = text ?? string.Empty;
        if (description != null)
            description.text = _description;
    }

    public void SetIcon(Sprite sprite)
    {
        if (icon != null)
            icon.sprite = sprite;
    }

    public void SetCloseButtonVisible(bool visible)
    {
        _closeButtonVisible = visible;
        if (closeButton != null)
            closeButton.gameObject.SetActive(visible);
    }
}
