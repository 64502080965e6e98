namespace BrevantSDK.Core.DataModels;

/// <summary>Kind of an activity event; only its snake-case text (att_update…) goes on the wire.</summary>
public enum ActivityKind
{
    Install = 0,
    Session = 1,
    Event = 2,
    AttUpdate = 3,
    AdImpression = 4,
}
