namespace _Game.Scripts.LevelManagement;

/// <summary>The level scenes in play order: the fixed ones first, then those picked at random.</summary>
public class LevelOrders
{
    public List<string> defaults = [];
    public List<string> randoms = [];

    /// <summary>The scene of a level index: the defaults in order, then the randoms by the index's remainder.</summary>
    public string? SceneNameFor(int levelIndex)
    {
        if (levelIndex < 0)
            levelIndex = 0;
        if (levelIndex < defaults.Count)
            return defaults[levelIndex];
        if (randoms.Count > 0)
            return randoms[(levelIndex - defaults.Count) % randoms.Count];
        return defaults.Count > 0 ? defaults[levelIndex % defaults.Count] : null;
    }

    public override string ToString() =>
        "defaults: [\n" + string.Join(",\n", defaults) + "\n]\n---------\nrandoms: [\n" + string.Join(",\n", randoms) + "\n]";
}
