namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>The player's level and the experience gathered within it; a new player has (1, 0).</summary>
public struct XpData
{
    public int level;
    public int xp;

    public XpData(int level, int xp)
    {
        this.level = level;
        this.xp = xp;
    }
}
