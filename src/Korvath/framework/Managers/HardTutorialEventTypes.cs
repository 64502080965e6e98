namespace OlvoStudio.Managers;

/// <summary>Steps of the profile tutorial; the lower-cased value name is the analytics word.</summary>
public enum HardTutorialEventTypes
{
    Profile_Clk = 0,
    Name_Entered = 1,
    Rank_Clk = 2,
}
