/*
 * Leads the player through the first session one step at a time. Start settles the order,
 * LoadRoutine resumes at the saved index, and from then on gameplay hooks call CompleteStep, which
 * finishes a step and schedules the next through StartNextTutorial, BeginStep and InvokeStep.
 * TutorialHandler does the scene work of the steps, while boss, chest and currency hooks go to two
 * side handlers. HandleConditions sets zones, trees and holsters by comparing steps with the
 * active index, so the index must be right before it runs. A shared step token lets only the
 * latest scheduled step begin.
 */
using _Game.Scripts.Scripts_Korvath.IAPShop;
using System.Collections;
using _Game.Scripts.Play;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// The first session's step machine: the step order (from the scene, or the remote "tutorial_order"), the
/// saved active index, the start delay and camera shot of each new step, and the hooks through which the rest
/// of the game reports what the player did. Only the machine moves the index.
/// </summary>
public class KorvathTutorial : EasyTutorial<KorvathTutorial>, IRemoteSettable
{
    public const string SaveKey = "level_1_tutorial";
    public const string RemoteOrderKey = "tutorial_order";
    /// <summary>
    /// Serves twice: as the first wait after start-up and as the interval at which LoadRoutine
    /// checks again while an offer is up.
    /// </summary>
    public const float LoadWaitSeconds = 1.5f;
    /// <summary>
    /// Only the interval between checks for an offer; with no offer up, RespawnRoutine goes on
    /// without waiting.
    /// </summary>
    public const float RespawnWaitSeconds = 1f;
    public const float TreeCleanUpSeconds = 2f;
    public const float ObjectiveBlendSeconds = 0.5f;

    /// <summary>The step order; replaced at start-up by the remote order when there is one.</summary>
    public List<TutorialSteps> tutorialSteps = [];

    public TutorialHandler? tutorialHandler;
    public BossTutorialHandler? bossTutorialHandler;
    public CurrencyTutorialHandler? currencyTutorialHandler;

    /// <summary>The step most recently started.</summary>
    public static TutorialSteps currentTutorialStep;

    /// <summary>
    /// A static value outlives the component that wrote it, and TutorialHandler's tree pointer
    /// reads this one to decide whether to keep running.
    /// </summary>
    [StaticReset]
    private static void ResetStatics()
    {
        currentTutorialStep = default;
    }

    /// <summary>
    /// Holds the first index of each step in the order except GoToStage1, whose place CompleteStep
    /// takes from the active index instead.
    /// </summary>
    private readonly Dictionary<TutorialSteps, int> _tutorialStepsMap = [];
    /// <summary>
    /// Shop zones whose steps are passed but which stay shut until OnPlayerReSpawn opens them; Shop
    /// puts each zone in only once.
    /// </summary>
    private readonly List<CurrencyDropZone> _dropZonesToOpenAfterRespawn = [];
    /// <summary>
    /// Seconds to wait before the next start. Each start writes it for the one after, so the first
    /// start of this component waits zero.
    /// </summary>
    private float _nextTutorialDelay;
    private bool _hasOtherTreeChopped;
    private bool _isShowing;
    /// <summary>
    /// Goes up by one at each StartNextTutorial; a delayed call that carries an older number does
    /// nothing.
    /// </summary>
    private int _stepToken;
    private Action? _onDoorClosed;
    /// <summary>
    /// The event passes a string the hook has no use for, so a lambda is subscribed. It is kept
    /// here because removing a newly written lambda would not match the one that was added.
    /// </summary>
    private Action<string>? _onBossDeath;
    private Action<bool>? _onBossArrow;
    private Action? _onExchangerClosed;

    /// <summary>Raised when a step's start action runs (after its delay and camera shot).</summary>
    public event Action<TutorialSteps>? onStepStarted;

    public override string DataKey => SaveKey;

    /// <summary>Camera shots asked for by the steps so far.</summary>
    public int CameraShotsRequested { get; private set; }

    public UIArrowOnboarding? MainArrow => tutorialHandler ? tutorialHandler!.uiArrowOnboarding : null;

