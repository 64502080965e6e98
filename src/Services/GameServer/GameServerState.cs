using Newtonsoft.Json;

namespace Korvath.Services.GameServer;

/// <summary>Everything the local game server keeps between runs: accounts, sessions, boards and their records.</summary>
internal sealed class GameServerState
{
    [JsonProperty("version")]
    public int Version { get; set; } = 1;

    [JsonProperty("next_user")]
    public int NextUser { get; set; }

    [JsonProperty("accounts")]
    public List<ServerAccount> Accounts { get; set; } = [];

    /// <summary>Session token → user id (expired ones are dropped when the state is loaded).</summary>
    [JsonProperty("sessions")]
    public Dictionary<string, TokenGrant> Sessions { get; set; } = new(StringComparer.Ordinal);

    [JsonProperty("refresh_tokens")]
    public Dictionary<string, TokenGrant> RefreshTokens { get; set; } = new(StringComparer.Ordinal);

    [JsonProperty("boards")]
    public List<ServerBoard> Boards { get; set; } = [];
}

internal sealed class TokenGrant
{
    [JsonProperty("user_id")]
    public string UserId { get; set; } = "";

    [JsonProperty("expires")]
    public DateTime ExpiresUtc { get; set; }
}

/// <summary>An account: a device's player, or one of the seeded rivals (no device).</summary>
public sealed class ServerAccount
{
    [JsonProperty("user_id")]
    public string UserId { get; set; } = "";

    [JsonProperty("username")]
    public string Username { get; set; } = "";

    [JsonProperty("device_id")]
    public string DeviceId { get; set; } = "";

    [JsonProperty("display_name")]
    public string DisplayName { get; set; } = "";

    [JsonProperty("avatar_url")]
    public string AvatarUrl { get; set; } = "";

    [JsonProperty("lang_tag")]
    public string LangTag { get; set; } = "";

    [JsonProperty("location")]
    public string Location { get; set; } = "";

    [JsonProperty("timezone")]
    public string Timezone { get; set; } = "";

    /// <summary>The account metadata as JSON text.</summary>
    [JsonProperty("metadata")]
    public string Metadata { get; set; } = "{}";

    /// <summary>Notifications kept until the player's client deletes them.</summary>
    [JsonProperty("notifications")]
    public List<ServerNotification> Notifications { get; set; } = [];
}

/// <summary>A notification to one account, in the server's wire names.</summary>
public sealed class ServerNotification
{
    [JsonProperty("id")]
    public string Id { get; set; } = "";

    [JsonProperty("subject")]
    public string Subject { get; set; } = "";

    /// <summary>JSON text; the game reads its "bundle_id" to keep only its own.</summary>
    [JsonProperty("content")]
    public string Content { get; set; } = "{}";

    [JsonProperty("code")]
    public int Code { get; set; }

    [JsonProperty("sender_id")]
    public string SenderId { get; set; } = "";

    [JsonProperty("create_time")]
    public string CreateTime { get; set; } = "";

    [JsonProperty("persistent")]
    public bool Persistent { get; set; } = true;
}

/// <summary>A leaderboard, or a tournament when <see cref="IsTournament"/> (then it has a start and a length).</summary>
public sealed class ServerBoard
{
    [JsonProperty("id")]
    public string Id { get; set; } = "";

    [JsonProperty("is_tournament")]
    public bool IsTournament { get; set; }

    [JsonProperty("title")]
    public string Title { get; set; } = "";

    [JsonProperty("start")]
    public DateTime StartUtc { get; set; }

    /// <summary>Seconds the tournament runs.</summary>
    [JsonProperty("duration")]
    public int Duration { get; set; }

    [JsonProperty("create")]
    public DateTime CreateUtc { get; set; }

    [JsonProperty("records")]
    public List<ServerRecord> Records { get; set; } = [];

    [JsonIgnore]
    public DateTime EndUtc => StartUtc.AddSeconds(Duration);

    /// <summary>Seconds from one period's start to the next for a tournament that resets; 0 for one that runs once.</summary>
    [JsonProperty("reset")]
    public int ResetSeconds { get; set; }

    /// <summary>The latest ended periods of a resetting tournament, newest last (their records are read by expiry).</summary>
    [JsonProperty("ended_periods")]
    public List<ServerPeriod> EndedPeriods { get; set; } = [];
}

/// <summary>One owner's record on a board. Scores add up (the boards' operator is increment).</summary>
public sealed class ServerRecord
{
    [JsonProperty("owner_id")]
    public string OwnerId { get; set; } = "";

    [JsonProperty("username")]
    public string Username { get; set; } = "";

    [JsonProperty("score")]
    public long Score { get; set; }

    [JsonProperty("subscore")]
    public long Subscore { get; set; }

    [JsonProperty("num_score")]
    public int NumScore { get; set; }

    [JsonProperty("metadata")]
    public string Metadata { get; set; } = "{}";

    [JsonProperty("create")]
    public DateTime CreateUtc { get; set; }

    [JsonProperty("update")]
    public DateTime UpdateUtc { get; set; }
}
