using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One line of a camp's spawn list: which enemy kind, how many of it the camp holds, and its level range (both ends included).</summary>
[Serializable]
public sealed class EnemySpawnData
{
    [JsonProperty("enemy_key")]
    public string enemyKey = string.Empty;

    [JsonProperty("count")]
    public int count;

    [JsonProperty("min_level")]
    public int minLevel;

    [JsonProperty("max_level")]
    public int maxLevel;

    public EnemySpawnData()
    {
    }

    public EnemySpawnData(string enemyKey, int count, int minLevel, int maxLevel)
    {
        this.enemyKey = enemyKey;
        this.count = count;
        this.minLevel = minLevel;
        this.maxLevel = maxLevel;
    }
}