    /// <summary>The active step, when the saved index lies in the order.</summary>
    public TutorialSteps? ActiveStep =>
        ActiveTutorialCount >= 0 && ActiveTutorialCount < tutorialSteps.Count ? tutorialSteps[ActiveTutorialCount] : null;

    public bool HasOtherTreeChopped => _hasOtherTreeChopped;

    public IReadOnlyList<CurrencyDropZone> DropZonesToOpenAfterRespawn => _dropZonesToOpenAfterRespawn;

    protected override void OnEnable()
    {
        // Each delegate is created once by ??= and reused, so switching the component off and on
        // adds the same instances that OnDisable takes away.
        StageController.onPlayerGoesToStage += _onDoorClosed ??= OnDoorClosed;
        Boss.OnBossDeath += _onBossDeath ??= _ => OnStage1BossKilled();
        Exchange.ExchangePopup.OnExchangerShopClosed += _onExchangerClosed ??= OnExchangerShopClosed;
        if (bossTutorialHandler && bossTutorialHandler!.uiArrowOnboarding is { } bossArrow && bossArrow)
            bossArrow.onArrowActivityChanged += _onBossArrow ??= OnBossArrowActivityChanged;
    }

    protected override void OnDisable()
    {
        if (_onDoorClosed is not null)
            StageController.onPlayerGoesToStage -= _onDoorClosed;
        if (_onBossDeath is not null)
            Boss.OnBossDeath -= _onBossDeath;
        if (_onExchangerClosed is not null)
            Exchange.ExchangePopup.OnExchangerShopClosed -= _onExchangerClosed;
        // Handler and arrow are tested again because either may have been destroyed since
        // OnEnable.
        if (_onBossArrow is not null && bossTutorialHandler && bossTutorialHandler!.uiArrowOnboarding is { } bossArrow && bossArrow)
            bossArrow.onArrowActivityChanged -= _onBossArrow;
    }

    protected override void Start()
    {
        // Must come first: it settles the order and the step map, on which the index and the
        // conditions below depend.
        LoadRemoteData();
        if (IsTutorialCompleted)
        {
            // An index equal to the length puts every step behind it. With 16 steps the index
            // becomes 16 while the last step sits at 15, so IsPending is false for all of them.
            ActiveTutorialCount = tutorialSteps.Count;
            HandleConditions();
            return;
        }
        StartCoroutine(LoadRoutine());
    }

