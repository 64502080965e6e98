namespace BrevantSDK.Core.DataModels;

/// <summary>The identity file "BrevantId.json": the backend user id and the device-local client id.</summary>
public class IdDatabase
{
    public string brevantId = "";
    public string clientId = "";

    public override string ToString() => "brevantId: " + brevantId + "\nclientId: " + clientId;
}
