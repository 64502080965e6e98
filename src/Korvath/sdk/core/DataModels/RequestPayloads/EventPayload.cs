using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>The payload of an activity event (POST to the events endpoint), numbered once when filled.</summary>
public class EventPayload : BasePayload
{
    public string activityKind = "";
    public string eventName = "";
    public int eventOrder;

    /// <summary>Microseconds since the Unix epoch (UTC) at filling time.</summary>
    public long eventTimestamp;

    public int level;
    public string levelName = "";
    public long levelTime;
    public Params? parameters;

    public EventPayload()
    {
    }

    public EventPayload(string eventName, int level, string levelName, long levelTime, Params? parameters)
        : this(ActivityKind.Event, eventName, level, levelName, levelTime, parameters)
    {
    }

    public EventPayload(ActivityKind activityKind, string eventName, int level, string levelName, long levelTime, Params? parameters)
    {
        this.activityKind = activityKind.ToSnakeCaseString();
        this.eventName = eventName ?? "";
        this.level = level;
        this.levelName = levelName ?? "";
        this.parameters = parameters;
        this.levelTime = levelTime;
        // The parameter text is fixed now: parameters added to the builder later are not sent.
        parameters?.ToJson();
#pragma warning disable CA2214 // The most derived filling is wanted here: each payload is filled when made.
        FillFields();
#pragma warning restore CA2214
    }

    public void Fill() => FillFields();

    public override void FillFields()
    {
        eventTimestamp = Utils.TimestampMicroseconds;
        BrevantCore? core = BrevantCore.Instance;
        if (core is not null)
        {
            eventOrder = core.eventOrder;
            core.eventOrder++;
        }
        base.FillFields();
    }
}
