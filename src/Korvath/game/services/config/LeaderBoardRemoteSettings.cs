using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>Leaderboards, tournaments, kill scores and the write throttles. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct LeaderBoardRemoteSettings
{
    [JsonProperty("is_active")]
    public bool isActive;

    [JsonProperty("max_cell_size")]
    public int maxCellSize;

    [JsonProperty("leader_board_id")]
    public string? leaderBoardId;

    [JsonProperty("is_tournament_active")]
    public bool isTournamentActive;

    [JsonProperty("tournament_data")]
    public TournamentData tournamentData;

    /// <summary>Score per enemy key, one entry per enemy level.</summary>
    [JsonProperty("enemy_scores")]
    public Dictionary<string, List<int>>? enemyScores;

    [JsonProperty("submit_score_throttle_duration")]
    public float submitScoreThrottleDuration;

    [JsonProperty("update_profile_throttle_duration")]
    public float updateProfileThrottleDuration;
}
