using System.Globalization;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using BrevantSDK.Samples.Scripts.Nakama.Avatar;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>
/// The game-server sample screen: the player panel and four tabs (leaderboards, tournaments, avatars,
/// notifications). A list loads on its tab's first opening, the avatars on every opening. While the SDK is
/// still logging in the screen says so and goes online when the login ends; without a game server it says
/// it is offline and leaves its lists empty.
/// </summary>
public class NakamaExample : Behaviour
{
    public const string SceneName = "NakamaScene";
    public const string OnlineText = "online";
    public const string OfflineText = "offline";
    public const string ConnectingText = "connecting...";

    /// <summary>How long the screen waits for a login that has not ended (an adapter never started, say).</summary>
    public const float LoginWaitSeconds = 30f;

    public GameObject? leaderboardContainer;
    public GameObject? tournamentContainer;
    public Button? btnLeaderboard;
    public Button? btnTournament;
    public Button? btnAvatar;
    public Button? btnNotification;
    public LeaderboardScroller? scrollerLeaderboards;
    public TournamentScroller? scrollerTournaments;
    public NotificationScroller? scrollerNotifications;
    public AvatarScroller? scrollerAvatar;
    public PlayerInfo? playerInfo;
    public Text? statusText;

    private Action<Notification>? _onNotification;
    private INakamaAdapter? _subscribed;
    private bool _waitingForServer;
    private float _waitedSeconds;

    /// <summary>The last tab load (for callers that wait on it).</summary>
    public Task LastLoad { get; private set; } = Task.CompletedTask;

    /// <summary>The adapter when it is registered, logged in and has its player.</summary>
    public static INakamaAdapter? ReadyAdapter => Brevant.NakamaAdapter is { IsInitialized: true, User: not null } adapter ? adapter : null;

    protected override void Awake()
    {
        Bind(btnLeaderboard);
        Bind(btnTournament);
        Bind(btnAvatar);
        Bind(btnNotification);
    }

    protected override void OnEnable()
    {
        var adapter = Brevant.NakamaAdapter;
        if (adapter is null)
            return;
        _onNotification ??= OnReceivedNotification;
        adapter.OnReceivedNotification += _onNotification;
        _subscribed = adapter;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null && _onNotification is not null)
            _subscribed.OnReceivedNotification -= _onNotification;
        _subscribed = null;
    }

    protected override void Start()
    {
        if (ReadyAdapter is not null)
            GoOnline();
        else
        {
            if (playerInfo != null)
                playerInfo.ShowOffline();
            // The SDK may still be logging in (the screen started on its own): wait for it.
            _waitingForServer = Brevant.NakamaAdapter is { IsFinishedInitialization: false };
            SampleText.Set(statusText, _waitingForServer ? ConnectingText : OfflineText);
        }
        if (tournamentContainer != null)
            tournamentContainer.SetActive(false);
        if (scrollerNotifications != null)
            scrollerNotifications.gameObject.SetActive(false);
        if (btnLeaderboard != null)
            btnLeaderboard.onClick.Invoke();
    }

    protected override void Update()
    {
        if (!_waitingForServer)
            return;
        if (ReadyAdapter is not null)
        {
            _waitingForServer = false;
            GoOnline();
            // The tab that opened while offline loads now.
            if (btnLeaderboard != null && leaderboardContainer != null && leaderboardContainer.activeSelf)
                btnLeaderboard.onClick.Invoke();
            return;
        }
        _waitedSeconds += Time.unscaledDeltaTime;
        if (Brevant.NakamaAdapter is not { IsFinishedInitialization: false } || _waitedSeconds > LoginWaitSeconds)
        {
            _waitingForServer = false;
            SampleText.Set(statusText, OfflineText);
        }
    }

    /// <summary>True while the screen waits for the adapter to finish logging in.</summary>
    public bool IsWaitingForServer => _waitingForServer;

    private void GoOnline()
    {
        if (ReadyAdapter?.User is not { } user)
            return;
        BrevantLogger.Log("Nakama user id: " + user.Id);
        BrevantLogger.Log("Nakama username: " + user.Username);
        if (playerInfo != null)
            playerInfo.Setup(user);
        SampleText.Set(statusText, OnlineText);
    }

    private void Bind(Button? button)
    {
        if (button != null)
            button.onClick.AddListener(() => OnButtonClick(button));
    }

    /// <summary>Shows the pressed tab's body and loads its list (once; the avatars every time).</summary>
    public void OnButtonClick(Button button)
    {
        bool leaderboards = button == btnLeaderboard, tournaments = button == btnTournament;
        bool avatars = button == btnAvatar, notifications = button == btnNotification;
        Show(leaderboardContainer, leaderboards);
        Show(tournamentContainer, tournaments);
        Show(scrollerAvatar, avatars);
        Show(scrollerNotifications, notifications);
        LastLoad = Load(leaderboards, tournaments, avatars, notifications);
    }

    private async Task Load(bool leaderboards, bool tournaments, bool avatars, bool notifications)
    {
        if (ReadyAdapter is not { } adapter)
            return;
        try
        {
            if (leaderboards && scrollerLeaderboards != null && scrollerLeaderboards.State == ScrollerViewState.None)
                await scrollerLeaderboards.GetLeaderboards();
            else if (tournaments && scrollerTournaments != null && scrollerTournaments.State == ScrollerViewState.None)
                await scrollerTournaments.GetTournaments();
            else if (avatars && scrollerAvatar != null)
                await scrollerAvatar.FetchAvatars(adapter.User?.AvatarUrl, OnAvatarSelected);
            else if (notifications && scrollerNotifications != null && scrollerNotifications.State == ScrollerViewState.None)
                await scrollerNotifications.ListNotifications();
        }
        catch (Exception e)
        {
            Log.Exception("NakamaExample: a list could not be loaded.", e);
        }
    }

    private void OnAvatarSelected(AvatarViewModel model)
    {
        if (playerInfo != null)
            playerInfo.SetAvatar(model.Url);
    }

    public async void OnGetLeaderboardsClick() => await Guard(scrollerLeaderboards is { } s ? s.GetLeaderboards : null);

    public async void OnGetTournamentsClick() => await Guard(scrollerTournaments is { } s ? s.GetTournaments : null);

    public async void OnGetNotificationsClick() => await Guard(scrollerNotifications is { } s ? s.ListNotifications : null);

    public void OnGoBackClick() => SceneManager.UnloadSceneAsync(SceneName);

    /// <summary>Socket notifications: an earned reward with a numeric prize is logged.</summary>
    public void OnReceivedNotification(Notification notification)
    {
        if (notification.Code != NotificationCode.EarnedReward || notification.ContentDict is not { } content)
            return;
        if (content.TryGetValue("prize", out object? prize) && prize is not null
            && int.TryParse(Convert.ToString(prize, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins))
            BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "User earned prize {0} coins.", coins));
    }

    private static async Task Guard(Func<Task<bool>>? load)
    {
        if (load is null || ReadyAdapter is null)
            return;
        try
        {
            await load();
        }
        catch (Exception e)
        {
            Log.Exception("NakamaExample: a list could not be loaded.", e);
        }
    }

    private static void Show(Component? part, bool on)
    {
        if (part != null)
            part.gameObject.SetActive(on);
    }

    private static void Show(GameObject? part, bool on)
    {
        if (part != null)
            part.SetActive(on);
    }
}
