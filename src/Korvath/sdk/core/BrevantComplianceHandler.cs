using BrevantSDK.Core.DataModels.Compliances;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core;

/// <summary>
/// Decides from the open response whether the terms-of-service or the "blocked" notice must be shown,
/// and has the core show it as a native content popup.
/// </summary>
public class BrevantComplianceHandler
{
    public BrevantComplianceHandler(OpenResponse? openResponse)
    {
        OpenResponse = openResponse;
    }

    /// <summary>The open response the notices are read from; replaced by the core once the open phase settled.</summary>
    public OpenResponse? OpenResponse { get; set; }

    public void ShowBlockedPopupView()
    {
        ComplianceGroup? group = OpenResponse?.compliance;
        if (group is null)
            return;
        ShowRequiredCompliance(group.blocked);
    }

    /// <summary>Shows the terms notice when the backend requires it; <paramref name="force"/> marks the held record required for good.</summary>
    public void ShowTermsOfServicePopup(bool force)
    {
        BaseComplianceData? tos = OpenResponse?.compliance?.tos;
        if (force && tos is not null)
            tos.isRequired = true;
        ShowRequiredCompliance(tos);
    }

    public static void ShowRequiredCompliance(BaseComplianceData? data)
    {
        if (data is null || !data.isRequired)
            return;
        MonoSingleton<BrevantCore>.Instance?.ShowCompliancePopup(data);
    }

    /// <summary>The native "TOS_ACCEPT" action ends here: the backend learns of it from the next open request.</summary>
    public void SendTosAccept()
    {
    }
}
