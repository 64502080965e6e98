namespace BrevantSDK.Core.DataModels;

/// <summary>The game level the diagnostics hold as current: number (-1 for none), name and start time.</summary>
public class LevelData
{
    public int level = -1;
    public string levelName = "";

    /// <summary>Unix milliseconds when the level started.</summary>
    public long levelTime;

    public LevelData()
    {
    }

    public LevelData(int level, string levelName, long levelTime)
    {
        this.level = level;
        this.levelName = levelName;
        this.levelTime = levelTime;
    }
}
