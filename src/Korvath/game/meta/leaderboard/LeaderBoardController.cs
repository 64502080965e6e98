using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using _Game.Scripts.Scripts_Korvath.ThrottleSystem;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>
/// Keeps the player's score on the game-server leaderboard and, while remote configuration runs one, in
/// the tournament: kills become score through a 5 s throttle, the profile goes into the metadata of the
/// player's records through a 1.5 s throttle, and the reward of an ended tournament the player took part in
/// is handed out by rank. Nothing here works until the game-server adapter has logged in and leaderboards
/// are switched on; a failed login leaves it uninitialised (no HUD button, no calls).
/// </summary>
[ExecutionOrder(-334)]
public sealed class LeaderBoardController : Singleton<LeaderBoardController>, ISaveData
{
    public const string Key = "tournament_datas";

    /// <summary>Key and file of the reward won and not yet in the wallet.</summary>
    public const string PendingRewardKey = "tournament_reward";
    public const string AvatarMetadataKey = "avatar";

    public LeaderBoardPanel? leaderBoardPanel;
    public LeaderBoardScreenButton? leaderBoardScreenButton;
    public LeaderBoardRewardClaimPopup? leaderBoardRewardClaimPopup;

    private JoinedTournamentData? _joinedTournamentData;
    private PendingTournamentReward? _pendingReward;
    private bool _claimShown;
    private Action? _onRewardCredited;
    private Action<Exception>? _onPendingWriteFailed;
    private SubmitScoreThrottle _submitScoreThrottle = new(5f);
    private UpdateUserThrottle _updateUserThrottle = new(1.5f);
    private bool _hasJoinedTournament;
    private INakamaAdapter? _subscribedAdapter;

    public static bool isInit { get; private set; }

    public static User? player { get; private set; }

    public static LeaderboardRecord? playerRecord { get; set; }

    public static bool hasTournament { get; private set; }

    public static Tournament? currentTournament { get; private set; }

    /// <summary>True once <see cref="onHasTournamentSet"/> has been raised in this run.</summary>
    public static bool isTournamentSettled { get; private set; }

    /// <summary>True after a record fetch got no answer from the game server (cleared by the next answer).</summary>
    public static bool isOffline { get; private set; }

    public static event Action? onInit;
    public static event Action? onHasTournamentSet;
    public static event Action? onPlayerRecordUpdated;

    [StaticReset]
    private static void ResetStatics()
    {
        isInit = false;
        player = null;
        playerRecord = null;
        hasTournament = false;
        currentTournament = null;
        isTournamentSettled = false;
        isOffline = false;
        onInit = null;
        onHasTournamentSet = null;
        onPlayerRecordUpdated = null;
    }

    public static string FilePath => SaveFolder.AppendFilePath(Key);

    public static string PendingRewardPath => SaveFolder.AppendFilePath(PendingRewardKey);

    /// <summary>The reward won in an ended tournament that has not reached the wallet yet, if any.</summary>
    public PendingTournamentReward? PendingReward => _pendingReward;

    public string DataKey => Key;

    /// <summary>The saved tournament, if any (for the screens and tests).</summary>
    public JoinedTournamentData? JoinedTournament => _joinedTournamentData;

    public SubmitScoreThrottle ScoreThrottle => _submitScoreThrottle;

    public UpdateUserThrottle ProfileThrottle => _updateUserThrottle;

    private static LeaderBoardRemoteSettings Remote =>
        RemoteManager.Instance is { } remote && remote.KorvathRemoteConfig is { } config ? config.leaderBoardRemoteSettings : default;

    private static INakamaAdapter? Adapter => Brevant.NakamaAdapter;

