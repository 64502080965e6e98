using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Runs the shooting range ("polygon"): opening on the range zone (first-person camera, reduced HUD, start
/// screen), the intro countdown and the timed level against a kill goal, success and fail panels, and closing,
/// which pops the visit's earnings as world currency. It keeps the counters of one visit; nothing of it is
/// saved but the gun to give back after a restart inside the range.
/// </summary>
public class ShootingRangeManager : Singleton<ShootingRangeManager>
{
    /// <summary>Seconds (real time) of the blend to and from the first-person camera.</summary>
    public const float CameraBlendSeconds = 1.35f;

    /// <summary>Seconds (real time) between a level's end and its result panel.</summary>
    public const float PanelDelaySeconds = 1f;

    /// <summary>At most this many pieces are popped when leaving.</summary>
    public const int MaxPayoutPieces = 30;

    /// <summary>The ranged weapon to give back when the game ended inside the range.</summary>
    public const string OldWeaponKey = "polygonOldWeapon";

    /// <summary>True when the range opens, false when it closes.</summary>
    public static event Action<bool>? onRangeEnter;

    /// <summary>A level ended (success or failure); the dummies stop.</summary>
    public static event Action? onStepOver;

    public DummySlotController? dummySlotController;
    public ShootingRangeUiController? shootingRangeUiController;
    public ShootingRange? shootingRange;
    public ShootingRangeOnBoarding? shootingRangeOnBoarding;
    public CameraEdgeRotator? cameraEdgeRotator;
    public CurrencyItem? currencyItem;
    public LootPopper? lootPopper;

    private DummyLevel? _currentDummyLevel;
    private int _currentLevelIndex;
    private int _killCount;
    private int _hsCount;
    private int _earnedFromKill;
    private int _earnedFromHs;
    private int _totalEarned;
    private int _visitKills;
    private WeaponTypes _oldWeapon = WeaponTypes.Pistol;
    private bool _isAimOnDummy;
    private bool _isRangeStarted;
    private bool _isOpen;
    private bool _isPlaying;
    private readonly List<DummyBrain> _activeDummies = [];
    private Action? _onIntroFinished;
    private Action? _onTimeUp;

    private static ShootingRangeManager? _current;

    [StaticReset]
    private static void ResetStatics()
    {
        onRangeEnter = null;
        onStepOver = null;
        _current = null;
    }

    /// <summary>The range of the loaded level, or null (never creates one).</summary>
    public static ShootingRangeManager? Current => _current ? _current : null;

    public int CurrentLevelIndex => _currentLevelIndex;
    public int KillCount => _killCount;
    public int HsCount => _hsCount;
    public int EarnedFromKill => _earnedFromKill;
    public int EarnedFromHs => _earnedFromHs;
    public int TotalEarned => _totalEarned;
    public int VisitKills => _visitKills;
    public bool IsOpen => _isOpen;
    public bool IsRangeStarted => _isRangeStarted;
    public bool IsPlaying => _isPlaying;
    public DummyLevel? CurrentDummyLevel => _currentDummyLevel;

    private InGameShootingRangeUiController? InGame =>
        shootingRangeUiController && shootingRangeUiController!.inGameShootingRangeUiController is { } ui && ui ? ui : null;

    private static Player? ThePlayer => MiniGameManager.Instance is { } hub && hub && hub.playerRef ? hub.playerRef : null;

    private static ShootingController? Shooter => ThePlayer is { } p && p.GetComponent<ShootingController>() is { } s && s ? s : null;

    protected override void Awake()
    {
        base.Awake();
        if (!_current)
            _current = this;
    }

    protected override void Start()
    {
        if (WeaponChanger.LastRanged == WeaponTypes.PolygonPistol)
            GiveOldWeaponBackAfterRestart();
        if (InGame is { } ui)
        {
            if (ui.introCountDown)
                ui.introCountDown!.Subscribe(_onIntroFinished ??= OnStartCountDownFinished);
            if (ui.countDown)
                ui.countDown!.SubscribeCountDownFinished(_onTimeUp ??= OnRangeFailed);
        }
    }

    protected override void OnDestroy()
    {
        if (InGame is { } ui)
        {
            if (ui.introCountDown && _onIntroFinished is not null)
                ui.introCountDown!.UnSubscribe(_onIntroFinished);
            if (ui.countDown && _onTimeUp is not null)
                ui.countDown!.UnSubscribeCountDownFinished(_onTimeUp);
        }
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    // The game ended inside the range: the range pistol goes back for the gun held before it.
    private void GiveOldWeaponBackAfterRestart()
    {
        var stored = (WeaponTypes)Preferences.GetInt(OldWeaponKey, (int)WeaponTypes.Pistol);
        WeaponChanger? changer = ThePlayer is { } p && p.weaponChanger ? p.weaponChanger : null;
        _oldWeapon = stored != WeaponTypes.PolygonPistol && !WeaponKinds.IsWeaponMelee(stored) && changer is not null && changer.Has(stored)
            ? stored
            : WeaponTypes.Pistol;
        if (changer is not null)
            changer.ChangeWeapon(_oldWeapon);
    }

    /// <summary>The player completed the range zone: first-person camera, reduced HUD, then the start screen.</summary>
    public void OpenRange()
    {
        if (_isOpen)
            return;
        _isOpen = true;
        onRangeEnter?.Invoke(true);
        if (GameManager.Instance is { } game && game)
            game.IsInShootingRange = true;
        SetStaticElements(true);
        if (GameUIManager.Instance is { } hud && hud)
            hud.SetSettingsButtonForPolygon(true);
        CoroutineExecuter.InvokeDelayed(this, CameraBlendSeconds, () =>
        {
            if (!_isOpen)
                return;
            InGame?.SetButtonPart(true);
            StartRange();
        });
    }

    // Camera, joystick, HUD parts and the edge rotator for opening (true) or closing (false).
    private void SetStaticElements(bool opening)
    {
        if (CameraManager.Instance is { } cameras && cameras)
            cameras.SetActivateFpsCamera(opening, CameraBlendSeconds);
        if (InputManager.Instance is { } input && input)
            input.SetJoystickActive(!opening);
        if (GameUIManager.Instance is { } hud && hud)
        {
            hud.SetActiveWithFadePart(UIPartTypes.Currencies, !opening);
            hud.SetActiveWithFadePart(UIPartTypes.LevelBar, !opening);
            hud.SetActiveWithFadePart(UIPartTypes.ScreenButtons, !opening);
        }
        if (cameraEdgeRotator)
        {
            cameraEdgeRotator!.enabled = opening;
            if (!opening)
                cameraEdgeRotator.canRotate = false;
        }
    }

    // Prepares the level of the current index: texts, zeroed counters, the timer and an empty kill bar.
    private void StartRange()
    {
        InGameShootingRangeUiController? ui = InGame;
        ui?.SetBlackOut(true);
        ui?.SetLevelText(_currentLevelIndex);
        ResetChapterStats();
        _currentDummyLevel = dummySlotController ? dummySlotController!.GetLevel(_currentLevelIndex) : null;
        if (_currentDummyLevel is null)
        {
            Log.Error("ShootingRange: the level list is empty; there is nothing to play.", this);
            return;
        }
        if (ui is null)
            return;
        if (ui.countDown)
            ui.countDown!.SetCountDownText(_currentDummyLevel.timeToComplete);
        ui.Open();
        ui.SetKillCountText(0, _currentDummyLevel.dummyKillCountToComplete, false);
    }

    /// <summary>The start button: the range pistol comes out and the intro countdown opens.</summary>
    public void OnInGameStartButtonTapped()
    {
        if (!_isOpen || _isRangeStarted || _currentDummyLevel is null)
            return;
        _isRangeStarted = true;
        WeaponTypes last = WeaponChanger.LastRanged;
        _oldWeapon = last == WeaponTypes.PolygonPistol ? WeaponTypes.Pistol : last;
        Preferences.SetInt(OldWeaponKey, (int)_oldWeapon);
        Preferences.Save();
        if (shootingRange)
            shootingRange!.HandleGlockModel(false);
        if (ThePlayer is { } player && player.weaponChanger)
            player.weaponChanger!.ChangeWeapon(WeaponTypes.PolygonPistol);
        Shooter?.HandleCharacterShootingState(true);
        InGame?.SetCountDown();
        InGame?.SetButtonPart(false);
    }

    /// <summary>The exit button: leaves from the start screen, fails a running level, does nothing during the intro.</summary>
    public void OnInGameExitButtonTapped()
    {
        if (!_isOpen)
            return;
        InGameShootingRangeUiController? ui = InGame;
        if (ui is not null && ui.introCountDown && ui.introCountDown!.IsOpened)
            return;
        if (!_isRangeStarted)
        {
            ui?.Close();
            CloseRange();
            return;
        }
        if (_isPlaying)
            OnRangeFailed();
    }

    private void OnStartCountDownFinished()
    {
        if (!_isOpen || _currentDummyLevel is null)
            return;
        if (MusicManager.Instance is { } music && music)
        {
            music.SetVolumeSmoothly(1f);
            music.PlayMusic(MusicTypes.ShootingRange);
        }
        AnalyticsManager.Instance?.SendPolygonEvent(_currentLevelIndex + 1, BasicEventType.Show);
        if (cameraEdgeRotator)
            cameraEdgeRotator!.canRotate = true;
        InGame?.SetCross(true);
        InGame?.SetBlackOut(false);
        Shooter?.HandleClockCompleteState(true);
        _isPlaying = true;
        if (InGame is { } ui && ui.countDown)
            ui.countDown!.StartCounter(_currentDummyLevel.timeToComplete);
        if (dummySlotController)
        {
            dummySlotController!.Init(_currentDummyLevel);
            dummySlotController.GetActiveDummies(_currentDummyLevel, _activeDummies);
        }
        if (shootingRangeUiController && shootingRangeUiController!.shootingRangeIndicatorController is { } arrows && arrows)
            arrows.OnLevelStarted(_activeDummies);
        if (shootingRangeOnBoarding)
            shootingRangeOnBoarding!.OnLevelStart();
    }

    /// <summary>Adds <paramref name="value"/> to the level's kill or head-shot earnings (only while a level runs).</summary>
    public void IncreaseEarning(int value, bool isHs)
    {
        if (!_isPlaying)
            return;
        if (isHs)
            _earnedFromHs += value;
        else
            _earnedFromKill += value;
    }

    /// <summary>A dummy was destroyed: the kill is counted and the goal checked.</summary>
    public void OnDummyKilled()
    {
        if (!_isPlaying || _currentDummyLevel is null)
            return;
        _killCount++;
        _visitKills++;
        int goal = _currentDummyLevel.dummyKillCountToComplete;
        InGame?.SetKillCountText(_killCount, goal, true);
        if (_killCount >= goal)
            LevelSucceeded();
    }

    /// <summary>A head shot landed at <paramref name="position"/>: the text shows there and it is counted.</summary>
    public void OnHsDamaged(Vector3 position)
    {
        if (!_isPlaying)
            return;
        if (shootingRangeUiController)
            shootingRangeUiController!.ShowHsText(position);
        _hsCount++;
    }

    /// <summary>A bullet hit a dummy: the crosshair's hit marker plays.</summary>
    public void OnDummyHitted() => InGame?.HitCross();

    /// <summary>The crosshair ray is on a hittable dummy; a change moves the hints on and colours the crosshair.</summary>
    public bool IsAimOnDummy
    {
        get => _isAimOnDummy;
        set
        {
            if (_isAimOnDummy == value)
                return;
            _isAimOnDummy = value;
            if (shootingRangeOnBoarding)
            {
                if (value)
                    shootingRangeOnBoarding!.OnEnemyAim();
                else
                    shootingRangeOnBoarding!.OnEnemyUnAim();
            }
            if (InGame is { } ui && ui.crossHair is { } cross)
                cross.SetGreenColor(value);
        }
    }

    // Both outcomes: hints done, arrows off, combo back to 0, crosshair held, camera back, shooting off, dummies down.
    private void OnStepOver()
    {
        _isPlaying = false;
        if (shootingRangeOnBoarding)
            shootingRangeOnBoarding!.FinishTutorial();
        if (shootingRangeUiController && shootingRangeUiController!.shootingRangeIndicatorController is { } arrows && arrows)
            arrows.OnLevelFinished();
        if (GameUIManager.Instance is { } hud && hud)
            hud.SetActiveWithFadePart(UIPartTypes.Settings, false);
        if (ShootingRangeComboManager.Current is { } combo)
            combo.ResetCombo();
        if (InGame is { } ui && ui.crossHair is { } cross && cross.crosshairMovementController)
            cross.crosshairMovementController!.canMove = false;
        if (cameraEdgeRotator)
        {
            cameraEdgeRotator!.canRotate = false;
            cameraEdgeRotator.Reset();
        }
        Shooter?.HandleClockCompleteState(false);
        IsAimOnDummy = false;
        onStepOver?.Invoke();
        if (InGame is { } level && level.countDown)
            level.countDown!.StopCounter();
        if (MusicManager.Instance is { } music && music)
            music.SetVolumeSmoothly(0.5f);
        _Game.Scripts.Scripts_Korvath.Managers.AdsManager.HideBannerAd();
    }

    private void LevelSucceeded()
    {
        OnStepOver();
        CoroutineExecuter.InvokeDelayed(this, PanelDelaySeconds, () =>
        {
            _currentLevelIndex++;
            AnalyticsManager.Instance?.SendPolygonEvent(_currentLevelIndex, BasicEventType.Complete);
            InGame?.SetCross(false);
            InGame?.Close();
            ShowPanel(shootingRangeUiController ? shootingRangeUiController!.successPanelController : null);
        });
    }

    /// <summary>The timer ran out or the player gave up: the level earns nothing and the fail panel follows.</summary>
    public void OnRangeFailed()
    {
        if (!_isPlaying)
            return;
        OnStepOver();
        ResetChapterStats();
        AnalyticsManager.Instance?.SendPolygonEvent(_currentLevelIndex + 1, BasicEventType.Fail);
        InGame?.SetCross(false);
        InGame?.Close();
        CoroutineExecuter.InvokeDelayed(this, PanelDelaySeconds, () =>
            ShowPanel(shootingRangeUiController ? shootingRangeUiController!.failPanelController : null));
    }

    // Opens a result panel with the level's summary and counts its earnings into the visit's total.
    private void ShowPanel(StepPanelController? panel)
    {
        int previous = _totalEarned;
        int total = previous + _earnedFromKill + _earnedFromHs;
        _totalEarned = total;
        if (!panel)
            return;
        panel!.Open();
        panel.InitSummary(_killCount, _hsCount);
        panel.AnimateEarnings(_earnedFromKill, _earnedFromHs, previous, total);
    }

    /// <summary>Next level or try again: the same or next level is prepared and its intro countdown opens at once.</summary>
    public void StartRangeByButtons()
    {
        if (!_isOpen)
            return;
        if (GameUIManager.Instance is { } hud && hud)
            hud.SetActiveWithFadePart(UIPartTypes.Settings, true);
        InGame?.SetButtonPart(false);
        StartRange();
        if (_currentDummyLevel is not null)
            InGame?.SetCountDown();
        _Game.Scripts.Scripts_Korvath.Managers.AdsManager.ShowBannerAd();
    }

    public void TryAgain() => StartRangeByButtons();

    /// <summary>Leaves the range: the old gun comes back, the camera and HUD return, and the visit's earnings pop as pickups.</summary>
    public void CloseRange()
    {
        if (!_isOpen)
            return;
        _isOpen = false;
        _isPlaying = false;
        onRangeEnter?.Invoke(false);
        if (GameManager.Instance is { } game && game)
            game.IsInShootingRange = false;
        _Game.Scripts.Scripts_Korvath.Managers.AdsManager.ShowBannerAd();
        bool pistolOut = _isRangeStarted;
        _isRangeStarted = false;
        if (MusicManager.Instance is { } music && music)
            music.PlayMusic(MusicTypes.Default);
        int payout = _totalEarned;
        // The old gun comes back only when the range pistol was taken out in this visit.
        if (pistolOut && ThePlayer is { } player && player.weaponChanger)
            player.weaponChanger!.ChangeWeapon(_oldWeapon);
        if (shootingRange)
            shootingRange!.HandleGlockModel(true);
        ResetStats();
        SetStaticElements(false);
        ShootingController? shooter = Shooter;
        shooter?.HandleCharacterShootingState(false);
        shooter?.HandleClockCompleteState(false);
        CoroutineExecuter.InvokeDelayed(this, CameraBlendSeconds, () =>
        {
            PopPayout(payout);
            shooter?.HandleZoneState(false);
            if (GameUIManager.Instance is { } hud && hud)
            {
                hud.SetSettingsButtonForPolygon(false);
                hud.SetActiveWithFadePart(UIPartTypes.Settings, true);
            }
            KorvathTutorial.Current?.OnPolygonOnBoardingDone();
        });
    }

    /// <summary>Pops <paramref name="payout"/> in min(payout, 30) pieces of the range's currency.</summary>
    public void PopPayout(int payout)
    {
        if (!lootPopper)
            return;
        CurrencyTypes type = currencyItem is { } item ? item.currencyType : CurrencyTypes.Coin;
        lootPopper!.Pop(new CurrencyGroup(type, payout), PayoutPieces(payout));
    }

    /// <summary>How many pieces a payout pops: the payout itself, at most 30, never negative.</summary>
    public static int PayoutPieces(int payout) => Math.Clamp(payout, 0, MaxPayoutPieces);

    /// <summary>Zeroes the level's kills, head shots and both earnings.</summary>
    public void ResetChapterStats()
    {
        _killCount = 0;
        _hsCount = 0;
        _earnedFromKill = 0;
        _earnedFromHs = 0;
    }

    /// <summary>Zeroes the level's counters, the visit's total, the level index and the visit's kills.</summary>
    public void ResetStats()
    {
        ResetChapterStats();
        _totalEarned = 0;
        _currentLevelIndex = 0;
        _visitKills = 0;
    }

    public void OnRangeSuccess()
    {
    }
}
