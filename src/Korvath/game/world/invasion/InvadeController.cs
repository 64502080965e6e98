using System.Collections;
using System.Numerics;
using _Game.Scripts.ReviveSystem;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The helicopter invasions. While remote configuration switches them on, the player's respawn may turn
/// into an invasion: the helicopter brings three invaders who demolish one or more shops, and only then is
/// the player placed at the base. This component decides when (opening and interval conditions, the
/// cool-down), picks the targets and starts and ends the invasion. A watchdog ends any invasion that runs
/// longer than <see cref="maxInvadeSeconds"/> of game time, so the player always gets control back.
/// </summary>
public class InvadeController : Singleton<InvadeController>
{
    /// <summary>Where the respawn transition's hole stays while an invasion follows (viewport share).</summary>
    public static readonly Vector4 InvadeMaskCenter = new(0.5f, 0.53f, 0f, 0f);

    public const float FirstInvadeStartDelay = 1f;
    public const float EngineStartDelay = 1f;
    public const float PlayerReturnDelay = 2f;
    public const float MirrorCamOffDelay = 0.35f;
    public const float OfferDelay = 1f;

    public List<InvadeBuildingHandler> attackList = [];
    public List<InvadeBuildingHandler> invadeBuildingHandlers = [];
    public ParticleSystem? questionMark;
    public InvadeHelicopter? invadeHelicopter;
    public InvadeGroupHandler? invadeGroupHandler;
    public InvadeCameraHandler? invadeCameraHandler;
    public TargetFollower? targetFollower;
    public VirtualCamera? heliCam;
    public VirtualCamera? mirrorStartCam;

    /// <summary>The HUD's movie bars (optional).</summary>
    public CinematicEffect? cinematicEffect;

    /// <summary>Seconds of game time after which a pending or running invasion is ended by force.</summary>
    public float maxInvadeSeconds = 150f;

    /// <summary>An invasion is running (the shop's offers stay away meanwhile).</summary>
    public static bool hasInvade;

    /// <summary>The current respawn turns into an invasion.</summary>
    public static bool willInvadeNextRespawn;

    /// <summary>The invasion's target was hit by the leader's rocket.</summary>
    public static event Action? onBuildingDestroyed;

    /// <summary>Raised once, after the first invasion.</summary>
    public static event Action? onFirstInvadeMade;

    /// <summary>Replaces the remote record (developer hook and tests); null: the remote record is used.</summary>
    public static InvadeRemoteSettings? settingsOverride;

    /// <summary>The player's total deaths; the revive flow's count.</summary>
    public static Func<int> totalDieCount = () => ReviveController.totalDieCount;

    private bool _firstInvadeBeenMade;
    private int _dieCountAfterInvade;
    private bool _coolDownPassed;
    private WaitForSeconds? _coolDownWait;
    private Coroutine? _coolDownCor;
    private readonly Dictionary<string, InvadeBuildingHandler> _invadeBuildingHandlerMap = new(StringComparer.Ordinal);
    private bool _showOffer;
    private bool _pendingFirstInvade;
    private bool _listening;
    private int _watchdogGeneration;
    private Action? _onBeforeRespawn;
    private Action? _onEnemiesReleased;

    /// <summary>The live controller; none when the scene has none (never created on demand).</summary>
    public static InvadeController? Current { get; private set; }

    /// <summary>Whether the first invasion has been made (the preference "first_invade_been_made" = 1).</summary>
    public static bool IsFirstInvadeMade =>
        Current is { } current && current ? current._firstInvadeBeenMade : Preferences.GetInt(PlayerPrefKeys.FirstInvadeBeenMade, 0) == 1;

    public static InvadeRemoteSettings Settings =>
        settingsOverride ?? (RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config
            ? config.invadeRemoteSettings
            : default);

    public static bool IsEnabled => Settings.isEnabled;

    public int DieCountAfterInvade => _dieCountAfterInvade;

    public bool CoolDownPassed => _coolDownPassed;

    public IReadOnlyDictionary<string, InvadeBuildingHandler> BuildingHandlers => _invadeBuildingHandlerMap;

    [StaticReset]
    private static void ResetStatics()
    {
        hasInvade = false;
        willInvadeNextRespawn = false;
        onBuildingDestroyed = null;
        onFirstInvadeMade = null;
        settingsOverride = null;
        totalDieCount = () => ReviveController.totalDieCount;
        Current = null;
    }

