namespace BrevantSDK.UI;

/// <summary>Kinds of native dialog the SDK shows on its overlay layer.</summary>
public enum OverlayDialogKind
{
    Loading = 0,
    Error = 1,
    Content = 2,
    ForceUpdate = 3,
    Alert = 4,
}

/// <summary>One dialog on the overlay layer: its kind, texts, button title and the two compliance links.</summary>
public sealed record OverlayDialog(
    OverlayDialogKind Kind,
    string Title,
    string Content,
    string ButtonTitle,
    string PrivacyPolicyText,
    string PrivacyPolicyUrl,
    string TermsOfServiceText,
    string TermsOfServiceUrl);

/// <summary>Draws the overlay layer's dialogs; a UI-toolkit build plugs one in through <see cref="BrevantUI.Presenter"/>.</summary>
public interface IOverlayPresenter
{
    void Show(OverlayDialog dialog);

    void Hide(OverlayDialog dialog);
}
