namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A hit count of the shooting range and the combo grade it earns.</summary>
public struct ComboAchieveContainer
{
    public int countToAchieve;
    public ComboType comboType;
}
