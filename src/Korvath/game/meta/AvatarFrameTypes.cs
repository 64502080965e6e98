namespace _Game.Scripts.Scripts_Korvath.Profile;

/// <summary>The frames around the profile's avatar; two of them shine.</summary>
public enum AvatarFrameTypes
{
    Default = 0,
    RedYellow = 1,
    White = 2,
    BluePink = 3,
    OrangePurple = 4,
    DarkBlue = 5,
    Orange = 6,
    Purple = 7,
    Red = 8,
    Cyan = 9,
    Pink = 10,
    RainBow = 11,
    Yellow = 12,
}
