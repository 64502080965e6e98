namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>Pairs an update popup with the layout type it serves.</summary>
public struct UpdatePopupContainer
{
    public DefaultPopup? popup;
    public UpdatePopUpType upType;
}
