using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.Native;

/// <summary>The desktop's stand-in for native dialogs: one information line per dialog.</summary>
public sealed class LogDialogPresenter : INativeDialogPresenter
{
    public void ShowAlert(string title, string message) =>
        BrevantLogger.Log("Native alert: " + title + " | " + message);

    public void ShowForceUpdate(string title, string message) =>
        BrevantLogger.Log("Native force update: " + title + " | " + message);

    public void ShowNetworkOfflineView(string content, string buttonTitle) =>
        BrevantLogger.Log("Native offline view: " + content + " [" + buttonTitle + "]");

    public void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle) =>
        BrevantLogger.Log("Native blocked popup: " + title + " | " + content + " | " + warningContent + " [" + buttonTitle + "]");

    public void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
        string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl) =>
        BrevantLogger.Log("Native popup " + popupType.ToUpperString() + ": " + title + " | " + content + " [" + buttonTitle + "] "
            + privacyPolicyText + " <" + privacyPolicyUrl + "> " + termsOfServiceText + " <" + termsOfServiceUrl + "> "
            + dataRequestText + " <" + dataRequestUrl + ">");
}
