using BrevantSDK.Core.Utilities;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.DataModels;

/// <summary>
/// The envelope that forms the body of every backend request that is not a GET: the flags of the request,
/// its session id and the payload's complete JSON text carried as one string.
/// </summary>
public class BrevantData : IJson
{
    public bool isOffline;
    public bool isFail;
    public long sessionId;

    /// <summary>The payload's JSON text (a string inside the envelope, not a nested object).</summary>
    public string data = "";

    public BrevantData()
    {
    }

    public BrevantData(long sessionId, string? data, bool isOffline, bool isFail)
    {
        this.sessionId = sessionId;
        this.data = data ?? "";
        this.isOffline = isOffline;
        this.isFail = isFail;
    }

    /// <summary>The envelope's JSON; null (and a logged exception) when it cannot be written.</summary>
    public string? ToJson()
    {
        try
        {
            return FieldJson.ToJson(this);
        }
        catch (ArgumentException e)
        {
            BrevantLogger.LogException(e);
            return null;
        }
    }
}
