using BrevantSDK.Core.DataModels.Compliances;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core;

public sealed partial class BrevantCore
{
    /// <summary>Shows a compliance record as the native content popup, with both links and no data-request link.</summary>
    public void ShowCompliancePopup(BaseComplianceData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Plugin.ShowPopupView(
            PopupType.Content,
            data.title ?? "",
            data.content ?? "",
            data.textActionButton ?? "",
            data.privacyPolicyText ?? "",
            data.privacyPolicyUrl ?? "",
            data.termsOfServiceText ?? "",
            data.termsOfServiceUrl ?? "",
            "",
            "");
    }
}
