using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>The session utility's record of the running or last session (start and end in Unix milliseconds).</summary>
public class SessionPayload : EventPayload
{
    public long startTime;
    public long endTime;

    private long _sessionId;

    public long SessionId
    {
        get => _sessionId;
        set => _sessionId = value;
    }

    /// <summary>A record for the session id (the current time in milliseconds when 0); not filled.</summary>
    public static SessionPayload New(long sessionId) =>
        new() { _sessionId = sessionId == 0 ? Utils.TimestampMilliseconds : sessionId };

    public override void FillFields()
    {
        activityKind = ActivityKind.Session.ToSnakeCaseString();
        base.FillFields();
    }
}
