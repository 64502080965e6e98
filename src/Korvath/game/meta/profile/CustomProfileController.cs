using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.Profile;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>
/// Owns the player's public profile (display name, avatar icon, frame): keeps it in the save store, hands
/// out the sprites that draw it, announces every change and pushes it to the game server through the
/// leaderboard controller. A device without a saved profile takes the one on the server account: when the
/// leaderboard is not initialised yet at creation, the server's profile is read once it is, before anything
/// is pushed, so a first start on a new device never overwrites an older profile on the account.
/// </summary>
public sealed class CustomProfileController : Singleton<CustomProfileController>, ISaveData
{
    public const string Key = "player_profile";

    /// <summary>Preference set once the account's profile has been read on this device.</summary>
    public const string ServerReadKey = "player_profile_server_read";

    /// <summary>Sprite names per icon and frame; a type missing here draws no sprite.</summary>
    public List<(AvatarIconTypes type, string sprite)> iconTypeMatchers = [];
    public List<(AvatarFrameTypes type, string sprite)> frameTypeMatchers = [];

    private readonly Dictionary<AvatarIconTypes, string> _avatarIconMap = [];
    private readonly Dictionary<AvatarFrameTypes, string> _avatarFrameMap = [];
    private ProfileCustomizationData _playerProfile = new(ProfileUIData.Default);
    private ProfileElements _profileElements = new();
    private bool _leaderBoardInitFunctionSubscribed;

    // The stored profile was there but could not be read at the start: nothing is written over it this run.
    private bool _storeLocked;

    // True until the server account's profile has been looked at on this device (kept across runs, so a
    // first run that never reached the server does not make its default the profile that wins later).
    private bool _serverReadPending;

    /// <summary>Raised after every change with the profile as drawn.</summary>
    public static event Action<ProfileElements>? onProfileUpdated;

    [StaticReset]
    private static void ResetStatics()
    {
        onProfileUpdated = null;
    }

    public static string FilePath => SaveFolder.AppendFilePath(Key);

    public string DataKey => Key;

    public ProfileCustomizationData GetProfile() => _playerProfile;

    public ProfileElements GetProfileElements() => _profileElements;

    public static string? GetProfileIconSprite(AvatarIconTypes type) =>
        Instance is { } controller && controller._avatarIconMap.TryGetValue(type, out string? sprite) ? sprite : null;

