namespace BrevantApplovinMax;

/// <summary>The last known state of the banner or the MREC.</summary>
public enum AdUnitStatus
{
    Loading = 0,
    Showing = 1,
    Hidden = 2,
    Destroyed = 3,
}
