namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The keys of the HUD parts that the HUD hub fades in and out.</summary>
public enum UIPartTypes
{
    Settings = 0,
    Currencies = 1,
    LevelBar = 2,
    ScreenButtons = 3,
}