    public static string? GetProfileFrameSprite(AvatarFrameTypes type) =>
        Instance is { } controller && controller._avatarFrameMap.TryGetValue(type, out string? sprite) ? sprite : null;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        _playerProfile = new ProfileCustomizationData(ProfileUIData.Default);
        _profileElements = Elements(_playerProfile.profileUIData);
        RebuildSpriteMaps();
        LoadData();
        ProfileUIData chosen = _playerProfile.profileUIData;
        UpdateProfile(chosen.displayName, chosen.iconType, chosen.frameType);
    }

    /// <summary>Maps every icon and frame to its sprite from the matcher lists (the first entry of a type wins).</summary>
    public void RebuildSpriteMaps()
    {
        _avatarIconMap.Clear();
        _avatarFrameMap.Clear();
        foreach (var (type, sprite) in frameTypeMatchers)
            _avatarFrameMap.TryAdd(type, sprite);
        foreach (var (type, sprite) in iconTypeMatchers)
            _avatarIconMap.TryAdd(type, sprite);
    }

    protected override void OnDestroy()
    {
        if (_leaderBoardInitFunctionSubscribed)
            LeaderBoardController.onInit -= OnLeaderBoardInit;
        _leaderBoardInitFunctionSubscribed = false;
    }

    public void LoadData()
    {
        _storeLocked = false;
        try
        {
            if (EngineSaves.KeyExists(Key, FilePath))
            {
                ProfileCustomizationData? stored = EngineSaves.Load<ProfileCustomizationData?>(Key, FilePath, null);
                if (stored is not null)
                {
                    stored.profileUIData.displayName = ProfileUIData.CleanName(stored.profileUIData.displayName) ?? ProfileUIData.DefaultName;
                    if (!Enum.IsDefined(stored.profileUIData.iconType))
                        stored.profileUIData.iconType = AvatarIconTypes.Default;
                    if (!Enum.IsDefined(stored.profileUIData.frameType))
                        stored.profileUIData.frameType = AvatarFrameTypes.Default;
                    _playerProfile = stored;
                    _serverReadPending = Preferences.GetInt(ServerReadKey) != 1;
                    if (_serverReadPending && LeaderBoardController.isInit && LeaderBoardController.Instance is { } ready)
                        ReadServerProfile(ready);
                    return;
                }
            }
        }
        catch (Exception e) when (e is SaveFileException { Unreadable: true } or IOException or UnauthorizedAccessException)
        {
            // There but not readable now: the player's profile is unknown, so this run never writes over it.
            _storeLocked = true;
            Log.Warning("CustomProfileController: the saved profile cannot be read now (" + e.Message + "); the file is left as it is and the default holds for this run.", this);
        }
        catch (Exception e) when (e is SaveFileException or Newtonsoft.Json.JsonException or InvalidOperationException or InvalidCastException)
        {
            Log.Warning("CustomProfileController: the saved profile is damaged (" + e.Message + "); the default holds.", this);
        }
        _serverReadPending = true;
        if (LeaderBoardController.isInit && LeaderBoardController.Instance is { } board)
            ReadServerProfile(board);
    }

    public void SaveData()
    {
        if (_storeLocked)
            return;
        try
        {
            EngineSaves.Save(Key, _playerProfile, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("CustomProfileController: the profile could not be saved: " + e.Message, this);
        }
    }

    /// <summary>
    /// Changes the profile: a name that is empty after cleaning, and an absent icon or frame, leave that part
    /// unchanged. Saves, announces and pushes the profile.
    /// </summary>
    public void UpdateProfile(string? name, AvatarIconTypes? icon = null, AvatarFrameTypes? frame = null)
    {
        ProfileUIData data = _playerProfile.profileUIData;
        if (ProfileUIData.CleanName(name) is { } clean)
            data.displayName = clean;
        if (icon is { } i && Enum.IsDefined(i))
            data.iconType = i;
        if (frame is { } f && Enum.IsDefined(f))
            data.frameType = f;
        _playerProfile.profileUIData = data;
        SaveData();
        _profileElements = Elements(data);
        onProfileUpdated?.Invoke(Elements(data));
        Push();
    }

    private void Push()
    {
        if (LeaderBoardController.isInit && LeaderBoardController.Instance is { } board)
        {
            if (_serverReadPending)
                ReadServerProfile(board);
            board.SetProfileRecord(_playerProfile);
            return;
        }
        if (_leaderBoardInitFunctionSubscribed)
            return;
        _leaderBoardInitFunctionSubscribed = true;
        LeaderBoardController.onInit += OnLeaderBoardInit;
    }

    private void OnLeaderBoardInit()
    {
        LeaderBoardController.onInit -= OnLeaderBoardInit;
        _leaderBoardInitFunctionSubscribed = false;
        if (LeaderBoardController.Instance is not { } board)
            return;
        if (_serverReadPending && ReadServerProfile(board))
        {
            // The account held an older profile: it is the player's, saved here and announced.
            ProfileUIData adopted = _playerProfile.profileUIData;
            UpdateProfile(adopted.displayName, adopted.iconType, adopted.frameType);
            return;
        }
        board.SetProfileRecord(_playerProfile);
    }

    /// <summary>Takes the account's profile when it names someone; true when it did. Either way the account has been looked at.</summary>
    private bool ReadServerProfile(LeaderBoardController board)
    {
        if (!board.TryGetPlayerInfo(out ProfileCustomizationData server))
            return false;
        _serverReadPending = false;
        Preferences.SetInt(ServerReadKey, 1);
        Preferences.Save();
        // Only a profile nobody has touched on this device gives way to the account's.
        ProfileUIData local = _playerProfile.profileUIData;
        ProfileUIData fresh = ProfileUIData.Default;
        bool untouched = local.displayName == fresh.displayName && local.iconType == fresh.iconType && local.frameType == fresh.frameType;
        bool named = server.profileUIData.displayName is not null || server.profileUIData.iconType != fresh.iconType || server.profileUIData.frameType != fresh.frameType;
        if (!named || !untouched)
            return false;
        Adopt(server.profileUIData);
        return true;
    }

    private void Adopt(ProfileUIData server)
    {
        ProfileUIData data = _playerProfile.profileUIData;
        if (server.displayName is { } name)
            data.displayName = name;
        data.iconType = server.iconType;
        data.frameType = server.frameType;
        _playerProfile.profileUIData = data;
    }

    private static ProfileElements Elements(ProfileUIData data) => new()
    {
        name = data.displayName,
        icon = GetProfileIconSprite(data.iconType),
        frame = GetProfileFrameSprite(data.frameType),
    };
}
