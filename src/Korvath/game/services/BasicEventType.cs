namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What happened to a screen or offer, as the last word of an analytics event.</summary>
public enum BasicEventType
{
    Show = 0,
    Hide = 1,
    Complete = 2,
    Fail = 3,
    Buy = 4,
    Skip = 5,
    Click = 6,
    Repair = 7,
}
