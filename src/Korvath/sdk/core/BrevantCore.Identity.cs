namespace BrevantSDK.Core;

public sealed partial class BrevantCore
{
    private string _brevantId = "";
    private string _clientId = "";

    /// <summary>The backend user id; empty until the open reply (or the client id) settles it.</summary>
    public string BrevantId
    {
        get => _brevantId;
        internal set => _brevantId = value ?? "";
    }

    /// <summary>The device-local client id.</summary>
    public string ClientId
    {
        get => _clientId;
        internal set => _clientId = value ?? "";
    }
}