    protected override void Awake()
    {
        _invadeBuildingHandlerMap.Clear();
        for (int i = 0; i < invadeBuildingHandlers.Count; i++)
            RegisterBuilding(invadeBuildingHandlers[i]);
        base.Awake();
        if (ReferenceEquals(Instance, this))
            Current = this;
        _firstInvadeBeenMade = Preferences.HasKey(PlayerPrefKeys.FirstInvadeBeenMade) && Preferences.GetInt(PlayerPrefKeys.FirstInvadeBeenMade, 0) == 1;
    }

    /// <summary>Enters a shop under its normal zone's key; a second shop under the same key is left out.</summary>
    public void RegisterBuilding(InvadeBuildingHandler? handler)
    {
        if (!handler || handler!.normalCurrencyDropZone is not { } zone || !zone || zone.key.Length == 0)
            return;
        if (!_invadeBuildingHandlerMap.TryAdd(zone.key, handler))
            Log.Warning("InvadeController: two shops carry the building id '" + zone.key + "'; the first is used.", this);
        else if (!invadeBuildingHandlers.Contains(handler))
            invadeBuildingHandlers.Add(handler);
    }

    protected override void Start()
    {
        if (!IsEnabled)
            return;
        RestartCoolDown();
    }

    protected override void OnEnable()
    {
        if (!IsEnabled || _listening)
            return;
        _listening = true;
        Player.onBeforePlayerRespawn += _onBeforeRespawn ??= OnPlayerRespawn;
        if (invadeHelicopter)
            invadeHelicopter!.invadeHelicopterEnemySpawner.onEnemiesReleased += _onEnemiesReleased ??= StartEnemyInvade;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        Player.onBeforePlayerRespawn -= _onBeforeRespawn;
        if (invadeHelicopter)
            invadeHelicopter!.invadeHelicopterEnemySpawner.onEnemiesReleased -= _onEnemiesReleased;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
            hasInvade = false;
            willInvadeNextRespawn = false;
        }
    }

    private void RestartCoolDown()
    {
        _coolDownWait = new WaitForSeconds(Math.Max(0, Settings.intervalConditions.cooldown));
        this.ResetCoroutine(ref _coolDownCor, CoolDown());
    }

    private IEnumerator CoolDown()
    {
        _coolDownPassed = false;
        yield return _coolDownWait;
        _coolDownPassed = true;
    }

    /// <summary>Decides, while the respawn transition is dark, whether this respawn becomes an invasion.</summary>
    public void OnPlayerRespawn()
    {
        InvadeRemoteSettings settings = Settings;
        if (!settings.isEnabled || hasInvade)
            return;
        List<string>? required = settings.openingConditions.requiredBuildingsBeforeFirstShow;
        if (required is { Count: > 0 })
        {
            BuildingManager? buildings = BuildingManager.Instance;
            for (int i = 0; i < required.Count; i++)
            {
                if (!buildings || !buildings!.IsBuildingUnlocked(required[i]))
                    return;
            }
        }
        if (_firstInvadeBeenMade)
        {
            if (_dieCountAfterInvade < settings.intervalConditions.dieCount)
            {
                _dieCountAfterInvade++;
                return;
            }
            if (!_coolDownPassed || GetAttackingBuildingList().Count == 0)
                return;
        }
        else if (GetAttackingBuildingList().Count == 0 || totalDieCount() <= settings.openingConditions.dieCount)
        {
            return;
        }
        willInvadeNextRespawn = true;
    }

    /// <summary>A fresh draw of targets for the current stage: attackable listed shops, between the stage's minimum and maximum count.</summary>
    public List<InvadeBuildingHandler> GetAttackingBuildingList()
    {
        var candidates = new List<InvadeBuildingHandler>();
        List<InvadeStageConfig>? configs = Settings.invadeConfigsPerStage;
        if (configs is not { Count: > 0 })
            return candidates;
        InvadeStageConfig config = configs[Math.Clamp(StageController.currentStage - 1, 0, configs.Count - 1)];
        if (config.buildingsToAttack is { } ids)
        {
            for (int i = 0; i < ids.Count; i++)
            {
                if (_invadeBuildingHandlerMap.TryGetValue(ids[i], out InvadeBuildingHandler? handler) && handler && handler.IsAbleToAttack && !candidates.Contains(handler))
                    candidates.Add(handler);
            }
        }
        int low = Math.Max(0, config.minBuildingCountToAttack);
        int high = Math.Max(low, config.maxBuildingCountToAttack);
        int count = Rng.Range(low, high + 1);
        return candidates.Count < count ? candidates : candidates.GetRandomUniqueElements(count);
    }

    public void PrepareAttackingList()
    {
        attackList = GetAttackingBuildingList();
        for (int i = 0; i < attackList.Count; i++)
            attackList[i].NotifyToGetAttack();
    }

    public void HandleFirstInvade()
    {
        if (questionMark)
            questionMark!.Play();
        CoroutineExecuter.InvokeDelayed(this, FirstInvadeStartDelay, StartInvade);
    }

    public void HandleLaterInvade() => StartInvade();

    public void StartInvade()
    {
        if (hasInvade)
            return;
        hasInvade = true;
        _pendingFirstInvade = false;
        Analytics()?.SendInvadeEvent(BasicEventType.Show);
        willInvadeNextRespawn = false;
        if (targetFollower)
            targetFollower!.enabled = true;
        _dieCountAfterInvade = 0;
        CameraManager? cameras = Cameras();
        cameras?.ActivateCamera(mirrorStartCam, false);
        if (cinematicEffect)
            cinematicEffect!.Open();
        if (_firstInvadeBeenMade)
        {
            if (invadeHelicopter)
                invadeHelicopter!.TeleportToWaitPosition();
            cameras?.ActivateCameraInstantly(heliCam, true);
        }
        else
        {
            _firstInvadeBeenMade = true;
            Preferences.SetInt(PlayerPrefKeys.FirstInvadeBeenMade, 1);
            Preferences.Save();
            _showOffer = true;
            cameras?.ActivateCamera(heliCam, true);
            CoroutineExecuter.InvokeDelayed(this, EngineStartDelay, StartEngine);
        }
        SetHud(false);
        _coolDownPassed = false;
        StartWatchdog();
    }

    private void StartEngine()
    {
        if (hasInvade && invadeHelicopter)
            invadeHelicopter!.SetEngine(true, true);
    }

    /// <summary>The three invaders are on the ground: they attack, or with nothing to attack go straight back.</summary>
    public void StartEnemyInvade()
    {
        if (!hasInvade || !invadeGroupHandler)
            return;
        invadeGroupHandler!.StartAttackingLogic(attackList);
    }

    public void FinishInvade()
    {
        if (!hasInvade)
            return;
        hasInvade = false;
        _watchdogGeneration++;
        attackList.Clear();
        Analytics()?.SendInvadeEvent(BasicEventType.Complete);
        if (cinematicEffect)
            cinematicEffect!.Close();
        CameraManager? cameras = Cameras();
        cameras?.ActivateCamera(heliCam, false);
        cameras?.ActivateCamera(mirrorStartCam, true);
        SetHud(true);
        if (IsEnabled)
            RestartCoolDown();
        if (targetFollower)
            targetFollower!.enabled = false;
        if (invadeHelicopter)
            invadeHelicopter!.ContinueMovement();
        CoroutineExecuter.InvokeDelayed(this, PlayerReturnDelay, ReturnPlayer);
    }

    private void ReturnPlayer()
    {
        CoroutineExecuter.InvokeDelayed(this, MirrorCamOffDelay, () => Cameras()?.ActivateCamera(mirrorStartCam, false));
        if (MiniGameManager.Instance is { } hub && hub)
        {
            if (hub.playerRef is { } player && player)
                player.HandleTeleport();
            if (hub.playerReSpawner is { } respawner && respawner)
                respawner.Respawn();
        }
        if (!_showOffer)
            return;
        _showOffer = false;
        onFirstInvadeMade?.Invoke();
        CoroutineExecuter.InvokeDelayed(this, OfferDelay, () =>
        {
            if (IAPManager.OfferGroupPanel is { } offers && offers)
                offers.ShowOffer(PanelTypes.DoNotDisturb, 0f);
        });
    }

    // ---- the player's respawn hand-over ------------------------------------------------------------------

    /// <summary>
    /// Called by the player when its respawn transition is dark, after <see cref="Player.onBeforePlayerRespawn"/>:
    /// true when an invasion takes the respawn over (the player stays away), false when the player goes back
    /// to the base as usual. With no target left to attack the invasion is called off here.
    /// </summary>
    public static bool TakeOverRespawn()
    {
        if (!willInvadeNextRespawn)
            return false;
        InvadeController? controller = Current;
        if (!controller || hasInvade)
        {
            willInvadeNextRespawn = false;
            return false;
        }
        controller!.PrepareAttackingList();
        if (controller.attackList.Count == 0)
        {
            Log.Info("Invasion: nothing left to attack; the player goes back to the base.");
            willInvadeNextRespawn = false;
            return false;
        }
        if (CircleMaskEffectHandler.Instance is { } iris && iris)
            iris.SetCenterWithByPass(InvadeMaskCenter);
        if (controller._firstInvadeBeenMade)
        {
            controller.HandleLaterInvade();
        }
        else
        {
            controller._pendingFirstInvade = true;
            Cameras()?.ActivateCameraInstantly(controller.mirrorStartCam, true);
            controller.StartWatchdog();
        }
        return true;
    }

    /// <summary>Called by the player when its respawn transition completes: true when an invasion holds the player (no respawn effect now).</summary>
    public static bool HoldsRespawnAfterTransition()
    {
        InvadeController? controller = Current;
        if (!controller)
            return false;
        if (controller!._pendingFirstInvade)
        {
            controller._pendingFirstInvade = false;
            controller.HandleFirstInvade();
            return true;
        }
        return hasInvade || willInvadeNextRespawn;
    }

    // ---- guards ----------------------------------------------------------------------------------------------

    private void StartWatchdog()
    {
        int generation = ++_watchdogGeneration;
        // Game time: a popup that pauses the game (the player can close it) holds the invasion, it does not hang it.
        Tween.DelayedCall(maxInvadeSeconds, () =>
        {
            if (generation == _watchdogGeneration)
                ForceFinish();
        }, unscaled: false).SetLink(gameObject);
    }

    /// <summary>Ends a pending or running invasion now: the invaders go, the helicopter flies off and the player is placed at the base.</summary>
    public void ForceFinish()
    {
        if (hasInvade)
        {
            Log.Warning("Invasion: it did not end in " + maxInvadeSeconds + " s; it is ended now.", this);
            if (invadeGroupHandler)
                invadeGroupHandler!.DestroyInvaders();
            if (invadeHelicopter)
            {
                invadeHelicopter!.invadeHelicopterEnemySpawner.Clear();
                invadeHelicopter.invadeHelicopterCargoPart.ResetClosed();
            }
            if (invadeCameraHandler)
                invadeCameraHandler!.SetCamera(false);
            FinishInvade();
            return;
        }
        if (!_pendingFirstInvade && !willInvadeNextRespawn)
            return;
        Log.Warning("Invasion: the invasion did not start; the player goes back to the base.", this);
        _pendingFirstInvade = false;
        willInvadeNextRespawn = false;
        attackList.Clear();
        Cameras()?.ActivateCamera(mirrorStartCam, false);
        ReturnPlayer();
    }

    /// <summary>
    /// A rocket hit <paramref name="hit"/>: only when it belongs to the shop the invaders are attacking does
    /// the building count as destroyed. Answers whether it did.
    /// </summary>
    public static bool NotifyRocketHit(Collider? hit)
    {
        if (!hasInvade || !hit || Current is not { } controller || !controller || !controller.invadeGroupHandler)
            return false;
        InvadeBuildingHandler? target = controller.invadeGroupHandler!.CurrentAttackingBuilding;
        if (!target || !target!.Owns(hit!))
            return false;
        RaiseBuildingDestroyed();
        return true;
    }

    /// <summary>The invasion's current target is destroyed.</summary>
    public static void RaiseBuildingDestroyed() => onBuildingDestroyed?.Invoke();

    private void SetHud(bool state)
    {
        if (EngineObject.FindFirstObjectByType<GameUIManager>() is not { } hud || !hud)
            return;
        hud.SetActiveWithFadePart(UIPartTypes.ScreenButtons, state);
        hud.SetActiveWithFadePart(UIPartTypes.Currencies, state);
        hud.SetActiveWithFadePart(UIPartTypes.Settings, state);
        hud.SetActiveWithFadePart(UIPartTypes.LevelBar, state);
    }

    private static CameraManager? Cameras() =>
        EngineObject.FindFirstObjectByType<CameraManager>() is { } cameras && cameras ? cameras : null;

    private static AnalyticsManager? Analytics() =>
        EngineObject.FindFirstObjectByType<AnalyticsManager>() is { } analytics && analytics ? analytics : null;
}