    /// <summary>The running tournament's rewards by rank (entry r - 1 for rank r); empty without any.</summary>
    public static List<List<CurrencyGroup>> TournamentRewards => Remote.tournamentData.rewards ?? [];

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        ResetShared();
        INakamaAdapter? adapter = Adapter;
        if (adapter is null || !Remote.isActive)
            return;
        if (adapter.IsInitialized)
        {
            Init();
            return;
        }
        if (adapter.IsFinishedInitialization)
            return;
        _subscribedAdapter = adapter;
        adapter.OnInitialized += OnInitialized;
    }

    protected override void OnDestroy()
    {
        if (_subscribedAdapter is { } adapter)
            adapter.OnInitialized -= OnInitialized;
        _subscribedAdapter = null;
        if (ReferenceEquals(Instance, this))
            ResetShared();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        // What the throttles still hold goes out now: the windows would end after the game has gone.
        _submitScoreThrottle.Flush();
        _updateUserThrottle.Flush();
    }

    public void LoadData()
    {
        try
        {
            if (EngineSaves.KeyExists(Key, FilePath))
                _joinedTournamentData = EngineSaves.Load<JoinedTournamentData?>(Key, FilePath, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidOperationException)
        {
            Log.Warning("LeaderBoardController: the saved tournament could not be read (" + e.Message + ").", this);
            _joinedTournamentData = null;
        }
        try
        {
            if (EngineSaves.KeyExists(PendingRewardKey, PendingRewardPath))
                _pendingReward = EngineSaves.Load<PendingTournamentReward?>(PendingRewardKey, PendingRewardPath, null);
            if (_pendingReward is { rewards: null })
                _pendingReward.rewards = [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidOperationException)
        {
            // The file is left as it is (the engine keeps a damaged one aside): nothing is written over it this run.
            Log.Warning("LeaderBoardController: the pending tournament reward could not be read (" + e.Message + ").", this);
            _pendingReward = null;
        }
    }

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(Key, _joinedTournamentData, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("LeaderBoardController: the tournament could not be saved: " + e.Message, this);
        }
    }

    /// <summary>Called by an enemy when it dies, with its data key and level.</summary>
    public void OnEnemyDeath(string enemyID, int enemyLevel)
    {
        if (!isInit || Remote.enemyScores is not { } table || enemyID is null || !table.TryGetValue(enemyID, out List<int>? scores))
            return;
        SubmitScore(ScoreOf(scores, enemyLevel));
    }

    /// <summary>The score of one kill: the entry of the level (levels below 1 count as 1), else the table's last.</summary>
    public static int ScoreOf(List<int>? scores, int enemyLevel)
    {
        if (scores is not { Count: > 0 })
            return 0;
        int index = Math.Max(0, enemyLevel - 1);
        return index < scores.Count ? scores[index] : scores[^1];
    }

    public void SubmitScore(int scoreToAdd)
    {
        if (!isInit)
            return;
        _submitScoreThrottle.MakeThrottle(this, value => _ = SubmitScoreToServer((int)value), scoreToAdd);
    }

    public void SetProfileRecord(ProfileCustomizationData customizationData)
    {
        if (!isInit || customizationData is null)
            return;
        _updateUserThrottle.MakeThrottle(this, profile => _ = FetchUser(profile), customizationData);
    }

    /// <summary>The profile kept on the game-server account; false while uninitialised.</summary>
    public bool TryGetPlayerInfo(out ProfileCustomizationData customizationData)
    {
        customizationData = new ProfileCustomizationData(new ProfileUIData(null, default, default));
        if (!isInit)
            return false;
        User? user = Adapter?.User;
        if (user is null)
            return true;
        string? avatar = null;
        if (user.MetadataDict.TryGetValue(MetadataType.Account, out Dictionary<string, object?>? account)
            && account.TryGetValue(AvatarMetadataKey, out object? local) && local is not null)
            avatar = local.ToString();
        // A fetched account carries its metadata as text only: the profile stored there is read from it.
        avatar ??= AvatarOfAccountText(user.Metadata);
        if (avatar is not null && ProfileUIData.TryParse(avatar, out ProfileUIData parsed))
            customizationData.profileUIData = parsed;
        return true;
    }

    public async Task FetchPlayerRecord()
    {
        if (!isInit)
            return;
        try
        {
            List<LeaderboardRecord>? owners = hasTournament ? (await GetTournamentRecords(1)).OwnerRecords : (await GetLeaderBoardRecords(1)).OwnerRecords;
            isOffline = owners is null;
            if (owners is null)
                return;
            playerRecord = owners.Count > 0 ? owners[0] : new LeaderboardRecord();
            onPlayerRecordUpdated?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The badge asks again in ten seconds.
        }
    }

    public Task<LeaderboardRecordList> GetLeaderBoardRecords(int? limit = null)
    {
        if (!isInit || Adapter is not { } adapter)
            return Task.FromResult(new LeaderboardRecordList());
        return adapter.ListLeaderboardRecords(Remote.leaderBoardId ?? "", OwnList(), null, limit ?? Remote.maxCellSize, null, false);
    }

    public Task<TournamentRecordList> GetTournamentRecords(int? limit = null)
    {
        if (!isInit || Adapter is not { } adapter)
            return Task.FromResult(new TournamentRecordList());
        return adapter.ListTournamentRecords(Remote.tournamentData.id ?? "", OwnList(), null, limit ?? Remote.maxCellSize, null, false);
    }

    public async Task JoinTournament()
    {
        if (Adapter is { } adapter)
            await adapter.JoinTournament(Remote.tournamentData.id ?? "");
        _hasJoinedTournament = true;
    }

    /// <summary>Marks the game server as answering again or not (the screens' fetches report here).</summary>
    internal static void ReportReachable(bool reachable) => isOffline = !reachable;

    private static List<string> OwnList() => Adapter?.User?.Id is { } id ? [id] : [];

    private void OnInitialized(bool success, string? message)
    {
        if (_subscribedAdapter is { } adapter)
            adapter.OnInitialized -= OnInitialized;
        _subscribedAdapter = null;
        if (!success)
        {
            // Without a login every call would fail: the leaderboard stays off for this run.
            Log.Warning("LeaderBoardController: the game server did not start (" + (message ?? "") + "); leaderboards stay off.", this);
            return;
        }
        Init();
    }

    private void Init()
    {
        HandleRemoteValues();
        LoadData();
        player = Adapter?.User;
        isInit = true;
        onInit?.Invoke();
        // A reward won before the last quit and not yet in the wallet is offered again.
        OfferPendingReward();
        _ = HandleTournaments();
    }

    private void HandleRemoteValues()
    {
        LeaderBoardRemoteSettings remote = Remote;
        _submitScoreThrottle = new SubmitScoreThrottle(remote.submitScoreThrottleDuration);
        _updateUserThrottle = new UpdateUserThrottle(remote.updateProfileThrottleDuration);
    }

    private async Task HandleTournaments()
    {
        try
        {
            LeaderBoardRemoteSettings remote = Remote;
            if (!remote.isTournamentActive || Adapter is not { } adapter)
                return;
            TournamentList list = await adapter.GetTournaments(null, null, false);
            hasTournament = false;
            if (list.Tournaments is { } tournaments)
            {
                Tournament? found = tournaments.Find(t => t.Id == remote.tournamentData.id);
                if (found is not null && found.EndDateUtc >= Clock.UtcNow)
                {
                    currentTournament = found;
                    hasTournament = true;
                }
                _ = HandleOldTournament();
                if (hasTournament)
                    await JoinTournament();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e);
        }
        finally
        {
            isTournamentSettled = true;
            onHasTournamentSet?.Invoke();
        }
    }

    private async Task HandleOldTournament()
    {
        try
        {
            await ClaimEndedTournament();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("LeaderBoardController: the ended tournament could not be read: " + e.Message, this);
        }
        if (hasTournament && currentTournament is { } current)
        {
            _joinedTournamentData = new JoinedTournamentData { tournamentData = Remote.tournamentData, endTime = current.EndDateUtc };
            SaveData();
        }
    }

    private async Task ClaimEndedTournament()
    {
        if (_joinedTournamentData is not { } saved)
            return;
        // A tournament that resets keeps its id from one period to the next: the saved one is the running one
        // only when its end is the running period's end too.
        if (hasTournament && currentTournament is { } current && saved.tournamentData.id == current.Id && IsSameEnd(saved.endTime, current.EndDateUtc))
            return;
        if (saved.endTime >= Clock.UtcNow || player?.Id is not { } playerId || Adapter is not { } adapter)
            return;
        // The ranks of the period that ended when the saved one did (a reset tournament's current records are the next period's).
        long expiry = new DateTimeOffset(DateTime.SpecifyKind(saved.endTime.ToUniversalTime(), DateTimeKind.Utc)).ToUnixTimeSeconds();
        TournamentRecordList reply = await adapter.ListTournamentRecords(saved.tournamentData.id ?? "", [playerId], expiry, 1, null, false);
        if (reply.OwnerRecords is not { } owners)
            return;
        LeaderboardRecord own = owners.Find(r => r.OwnerId == playerId);
        List<List<CurrencyGroup>>? rewards = saved.tournamentData.rewards;
        if (int.TryParse(own.Rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out int rank) && rank >= 1 && rewards is not null && rewards.Count >= rank)
        {
            // The reward is kept as pending before the tournament is let go: it leaves the saves only once the
            // wallet has it.
            _pendingReward = new PendingTournamentReward { tournamentId = saved.tournamentData.id ?? "", rewards = [.. rewards[rank - 1] ?? []] };
            SavePendingReward(background: false);
            _joinedTournamentData = null;
            SaveData();
            _claimShown = false;
            OfferPendingReward();
        }
    }

    private static bool IsSameEnd(DateTime a, DateTime b) => Math.Abs((a.ToUniversalTime() - b.ToUniversalTime()).TotalSeconds) < 1.0;

    /// <summary>Shows the pending reward in the claim popup (the touch credits it), or credits it at once without one.</summary>
    private void OfferPendingReward()
    {
        if (_pendingReward is not { } pending || _claimShown)
            return;
        _claimShown = true;
        if (leaderBoardRewardClaimPopup)
        {
            leaderBoardRewardClaimPopup!.OpenWithRewards(pending.rewards, _onRewardCredited ??= OnRewardCredited);
            return;
        }
        foreach (CurrencyGroup group in pending.rewards)
            CurrencyManager.EarnCurrency(group);
        OnRewardCredited();
    }

    /// <summary>The wallet holds the reward: its write goes out first, then the pending one is cleared behind it.</summary>
    private void OnRewardCredited()
    {
        _pendingReward = null;
        if (CurrencyManager.Instance is { } wallet && wallet)
            wallet.SaveDataImmediately();
        // The engine's one save writer writes in order: the wallet's file lands before the cleared reward.
        SavePendingReward(background: true);
    }

    private void SavePendingReward(bool background)
    {
        try
        {
            if (background)
                EngineSaves.SaveInBackground(PendingRewardKey, _pendingReward, PendingRewardPath, _onPendingWriteFailed ??= PendingWriteFailed);
            else
                EngineSaves.Save(PendingRewardKey, _pendingReward, PendingRewardPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PendingWriteFailed(e);
        }
    }

    private void PendingWriteFailed(Exception e) =>
        Log.Warning("LeaderBoardController: the pending tournament reward could not be saved: " + e.Message, this);

    private async Task SubmitScoreToServer(int score)
    {
        try
        {
            if (Adapter is not { } adapter)
                return;
            LeaderBoardRemoteSettings remote = Remote;
            if (hasTournament)
                await adapter.SubmitScoreToTournament(remote.tournamentData.id ?? "", score, 0, null);
            else
                await adapter.SubmitScoreToLeaderboard(remote.leaderBoardId ?? "", score, 0, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("LeaderBoardController: a score write failed: " + e.Message, this);
        }
    }

    private async Task FetchUser(ProfileCustomizationData profile)
    {
        try
        {
            if (Adapter is not { } adapter)
                return;
            LeaderBoardRemoteSettings remote = Remote;
            string avatar = profile.ConvertToMetaData();
            // The adapter lets the user's own metadata win over a caller's: the new profile goes into the
            // user's maps themselves, or the first profile ever written would stay for good.
            await adapter.UpdateUser(player?.Username ?? adapter.User?.Username ?? "", profile.profileUIData.displayName, null, OwnMetadata(adapter, MetadataType.Account, avatar));
            await adapter.SubmitScoreToLeaderboard(remote.leaderBoardId ?? "", 0, 1, OwnMetadata(adapter, MetadataType.LeaderboardRecord, avatar));
            if (hasTournament)
            {
                if (!_hasJoinedTournament)
                    await JoinTournament();
                await adapter.SubmitScoreToTournament(remote.tournamentData.id ?? "", 0, 1, OwnMetadata(adapter, MetadataType.TournamentRecord, avatar));
            }
            // The player's record exists now (on a first start it did not before): the screens hear of it.
            await FetchPlayerRecord();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("LeaderBoardController: the profile push failed: " + e.Message, this);
        }
    }

    private static string? AvatarOfAccountText(string? metadata)
    {
        if (string.IsNullOrWhiteSpace(metadata))
            return null;
        try
        {
            return Newtonsoft.Json.Linq.JToken.Parse(metadata) is Newtonsoft.Json.Linq.JObject map && map[AvatarMetadataKey] is { Type: Newtonsoft.Json.Linq.JTokenType.String } value
                ? (string?)value
                : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    private static Dictionary<string, object?> OwnMetadata(INakamaAdapter adapter, MetadataType type, string avatar)
    {
        if (adapter.User is not { } user)
            return new Dictionary<string, object?> { [AvatarMetadataKey] = avatar };
        if (!user.MetadataDict.TryGetValue(type, out Dictionary<string, object?>? own))
            user.MetadataDict[type] = own = [];
        own[AvatarMetadataKey] = avatar;
        return own;
    }

    private static void ResetShared()
    {
        isInit = false;
        player = null;
        playerRecord = null;
        hasTournament = false;
        currentTournament = null;
        isTournamentSettled = false;
        isOffline = false;
    }
}
