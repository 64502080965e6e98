using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>
/// The leaderboard panel: a recycling list of the board's records with the player's own row pinned above
/// the list while it lies above the visible rows, below it while it lies below, and nowhere while it is in
/// view. With no answer from the game server the panel stays open and says it is offline.
/// </summary>
public sealed class LeaderBoardPanel : UIPanel, IListDataSource
{
    public const string OfflineText = "OFFLINE\nThe leaderboard could not be reached.";
    public const string LoadingText = "LOADING...";

    /// <summary>Ranks up to this one start with the list at the top and the player in view.</summary>
    public const int LastMiddleRank = 7;

    public RecyclingListView? list;
    public LeaderBoardCell? topPlayerCell;
    public LeaderBoardCell? bottomPlayerCell;
    public GameObject? panelIndicator;
    public Text? statusText;
    public GameObject? countDownParent;
    public Text? countDownText;
    public Text? headerText;
    public Button? closeButton;
    public Button? infoButton;
    public UIPopup? infoPopUp;
    public Button? infoCloseButton;

    /// <summary>The preview copied once per rewarded rank when a tournament runs; it lives under <see cref="rewardShowerParent"/>.</summary>
    public TournamentRewardUIShower? rewardShowerTemplate;
    public Transform? rewardShowerParent;
    public List<TournamentRewardUIShower> rewardUIShowers = [];

    /// <summary>Marks at the list's edges that more rows lie above or below the visible ones (the pinned rows sit outside the list).</summary>
    public RectTransform? topScrollImage;
    public RectTransform? bottomScrollImage;

    public List<LeaderboardRecord> records = [];

