namespace _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;

/// <summary>The player's character skins; the paid ones map to store products.</summary>
public enum CharacterSkinTypes
{
    Default = 0,
    CyberSamurai = 1,
    HarleyQuinn = 2,
    GhostRider = 3,
    DevilWoman = 4,
    IronMan = 5,
}
