/*
 * Turns each dialog call into an OverlayDialog record and passes it to the overlay layer through
 * one private method. Null texts become empty strings here, because the layer reads the length of
 * the link URLs directly and leaves out a link button whose URL is empty.
 */
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.UI;

/// <summary>Shows the native plugin's dialogs on the SDK's overlay layer (<see cref="BrevantUI"/>).</summary>
public sealed class OverlayDialogPresenter : INativeDialogPresenter
{
    /// <summary>
    /// The empty button title makes the layer label its closing button "OK".
    /// </summary>
    public void ShowAlert(string title, string message) =>
        Show(new OverlayDialog(OverlayDialogKind.Alert, title ?? "", message ?? "", "", "", "", "", ""));

    /// <summary>
    /// The kind matters here: the layer gives ForceUpdate no action button, so the player cannot
    /// dismiss the panel.
    /// </summary>
    public void ShowForceUpdate(string title, string message) =>
        Show(new OverlayDialog(OverlayDialogKind.ForceUpdate, title ?? "", message ?? "", "", "", "", "", ""));

    public void ShowNetworkOfflineView(string content, string buttonTitle) =>
        Show(new OverlayDialog(OverlayDialogKind.Error, "", content ?? "", buttonTitle ?? "", "", "", "", ""));

    public void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle) =>
        Show(new OverlayDialog(OverlayDialogKind.Content, title ?? "", (content ?? "") + "\n" + (warningContent ?? ""), buttonTitle ?? "", "", "", "", ""));

    public void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
        string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl)
    {
        // Loading panels get no action button, whatever buttonTitle says; a popup type not named
        // here is shown as Content.
        OverlayDialogKind kind = popupType switch
        {
            PopupType.Loading => OverlayDialogKind.Loading,
            PopupType.Error => OverlayDialogKind.Error,
            _ => OverlayDialogKind.Content,
        };
        Show(new OverlayDialog(kind, title ?? "", content ?? "", buttonTitle ?? "", privacyPolicyText ?? "", privacyPolicyUrl ?? "",
            termsOfServiceText ?? "", termsOfServiceUrl ?? ""));
    }

    private static void Show(OverlayDialog dialog)
    {
        // Reading Instance finds or creates the layer, so the first dialog may build it.
        BrevantUI? layer = BrevantUI.Instance;
        if (layer is null)
        {
            BrevantLogger.LogWarning("Overlay dialog dropped (no overlay layer): " + dialog.Kind + " \"" + dialog.Title + "\"");
            return;
        }
        layer.ShowDialog(dialog);
    }
}
