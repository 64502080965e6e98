namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>The payload of the open request and the user update: the base facts, consent status and attribution.</summary>
public class UserPayload : BasePayload
{
    public string token = "";
    public string consentStatus = "";
    public UaData ua = new();

    public static UserPayload New()
    {
        var payload = new UserPayload();
        payload.FillFields();
        return payload;
    }

    public override void FillFields()
    {
        base.FillFields();
        BrevantCore? core = BrevantCore.Instance;
        consentStatus = (core?.consentStatus ?? AuthorizationStatus.NotDetermined).ToString();
        ua = core?.ua ?? new UaData();
    }

    /// <summary>The base refresh and the consent status; the attribution data stays as filled.</summary>
    public override void Refresh()
    {
        base.Refresh();
        consentStatus = (BrevantCore.Instance?.consentStatus ?? AuthorizationStatus.NotDetermined).ToString();
    }
}
