namespace BrevantSDK.Core.DataModels.ResponsePayloads;

/// <summary>A plain acknowledgement; every failed reply body is also read as one to find its "message".</summary>
public class AckResponse
{
    public long status;
    public bool success;
    public string message = "";
}