    /// <summary>The remote order replaces the scene's when it parses into at least one known step.</summary>
    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject(RemoteOrderKey, out List<TutorialSteps>? order) && order is { Count: > 0 } remote)
        {
            var known = new List<TutorialSteps>(remote.Count);
            for (int i = 0; i < remote.Count; i++)
            {
                // An enum variable can hold a number that no member names, so entries are checked
                // one by one. The dropped ones leave no gap, and the rest keep their relative
                // order.
                if (Enum.IsDefined(remote[i]))
                    known.Add(remote[i]);
                else
                    Log.Warning("Tutorial: the remote order names an unknown step " + (int)remote[i] + "; it is left out.", this);
            }
            if (known.Count > 0)
                tutorialSteps = known;
        }
        // Rebuilt even when no remote order came, since the scene's order needs the map too.
        // TryAdd keeps the first index of a repeated step: PickWrap, GoToStage1, PickWrap yields
        // only PickWrap at 0.
        _tutorialStepsMap.Clear();
        for (int i = 0; i < tutorialSteps.Count; i++)
            if (tutorialSteps[i] != TutorialSteps.GoToStage1)
                _tutorialStepsMap.TryAdd(tutorialSteps[i], i);
    }

    // Waits for start-up and for any popup offer, then resumes at the saved step.
    private IEnumerator LoadRoutine()
    {
        var wait = new WaitForSeconds(LoadWaitSeconds);
        yield return wait;
        while (OfferGroupPanel.isOfferIncomingOrActive)
            yield return wait;
        // Has to come before the clamp below, because Math.Clamp throws when the upper bound, here
        // -1, is less than the lower one.
        if (tutorialSteps.Count == 0)
        {
            Log.Warning("Tutorial: the step order is empty; nothing to guide.", this);
            yield break;
        }
        int index = ActiveTutorialCount;
        // In an order of 8 steps a saved 12 becomes 7 and a saved -1 becomes 0.
        if (index < 0 || index >= tutorialSteps.Count)
        {
            // A saved index beyond a shorter order (or a broken one) resumes at the nearest step of this order.
            int clamped = Math.Clamp(index, 0, tutorialSteps.Count - 1);
            Log.Warning("Tutorial: the saved step " + index + " lies outside the order of " + tutorialSteps.Count + "; resuming at " + clamped + ".", this);
            index = clamped;
        }
        if (StartTutorialTarget(index, true))
            StartNextTutorial(tutorialSteps[index]);
    }

    /// <summary>
    /// Hides the main arrow; while the order's last step is active any finish (its own, or a report that reaches
    /// the machine then: a snap, a door, a later upgrade) completes the tutorial. Then the base rule.
    /// </summary>
    public override bool FinishForTargetTutorial(int count)
    {
        if (tutorialHandler)
            tutorialHandler!.HideArrow();
        // Judged by the active index, not by the count argument: in an order of 5 steps, index 4
        // completes the tutorial. The flag is set before the base rule runs, and CompleteStep
        // reads it right after this call.
        if (!IsTutorialCompleted && tutorialSteps.Count == ActiveTutorialCount + 1)
            IsTutorialCompleted = true;
        return base.FinishForTargetTutorial(count);
    }

    /// <summary>
    /// The list search catches what the map leaves out: it finds GoToStage1 at its first place and
    /// gives -1 for a step the order lacks.
    /// </summary>
    private int IndexOf(TutorialSteps step) => _tutorialStepsMap.TryGetValue(step, out int index) ? index : tutorialSteps.IndexOf(step);

    /// <summary>
    /// The active step itself still counts as pending. With the index at 3, steps at 3 and above
    /// are pending, while those at 0 to 2 are not.
    /// </summary>
    private bool IsPending(TutorialSteps step)
    {
        int index = IndexOf(step);
        return index >= 0 && index >= ActiveTutorialCount;
    }

    /// <summary>
    /// A step missing from the order counts as passed, so HandleConditions treats its zone or
    /// pickup as already earned.
    /// </summary>
    private bool IsPassed(TutorialSteps step) => !IsPending(step);

    /// <summary>Reports that <paramref name="step"/> is done; the machine decides what that moves.</summary>
    public void CompleteStep(TutorialSteps step)
    {
        // Drops reports for steps the order lacks, which also keeps the map lookup below to steps
        // that are listed.
        if (!tutorialSteps.Contains(step))
            return;
        // GoToStage1 is not in the map, so its report is taken to mean the active index. For any
        // other step the map decides: PickWrap at 0 finishes 0 and then asks for 1.
        int b = step == TutorialSteps.GoToStage1 ? ActiveTutorialCount : _tutorialStepsMap[step];
        FinishForTargetTutorial(b);
        if (IsTutorialCompleted)
            return;
        // Nothing follows the last step. A negative value can come only from the active index,
        // since the map holds none.
        if (b + 1 >= tutorialSteps.Count || b < 0)
            return;
        // The base may refuse the new target; then no event is sent and no step starts. The event
        // names the step just finished, not the one about to begin.
        if (StartTutorialTarget(b + 1, false))
        {
            AnalyticsManager.Instance?.SendTutorialEvent(step);
            StartNextTutorial(tutorialSteps[b + 1]);
        }
    }

    public void StartNextTutorial(TutorialSteps step)
    {
        // Set at once, before the delay, so the tree pointer in TutorialHandler stops as soon as
        // the chopping step is left.
        currentTutorialStep = step;
        if (MainArrow is { } arrow)
            arrow.byPassOffScreen = step == TutorialSteps.GoToStage1;
        int token = ++_stepToken;
        // Uses the delay left by the previous start, and only then stores this step's own for the
        // next. If UnlockCampFire follows ChopFirstTrees it waits 0.2 seconds, and the step after
        // it waits 2.35.
        CoroutineExecuter.InvokeDelayed(this, _nextTutorialDelay, () => BeginStep(step, token));
        _nextTutorialDelay = TutorialHandler.GetNextStageDelay(step);
    }

    private void BeginStep(TutorialSteps step, int token)
    {
        // A wait that outlived the tutorial (its object gone with the level) starts nothing.
        if (!this || token != _stepToken || IsTutorialCompleted)
            return;
        // With a camera shot, the start action is handed over as a callback and runs when the
        // camera calls back. Without a shot or a camera manager the step starts immediately.
        if (tutorialHandler && tutorialHandler!.HasCameraShowCase(step) && CameraManager.Instance is { } cameras && cameras)
        {
            CameraShotsRequested++;
            cameras.LookTarget(tutorialHandler.GetTransformFromStep(step), BaseTutorialHandler.CameraWaitSeconds, BaseTutorialHandler.CameraBlendSeconds,
                false, BaseTutorialHandler.NoZoomValue, () => InvokeStep(step, token), null, true);
            return;
        }
        InvokeStep(step, token);
    }

    private void InvokeStep(TutorialSteps step, int token)
    {
        // Checked again because a camera shot may lie between BeginStep and this call, and
        // meanwhile the step may have been replaced or the tutorial ended.
        if (!this || token != _stepToken || IsTutorialCompleted)
            return;
        if (tutorialHandler)
        {
            tutorialHandler!.Flash(step);
            tutorialHandler.RunStep(step);
        }
        // Raised before the paid check, so listeners hear of the start even when the step is
        // completed in the same call.
        onStepStarted?.Invoke(step);
        // A zone the player paid while an earlier step was running (the base opens some zones on its own)
        // reported its unlock when no step could take it: the step is done already.
        if (tutorialHandler && tutorialHandler!.IsAlreadyPaid(step))
            CompleteStep(step);
    }

    protected override void HandleConditions()
    {
        TutorialHandler? handler = tutorialHandler;
        if (!handler)
            return;
        // A pending step, the active one included, locks its zone here; the handler's start action
        // for that step unlocks it later.
        Lock(handler!.campFireDropZone, IsPending(TutorialSteps.UnlockCampFire));
        Lock(handler.stage1DropZone, IsPending(TutorialSteps.UnlockStage1Door));
        Lock(handler.polygonDropZone1, IsPending(TutorialSteps.UnlockPolygon));

        // Passed shops open right away when the order contains UnlockUpgradeShop or the
        // IsPlayerRespawned key is saved; otherwise they are held until the player respawns.
        bool openNow = tutorialSteps.Contains(TutorialSteps.UnlockUpgradeShop) || Preferences.HasKey(PlayerPrefKeys.IsPlayerRespawned);
        Shop(handler.upgradeShopDropZone, TutorialSteps.UnlockUpgradeShop, openNow);
        Shop(handler.weaponShopDropZone1, TutorialSteps.UnlockWeaponShop, openNow);
        Shop(handler.meleeWeaponShopDropZone1, TutorialSteps.UnlockMeleeWeaponShop, openNow);
        Shop(handler.exChangeShopDropZone1, TutorialSteps.UnlockExchanger, openNow);

        bool chopping = IsPending(TutorialSteps.ChopFirstTrees);
        for (int i = 0; i < handler.trees.Length; i++)
        {
            TutorialTree tree = handler.trees[i];
            if (!tree)
                continue;
            if (chopping)
            {
                if (!tree.gameObject.activeSelf)
                    tree.gameObject.SetActive(true);
            }
            else
            {
                // The local is declared inside the loop, so each delayed call keeps its own tree.
                // It is tested again because the object may be gone when the wait ends.
                GameObject go = tree.gameObject;
                CoroutineExecuter.InvokeDelayed(this, TreeCleanUpSeconds, () =>
                {
                    if (go)
                        Destroy(go);
                });
            }
        }

        Transform wrap = handler.GetTransformFromStep(TutorialSteps.PickWrap);
        bool wrapPending = IsPending(TutorialSteps.PickWrap);
        // GetTransformFromStep answers with the handler's own transform when the step has no
        // target; without this test the handler itself would be switched off instead of a pickup.
        if (wrap && !ReferenceEquals(wrap, handler.transform))
            wrap.gameObject.SetActive(wrapPending);
        // The carried models follow the pickups: none is on the player's back before it is picked up.
        WeaponChanger? changer = Changer();
        if (changer)
        {
            changer!.meleeHolsterHidden = wrapPending;
            if (!wrapPending)
                changer.SetUnArmedMeleeWeapon(true);
            // An order without PickPistol also counts as passed, so there the ranged holster is
            // shown from the beginning.
            bool pistolPassed = IsPassed(TutorialSteps.PickPistol);
            changer.rangedHolsterHidden = !pistolPassed;
            changer.SetUnArmedWeapon(pistolPassed);
        }
    }

    /// <summary>
    /// Gives null if any link from the manager to the weapon changer is missing, so callers need a
    /// single test.
    /// </summary>
    private static WeaponChanger? Changer() =>
        MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player && player.weaponChanger is { } changer && changer ? changer : null;

    private static void Lock(CurrencyDropZone? zone, bool state)
    {
        if (zone)
            zone!.LockZone(state);
    }

    private void Shop(CurrencyDropZone? zone, TutorialSteps step, bool openNow)
    {
        // A shop whose step is still pending is left alone, because the start action of that step
        // opens it.
        if (!zone || !IsPassed(step))
            return;
        if (openNow)
            zone!.OpenWithAnim();
        else if (!_dropZonesToOpenAfterRespawn.Contains(zone!))
            _dropZonesToOpenAfterRespawn.Add(zone!);
    }

    // ---- hooks ----

    public void OnWrapPicked() => CompleteStep(TutorialSteps.PickWrap);

    public void OnTreesChopped()
    {
        // The flag absorbs the first report, so it takes a second one to reach CompleteStep.
        if (!_hasOtherTreeChopped)
        {
            _hasOtherTreeChopped = true;
            return;
        }
        CompleteStep(TutorialSteps.ChopFirstTrees);
    }

    /// <summary>A tutorial tree has finished falling: the second one completes the chopping step.</summary>
    public void OnTutorialTreeFallen() => OnTreesChopped();

    public void OnPistolPicked() => CompleteStep(TutorialSteps.PickPistol);

    public void OnCampFireOpened() => CompleteStep(TutorialSteps.UnlockCampFire);

    public void OnStage1DoorOpened() => CompleteStep(TutorialSteps.UnlockStage1Door);

    public void OnUpgradeDropZoneOpened() => CompleteStep(TutorialSteps.UnlockUpgradeShop);

    public void OnWeaponShopDropZoneOpened() => CompleteStep(TutorialSteps.UnlockWeaponShop);

    public void OnMeleeWeaponShopOpened() => CompleteStep(TutorialSteps.UnlockMeleeWeaponShop);

    public void OnExchangerDropZoneUnlocked() => CompleteStep(TutorialSteps.UnlockExchanger);

    public void OnPolygonDropZoneOpened() => CompleteStep(TutorialSteps.UnlockPolygon);

    public void OnStageDropZoneUnlocked()
    {
        if (bossTutorialHandler)
            bossTutorialHandler!.OnStageDropZoneUnlocked();
    }

    public void OnFirstUpgradesDone() => CompleteStep(TutorialSteps.MakeFirstUpgrades);

    public void OnWeaponShopUpgradesDone() => CompleteStep(TutorialSteps.UpgradeFirstWeapon);

    public void OnMeleeWeaponUpgradesDone() => CompleteStep(TutorialSteps.UpgradeFirstMeleeWeapon);

    public void OnExchangerShopClosed() => CompleteStep(TutorialSteps.CloseExchanger);

    public void OnPolygonOnBoardingDone() => CompleteStep(TutorialSteps.OpenPolygon);

    public void OnDropZoneInteracted(CurrencyDropZone zone)
    {
        if (IsTutorialCompleted)
            return;
        // Boss zones are handled first and return, so paying into one does not finish the main
        // step that happens to be active.
        if (bossTutorialHandler && bossTutorialHandler!.IsBossDropZone(zone))
        {
            bossTutorialHandler.HideArrow();
            return;
        }
        // Finishes the active step without asking for the next. The zone's own hook, such as
        // OnCampFireOpened, does that through CompleteStep.
        if (ActiveStep is { } step && TutorialStepKinds.IsDropZoneTutorialStep(step))
            FinishForTargetTutorial(ActiveTutorialCount);
    }

    public void OnSnapZoneInteracted()
    {
        if (IsTutorialCompleted)
            return;
        // As with drop zones, this finishes the step but starts no other; a snap during another
        // kind of step has no effect.
        if (ActiveStep is { } step && TutorialStepKinds.IsSnapZoneTutorialStep(step))
            FinishForTargetTutorial(ActiveTutorialCount);
    }

    /// <summary>
    /// Does not look at the kind of step, so whichever is active gets finished. For GoToStage1 the
    /// following step is requested only after the respawn, by RespawnRoutine.
    /// </summary>
    public void OnDoorClosed() => FinishForTargetTutorial(ActiveTutorialCount);

    public void OnStage1BossKilled()
    {
        if (bossTutorialHandler)
            bossTutorialHandler!.HideArrow();
    }

    public void OnChestPopped(Transform chest)
    {
        if (bossTutorialHandler)
            bossTutorialHandler!.StartBreakChestTutorial(chest);
    }

    public void OnChestBroken()
    {
        if (bossTutorialHandler)
            bossTutorialHandler!.OnChestBroke();
    }

    public void OnUniqueCurrencyPopped(Transform item)
    {
        if (!bossTutorialHandler)
            return;
        // The target is stored before the call, so that it is in place when the handler starts
        // guiding to it.
        bossTutorialHandler!.uniqueCurrency = item;
        bossTutorialHandler.StartPickUniqueCurrencyTutorial();
    }

    public void OnUniqueCurrencyPicked()
    {
        if (bossTutorialHandler)
            bossTutorialHandler!.StartFillBoatPartTutorial();
    }

    public void OnUniqueCurrencyGiven(bool isLast)
    {
        if (bossTutorialHandler)
            bossTutorialHandler!.OnUniqueCurrencyGiven(isLast);
    }

    public void OnShowCaseCurrencyEnabled(CurrencyTypes type)
    {
        if (currencyTutorialHandler)
            currencyTutorialHandler!.OnShowCaseRequested(type);
    }

    public void OnPlayerDeath()
    {
    }

    public bool IsActiveTutorialGoToStage() => ActiveStep == TutorialSteps.GoToStage1;

    public void OnBossArrowActivityChanged(bool state)
    {
        // Ties the two arrows together: the main arrow's showLock is on while the boss arrow
        // reports itself active and off again afterwards.
        if (MainArrow is { } arrow)
            arrow.showLock = state;
    }

    /// <summary>The player is back at the base: held shop zones open, and the running step starts again (or GoToStage1 completes).</summary>
    public void OnPlayerReSpawn()
    {
        if (bossTutorialHandler)
            bossTutorialHandler!.ShowBoat();
        for (int i = 0; i < _dropZonesToOpenAfterRespawn.Count; i++)
            if (_dropZonesToOpenAfterRespawn[i] is { } zone && zone)
                zone.OpenWithAnim();
        _dropZonesToOpenAfterRespawn.Clear();
        // A currency showcase that still has a type set takes precedence: it is requested again,
        // and the running step is not restarted.
        if (currencyTutorialHandler && currencyTutorialHandler!.currentType is { } pending)
        {
            currencyTutorialHandler.OnShowCaseRequested(pending);
            return;
        }
        if (!IsTutorialCompleted && isActiveAndEnabled)
            StartCoroutine(RespawnRoutine());
    }

    private IEnumerator RespawnRoutine()
    {
        var wait = new WaitForSeconds(RespawnWaitSeconds);
        while (OfferGroupPanel.isOfferIncomingOrActive)
            yield return wait;
        // Tested again, as the tutorial may have ended while an offer held this routine up.
        if (IsTutorialCompleted || tutorialSteps.Count == 0)
            yield break;
        if (IsActiveTutorialGoToStage())
        {
            // Cleared here because CompleteStep may end the tutorial without starting another
            // step, and it is the start of a step that otherwise resets this.
            if (MainArrow is { } arrow)
                arrow.byPassOffScreen = false;
            CompleteStep(TutorialSteps.GoToStage1);
            yield break;
        }
        RestartActiveStep();
    }

    /// <summary>Starts the active step again: its wait, camera shot and start action.</summary>
    public void RestartActiveStep()
    {
        if (IsTutorialCompleted || tutorialSteps.Count == 0)
            return;
        int index = Math.Clamp(ActiveTutorialCount, 0, tutorialSteps.Count - 1);
        _hasTutorial = false;
        // Sends the event of the step before the active one: at index 3 it is the step at 2. Index
        // 0 has no predecessor, so nothing is sent.
        if (index > 0)
            AnalyticsManager.Instance?.SendTutorialEvent(tutorialSteps[index - 1]);
        // If this step was also the last to start, the repeat waits the delay it left behind then:
        // UnlockUpgradeShop waits 2 seconds.
        if (StartTutorialTarget(index, true))
            StartNextTutorial(tutorialSteps[index]);
    }

    /// <summary>A camera shot of the current objective (the compass); one at a time.</summary>
    public void ShowActiveObjective(Action? onFinished)
    {
        // A request made during a running shot is dropped and its onFinished is not invoked, so
        // callers cannot rely on the callback.
        if (_isShowing)
            return;
        _isShowing = true;
        TutorialSteps step = IsTutorialCompleted ? TutorialSteps.GoToStage1 : ActiveStep ?? TutorialSteps.GoToStage1;
        // The boss handler's target wins over the currency handler's, which wins over the target
        // of the step itself.
        Transform? target = bossTutorialHandler && bossTutorialHandler!.currentTarget ? bossTutorialHandler.currentTarget
            : currencyTutorialHandler && currencyTutorialHandler!.currentTarget ? currencyTutorialHandler.currentTarget
            : tutorialHandler ? tutorialHandler!.GetTransformFromStep(step) : null;
        // The flag is released before the callback runs, so the callback may itself ask for
        // another shot.
        Action finished = () => CoroutineExecuter.InvokeDelayed(this, 0.1f, () =>
        {
            _isShowing = false;
            onFinished?.Invoke();
        });
        // With nothing to look at, the ending still takes the same delayed path, so the flag is
        // released and the caller hears back.
        if (target is null || !target || CameraManager.Instance is not { } cameras || !cameras)
        {
            finished();
            return;
        }
        cameras.LookTarget(target, BaseTutorialHandler.CameraWaitSeconds, ObjectiveBlendSeconds, false, BaseTutorialHandler.NoZoomValue, () =>
        {
            // Each handler flashes only if its target is still the one being shown; one that
            // changed during the shot is not highlighted.
            if (currencyTutorialHandler && ReferenceEquals(target, currencyTutorialHandler!.currentTarget))
                currencyTutorialHandler.Flash();
            if (bossTutorialHandler && ReferenceEquals(target, bossTutorialHandler!.currentTarget))
                bossTutorialHandler.Flash();
            if (tutorialHandler && ReferenceEquals(target, tutorialHandler!.GetTransformFromStep(step)))
                tutorialHandler.Flash(step);
        }, finished, true);
    }

    /// <summary>The developer's skip: the tutorial ends here.</summary>
    public void ForceFinshTutorial()
    {
        if (IsTutorialCompleted)
            return;
        tutorialData ??= new TutorialData();
        // Moves the index past the last step before HandleConditions reads it, so nothing stays
        // pending. A step still waiting for its delay is stopped by the completed flag in
        // BeginStep.
        ActiveTutorialCount = tutorialSteps.Count;
        IsTutorialCompleted = true;
        if (tutorialHandler)
            tutorialHandler!.HideArrow();
        HandleConditions();
    }

    public void ControlSkipTutorialState()
    {
    }
}
