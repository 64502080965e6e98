using System.Diagnostics.CodeAnalysis;
using BrevantSDK.Core.Adapters.Nakama;
using Nakama;
using Newtonsoft.Json;

namespace BrevantNakama;

public sealed partial class BrevantNakamaAdapter
{
    /// <summary>The weekly board: where the three-argument score write goes.</summary>
    public string DefaultLeaderboardId => GetLeaderboardIdBy(LeaderboardType.Weekly);

    /// <summary>The app's board of that kind (bundle id + "_l_" + "global", "weekly" or "monthly").</summary>
    /// <exception cref="InvalidOperationException">Called before <see cref="StartWith"/> made the ids.</exception>
    public string GetLeaderboardIdBy(LeaderboardType type)
    {
        Dictionary<LeaderboardType, string> ids = _leaderboardIds
            ?? throw new InvalidOperationException("The leaderboard ids do not exist before StartWith.");
        // A value outside the enumeration has no board.
        return ids.TryGetValue(type, out string? id) ? id : null!;
    }

    public async Task<LeaderboardList> GetLeaderboards(bool byCountry = false)
    {
        try
        {
            return await CallProcedure<LeaderboardList>(GetLeaderboardsRpcId, [new("byCountry", byCountry)]);
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error get leaderboards: {0}:{1}", failure);
            return new LeaderboardList();
        }
    }

    public async Task<LeaderboardRecordList> ListLeaderboardRecords(string leaderboardId, List<string>? ownerIds, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false)
    {
        try
        {
            return await CallProcedure<LeaderboardRecordList>(GetLeaderboardRecordsRpcId, RecordsPayload("leaderboardId", leaderboardId, ownerIds, expiry, limit, cursor, byCountry));
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error list leaderboard records: {0}:{1}", failure);
            return new LeaderboardRecordList();
        }
    }

    public Task<LeaderboardRecordList> ListLeaderboardRecordsAroundMe(string leaderboardId, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false) =>
        ListLeaderboardRecords(leaderboardId, null, expiry, limit, cursor, byCountry);

    public Task<LeaderboardRecord> SubmitScoreToLeaderboard(long score, long subScore = 0, Dictionary<string, object?>? metadata = null) =>
        SubmitScoreToLeaderboard(DefaultLeaderboardId, score, subScore, metadata);

    /// <summary>Writes a score with the user's record metadata merged in (the user's entries win).</summary>
    public async Task<LeaderboardRecord> SubmitScoreToLeaderboard(string leaderboardId, long score, long subScore = 0, Dictionary<string, object?>? metadata = null)
    {
        IClient client = RequireClient();
        CombineMetadata(ref metadata, MetadataType.LeaderboardRecord);
        try
        {
            IApiLeaderboardRecord written = await client.WriteLeaderboardRecordAsync(RequireSession(), leaderboardId, score, subScore, NakamaPayload.Write(metadata), ApiOperator.NO_OVERRIDE);
            return DataTransformer.Transform(written);
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error submit score leaderboard: {0}:{1}", failure);
            return new LeaderboardRecord();
        }
    }

    public async Task<TournamentList> GetTournaments(long? startTime = null, long? endTime = null, bool byCountry = false)
    {
        try
        {
            return await CallProcedure<TournamentList>(GetTournamentsRpcId, [new("startTime", startTime), new("endTime", endTime), new("byCountry", byCountry)]);
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error get tournaments: {0}:{1}", failure);
            return new TournamentList();
        }
    }

    public async Task<TournamentRecordList> ListTournamentRecords(string tournamentId, List<string>? ownerIds, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false)
    {
        try
        {
            return await CallProcedure<TournamentRecordList>(GetTournamentRecordsRpcId, RecordsPayload("tournamentId", tournamentId, ownerIds, expiry, limit, cursor, byCountry));
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error list tournament records: {0}:{1}", failure);
            return new TournamentRecordList();
        }
    }

    public Task<TournamentRecordList> ListTournamentRecordsAroundMe(string tournamentId, long? expiry = null, int limit = 100, string? cursor = null, bool byCountry = false) =>
        ListTournamentRecords(tournamentId, null, expiry, limit, cursor, byCountry);

    /// <summary>True once the server accepted the join.</summary>
    public async Task<bool> JoinTournament(string tournamentId)
    {
        IClient client = RequireClient();
        try
        {
            await client.JoinTournamentAsync(RequireSession(), tournamentId);
            return true;
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error join tournament: {0}:{1}", failure);
            return false;
        }
    }

    /// <summary>Writes a tournament score with the user's tournament-record metadata merged in.</summary>
    public async Task<LeaderboardRecord> SubmitScoreToTournament(string tournamentId, long score, long subScore = 0, Dictionary<string, object?>? metadata = null)
    {
        IClient client = RequireClient();
        CombineMetadata(ref metadata, MetadataType.TournamentRecord);
        try
        {
            IApiLeaderboardRecord written = await client.WriteTournamentRecordAsync(RequireSession(), tournamentId, score, subScore, NakamaPayload.Write(metadata), ApiOperator.NO_OVERRIDE);
            return DataTransformer.Transform(written);
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error submit score tournament: {0}:{1}", failure);
            return new LeaderboardRecord();
        }
    }

    /// <summary>
    /// Merges the user's map of <paramref name="type"/> into the caller's (the user's entries win, the caller's
    /// other keys stay; no map from the caller means the user's own), then keeps the result as the user's map,
    /// so keys a caller added go out again with later writes of the same kind.
    /// </summary>
    private void CombineMetadata([NotNull] ref Dictionary<string, object?>? metadata, MetadataType type)
    {
        User user = RequireUser();
        Dictionary<string, object?> own = user.MetadataDict[type];
        if (metadata is null)
        {
            metadata = own;
        }
        else if (!ReferenceEquals(metadata, own))
        {
            foreach (KeyValuePair<string, object?> entry in own)
                metadata[entry.Key] = entry.Value;
        }
        user.SetMetadataBy(type, metadata);
    }

    private static List<KeyValuePair<string, object?>> RecordsPayload(string idKey, string id, List<string>? ownerIds, long? expiry, int limit, string? cursor, bool byCountry) =>
    [
        new(idKey, id),
        new("ownerIds", ownerIds),
        new("expiry", expiry),
        new("limit", limit),
        new("cursor", cursor),
        new("byCountry", byCountry),
    ];

    /// <summary>Calls a remote procedure with the payload's JSON text and reads its reply into <typeparamref name="T"/>.</summary>
    private async Task<T> CallProcedure<T>(string procedure, List<KeyValuePair<string, object?>> payload)
        where T : struct
    {
        IClient client = RequireClient();
        IApiRpc reply = await client.RpcAsync(RequireSession(), procedure, NakamaPayload.Write(payload));
        if (string.IsNullOrEmpty(reply.Payload))
            return default;
        try
        {
            return JsonConvert.DeserializeObject<T?>(reply.Payload, _jsonSerializerSettings) ?? default;
        }
        catch (JsonException e)
        {
            // A broken reply is the server's fault: the caller gets the empty result, not an exception.
            throw new UnreadableReplyException(procedure, e);
        }
    }
}
