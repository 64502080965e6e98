using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The end-game mode. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct EndGameRemoteSettings
{
    [JsonProperty("has_end_game")]
    public bool hasEndGame;

    [JsonProperty("end_game_enemy_power_multiplier")]
    public float endGameEnemyPowerMultiplier;
}