    private static readonly Action<object> LightHaptic = _ => FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);

    private readonly SimpleThrottle _simpleThrottle = new(0.1f);
    private Action? _onHasTournamentSet;
    private Action? _onPlayerRecordUpdated;
    private bool _isAnyRewardBoxOpened;
    private Coroutine? _scroll;
    private PlayerLeaderBoardDirections _direction = PlayerLeaderBoardDirections.Middle;
    private int _playerIndex = -1;
    private int _loads;

    // Where the list stood when the records came in: the pinned row follows the rank until the list moves.
    private float _loadedPosition = float.NaN;

    public PlayerLeaderBoardDirections Direction => _direction;

    /// <summary>True once a load has finished, with or without an answer.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsOffline { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (list)
            list!.dataSource = this;
        closeButton?.onClick.AddListener(Close);
        infoButton?.onClick.AddListener(OnInfoButtonClicked);
        infoCloseButton?.onClick.AddListener(OnInfoCloseButtonClicked);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (list && list!.scrollRect is { } scroll)
            scroll.onValueChanged.AddListener(OnScrolled);
        _onHasTournamentSet ??= OnHasTournamentSet;
        LeaderBoardController.onHasTournamentSet += _onHasTournamentSet;
        LeaderBoardController.onPlayerRecordUpdated += _onPlayerRecordUpdated ??= OnPlayerRecordUpdated;
    }

    protected override void OnDisable()
    {
        if (list && list!.scrollRect is { } scroll)
            scroll.onValueChanged.RemoveListener(OnScrolled);
        if (_onHasTournamentSet is not null)
            LeaderBoardController.onHasTournamentSet -= _onHasTournamentSet;
        LeaderBoardController.onPlayerRecordUpdated -= _onPlayerRecordUpdated;
        KillScroll();
        base.OnDisable();
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        base.Close();
        CloseRewardShowers(false);
    }

    /// <summary>The tournament question is settled: the reward previews are made (once) and the records fetched, not shown.</summary>
    private void OnHasTournamentSet()
    {
        CreateRewardShowers();
        _ = Load();
    }

    /// <summary>
    /// A list loaded before the player's record was on the board (a first start) is loaded again once the record
    /// is there, so the player's row and the pinned rows appear without reopening the panel.
    /// </summary>
    private void OnPlayerRecordUpdated()
    {
        if (!IsLoaded || IsOffline || _playerIndex >= 0)
            return;
        if (LeaderBoardController.playerRecord is not { OwnerId: not null } own || !int.TryParse(own.Rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out int rank) || rank < 1)
            return;
        _ = Load();
    }

    private void CreateRewardShowers()
    {
        if (!LeaderBoardController.hasTournament || rewardShowerTemplate is null || rewardUIShowers.Count > 0)
            return;
        int ranks = LeaderBoardController.TournamentRewards.Count;
        Transform parent = rewardShowerParent ?? transform;
        for (int rank = 1; rank <= ranks; rank++)
        {
            TournamentRewardUIShower shower = Instantiate(rewardShowerTemplate, parent);
            shower.gameObject.SetActive(true);
            shower.Init(rank);
            if (shower.container is { } box)
                box.gameObject.SetActive(false);
            rewardUIShowers.Add(shower);
        }
    }

    /// <summary>Makes the preview of a rank follow its row's reward box (when there is a preview for it).</summary>
    public void HandleRewardSpriteBox(int rank, Transform target)
    {
        if (rank >= 1 && rank <= rewardUIShowers.Count)
            rewardUIShowers[rank - 1].SetFollowerTarget(target);
    }

    /// <summary>A row's reward box: any open preview closes and the one of that rank opens.</summary>
    public void OnRewardBoxClicked(int rank)
    {
        FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
        CloseRewardShowers(false);
        if (rank < 1 || rank > rewardUIShowers.Count)
            return;
        _isAnyRewardBoxOpened = true;
        rewardUIShowers[rank - 1].Open();
    }

    public void CloseRewardShowers(bool instantly)
    {
        if (!_isAnyRewardBoxOpened)
            return;
        foreach (TournamentRewardUIShower shower in rewardUIShowers)
        {
            if (instantly)
                shower.CloseImmediately();
            else
                shower.Close();
        }
        _isAnyRewardBoxOpened = false;
    }

    public void OnInfoButtonClicked()
    {
        FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
        CloseRewardShowers(true);
        infoPopUp?.Open();
    }

    public void OnInfoCloseButtonClicked()
    {
        FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
        infoPopUp?.Close();
    }

    public override void Open()
    {
        if (isOpened)
            return;
        base.Open();
        if (headerText)
            headerText!.text = LeaderBoardController.hasTournament ? "TOURNAMENT" : "LEADERBOARD";
        if (countDownParent)
            countDownParent!.SetActive(LeaderBoardController.hasTournament);
        if (LeaderBoardController.currentTournament is { } tournament && countDownText)
            countDownText!.text = "ENDS IN <color=green>" + (tournament.EndDateUtc - Clock.UtcNow).ToSingleLetterString() + "</color>";
        _ = Load();
    }

    public int GetItemCount() => records.Count;

    public void FillCell(RecyclingCell cell, int index)
    {
        _simpleThrottle.MakeThrottle(this, LightHaptic, this);
        if (cell is LeaderBoardCell row && index >= 0 && index < records.Count)
        {
            row.onPlayerRowClicked ??= ScrollToPlayer;
            row.onRewardBoxClicked ??= OnRewardBoxClicked;
            row.Init(records[index], MaxCellSize);
            if (row.HasRewardBox && row.rewardBoxPos is { } box)
                HandleRewardSpriteBox(row.rank, box);
        }
    }

    /// <summary>Where the pinned row goes for a rank when the list is at the top.</summary>
    public static PlayerLeaderBoardDirections DirectionOf(int rank) =>
        rank <= 1 ? PlayerLeaderBoardDirections.Top : rank <= LastMiddleRank ? PlayerLeaderBoardDirections.Middle : PlayerLeaderBoardDirections.Bottom;

    public void SetPlayerDirection(PlayerLeaderBoardDirections direction)
    {
        _direction = direction;
        if (topPlayerCell)
            topPlayerCell!.gameObject.SetActive(direction == PlayerLeaderBoardDirections.Top && _playerIndex >= 0);
        if (bottomPlayerCell)
            bottomPlayerCell!.gameObject.SetActive(direction == PlayerLeaderBoardDirections.Bottom && _playerIndex >= 0);
        HandleScrollImages();
    }

    /// <summary>The top mark shows once the list has moved down from its top, the bottom one while rows remain below.</summary>
    public void HandleScrollImages()
    {
        float position = 0f, rest = 0f;
        if (list && list!.scrollRect is { } scroll)
        {
            float view = scroll.viewport is not null ? scroll.viewport.rect.height : scroll.rectTransform.rect.height;
            position = list.ScrollPosition;
            rest = records.Count * list.cellHeight - view - position;
        }
        if (topScrollImage)
            topScrollImage!.gameObject.SetActive(position >= 15f);
        if (bottomScrollImage)
            bottomScrollImage!.gameObject.SetActive(rest >= 15f);
    }

    /// <summary>The player's row button: an animated scroll to the player's rank (capped at the list's size).</summary>
    public void ScrollToPlayer()
    {
        if (_playerIndex >= 0)
            Scroll(_playerIndex + 1);
    }

    /// <summary>True while an animated scroll runs.</summary>
    public bool IsScrolling => _scroll is not null;

    /// <summary>
    /// Scrolls the list so the row of <paramref name="rankIndex"/> (1 for the first row) comes to the top, or
    /// as near as the list's end allows, in 0.35 s to 1 s by the distance; ignored while a scroll runs.
    /// </summary>
    public void Scroll(int rankIndex)
    {
        if (_scroll is not null || !list || records.Count == 0)
            return;
        FeedbackManager.Instance?.GenerateHaptic(HapticType.SoftImpact);
        CloseRewardShowers(true);
        _loadedPosition = float.NaN;
        _scroll = StartCoroutine(ScrollRoutine(rankIndex));
    }

    /// <summary>Stops a running scroll where it stands (a press on the list does the same).</summary>
    public void KillScroll()
    {
        if (_scroll is null)
            return;
        StopCoroutine(_scroll);
        _scroll = null;
    }

    /// <summary>Seconds of a scroll over <paramref name="rows"/> rows of a list of <paramref name="cellCount"/>: 1 row 0.35 s, the whole list 1 s.</summary>
    public static float ScrollSeconds(int rows, int cellCount) =>
        Math.Clamp(cellCount <= 1 ? 0.35f : 0.35f + (Math.Abs(rows) - 1f) * (1f - 0.35f) / (cellCount - 1f), 0.05f, 1f);

    private System.Collections.IEnumerator ScrollRoutine(int rankIndex)
    {
        RecyclingListView view = list!;
        float height = view.cellHeight;
        float start = view.ScrollPosition;
        // Near the end the list's last page: as far as the list itself scrolls.
        float viewHeight = view.scrollRect is { } scroll ? (scroll.viewport is not null ? scroll.viewport.rect.height : scroll.rectTransform.rect.height) : 0f;
        float end = Math.Clamp((rankIndex - 1) * height, 0f, Math.Max(0f, records.Count * height - viewHeight));
        int currentTop = (int)MathF.Floor(start / Math.Max(1f, height)) + 1;
        float seconds = ScrollSeconds(rankIndex - currentTop, records.Count);
        float t = 0f;
        while (t < seconds)
        {
            t += Time.unscaledDeltaTime;
            view.ScrollPosition = start + (end - start) * Math.Clamp(t / seconds, 0f, 1f);
            OnScrolled(default);
            yield return null;
        }
        view.ScrollPosition = end;
        OnScrolled(default);
        _scroll = null;
    }

    private static int MaxCellSize =>
        RemoteManager.Instance is { } remote && remote.KorvathRemoteConfig is { } config ? config.leaderBoardRemoteSettings.maxCellSize : 0;

    private async Task Load()
    {
        int load = ++_loads;
        IsLoaded = false;
        if (panelIndicator)
            panelIndicator!.SetActive(true);
        SetStatus(LoadingText);
        List<LeaderboardRecord>? got = null;
        List<LeaderboardRecord>? owners = null;
        if (LeaderBoardController.Instance is { } controller)
        {
            try
            {
                if (LeaderBoardController.hasTournament)
                {
                    TournamentRecordList reply = await controller.GetTournamentRecords();
                    (got, owners) = (reply.Records, reply.OwnerRecords);
                }
                else
                {
                    LeaderboardRecordList reply = await controller.GetLeaderBoardRecords();
                    (got, owners) = (reply.Records, reply.OwnerRecords);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("LeaderBoardPanel: the records could not be fetched: " + e.Message, this);
            }
        }
        if (load != _loads || !this)
            return;
        if (panelIndicator)
            panelIndicator!.SetActive(false);
        IsLoaded = true;
        if (got is null || owners is null)
        {
            // No answer: the list stays empty and the panel says so.
            IsOffline = true;
            LeaderBoardController.ReportReachable(false);
            records = [];
            _playerIndex = -1;
            list?.Reload();
            SetPlayerDirection(PlayerLeaderBoardDirections.Middle);
            SetStatus(OfflineText);
            return;
        }
        IsOffline = false;
        LeaderBoardController.ReportReachable(true);
        SetStatus("");
        records = [.. got];
        LeaderboardRecord own = owners.Count > 0 ? owners[0] : new LeaderboardRecord();
        LeaderBoardController.playerRecord = own;
        int rank = int.TryParse(own.Rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : 0;
        _playerIndex = records.FindIndex(x => x.OwnerId == own.OwnerId && own.OwnerId is not null);
        if (_playerIndex < 0 && own.OwnerId is not null && rank > 0)
        {
            records.Add(own);
            _playerIndex = records.Count - 1;
        }
        topPlayerCell?.Init(own, MaxCellSize);
        bottomPlayerCell?.Init(own, MaxCellSize);
        if (list)
        {
            list!.Reload();
            list.ScrollToIndex(0);
        }
        SetPlayerDirection(rank > 0 ? DirectionOf(rank) : PlayerLeaderBoardDirections.Middle);
        _loadedPosition = list ? list!.ScrollPosition : 0f;
    }

    private void OnScrolled(Vector2 _)
    {
        HandleScrollImages();
        if (!list || _playerIndex < 0 || list!.scrollRect is not { } scroll)
            return;
        float height = list.cellHeight;
        float view = scroll.viewport is not null ? scroll.viewport.rect.height : scroll.rectTransform.rect.height;
        if (height <= 0f || view <= 0f)
            return;
        float top = list.ScrollPosition;
        if (MathF.Abs(top - _loadedPosition) < 0.5f)
            return;
        _loadedPosition = float.NaN;
        float rowTop = _playerIndex * height;
        if (rowTop + height <= top + 0.5f)
            SetPlayerDirection(PlayerLeaderBoardDirections.Top);
        else if (rowTop >= top + view - 0.5f)
            SetPlayerDirection(PlayerLeaderBoardDirections.Bottom);
        else
            SetPlayerDirection(PlayerLeaderBoardDirections.Middle);
    }

    private void SetStatus(string text)
    {
        if (!statusText)
            return;
        statusText!.text = text;
        statusText.gameObject.SetActive(text.Length > 0);
    }
}
