using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.Native;

/// <summary>Shows the plugin's native dialogs. The desktop writes them to the log until the overlay UI exists.</summary>
public interface INativeDialogPresenter
{
    void ShowAlert(string title, string message);

    void ShowForceUpdate(string title, string message);

    void ShowNetworkOfflineView(string content, string buttonTitle);

    void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle);

    void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
        string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl);
}
