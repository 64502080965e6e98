namespace _Game.Scripts.Scripts_Korvath.Profile;

/// <summary>The profile's avatar icons; some come with a store product.</summary>
public enum AvatarIconTypes
{
    Default = 0,
    CyberSamurai = 1,
    IronMan = 2,
    GhostRider = 3,
    DevilWoman = 4,
    Custom1 = 5,
    Custom2 = 6,
    Custom3 = 7,
    Custom4 = 8,
    Custom5 = 9,
    Custom6 = 10,
    Custom7 = 11,
    Custom8 = 12,
    Custom9 = 13,
    Custom10 = 14,
    Custom11 = 15,
    Custom12 = 16,
    Custom13 = 17,
    Custom14 = 18,
    Custom15 = 19,
    HarleeQuien = 20,
}
