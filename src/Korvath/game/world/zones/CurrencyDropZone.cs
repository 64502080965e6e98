/*
 * Takes payment for a zone's price lines and passes progress on to what they unlock. Init builds
 * the controllers, keyed by currency, from the requirements and the saved progression; the other
 * methods judge completion by them, so it has to run first. StartThrowingProgress starts Throwing
 * routines whose pieces are paid and credited in ThrowOne at launch, while Arrive moves the
 * counters on landing. When no piece is left in the air, CloseWithAnim announces a fully paid zone
 * and Closing opens the follow-ups. CheckPersistedState resolves a zone that was paid earlier.
 */
using System.Collections;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Tweening;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using OlvoStudio.Managers;
using RemoteManager = _Game.Scripts.Scripts_Korvath.Managers.RemoteManager;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The marked patch of ground where the player pays for progress. While the player stands in it (with
/// nothing to fight and the stick released, see <see cref="PlayerDropZoneRangeController"/>) pieces fly from
/// the backpack into the zone, each one spent from the wallet and credited to its price line; when every
/// line is paid the zone closes, shows what it unlocks and makes its follow-up zones available. Paid progress
/// lives in the drop-zone save; whether the zone was ever made available is the preference flag named after
/// <see cref="key"/>.
/// </summary>
public class CurrencyDropZone : Behaviour, ICurrencyDropZone, IOpenable, ICloseable, IRemoteSettable, IShopUnlockZone
{
    /// <summary>Unscaled seconds after the first frame at which a paid zone resolves itself.</summary>
    public const float PersistedStateDelaySeconds = 1f;

    /// <summary>The closing routine's three waits (scaled seconds): model, counters, follow-ups.</summary>
    public const float CloseModelDelay = 0.2f, CloseCountersDelay = 0.5f, OpenNextDelay = 0.3f;

    /// <summary>
    /// Raised for a zone that CheckPersistedState finds already paid; a payment completed in play
    /// raises onDropZoneUnlocked instead.
    /// </summary>
    public EngineEvent ifDropZoneUnlocked = new();
    public EngineEvent onDropZoneUnlocked = new();
    /// <summary>
    /// Raised near the end of Closing, once the unlocked objects are switched on and before the
    /// zone hides itself.
    /// </summary>
    public EngineEvent onOpeningObjectsEnabled = new();

    /// <summary>
    /// One name for four things: the availability preference, the saved progression, the remote
    /// price and the value compared with the remote firstInterCondition. Changing it detaches the
    /// zone from its stored progress.
    /// </summary>
    public string key = string.Empty;
    /// <summary>
    /// Leaves Init to the owner: Start and IsUnlocked then don't call it, and OpenWithAnim does
    /// nothing until it has run.
    /// </summary>
    public bool hasCustomInit;
    public bool isDefaultEnabled;
    public bool isDefaultUnlocked;
    public List<GameObject> closingGameObjects = [];
    public List<GameObject> openingGameObjects = [];
    public List<CurrencyDropZone> nextDropZones = [];
    /// <summary>
    /// Holds back the analytics event of CloseWithAnim; the closing itself goes on as usual.
    /// </summary>
    public bool eventLock;
    public DropZoneAnimator? dropzoneAnimator;
    public Transform? dropZoneJumpPoint;
    public DropZoneUI? dropZoneUI;
    public GameObject? lockedObject;
    public bool isLocked;
    public List<DropZoneOpeningRequirement> dropZoneOpeningRequirements = [];
    public Action<bool>? onLockStateChanged;
    public bool hasShowCaseCurrency;
    public bool hasOnlyOneShowCaseCurrency;
    public CurrencyTypes showcaseCurrency;

    private readonly List<Coroutine> _throwingProcess = [];
    private readonly List<ThrowRun> _runs = [];
    private Dictionary<CurrencyTypes, DropZoneOpeningRequirementController> _dropZoneOpeningRequirementControllers = [];
    private bool _isClosing;
    /// <summary>
    /// Pieces launched and not yet landed. Closing waits for 0, although the lines may be paid in
    /// full while pieces still fly.
    /// </summary>
    private int _itemsInAirCount;
    private bool _isInit;
    /// <summary>
    /// Gate for the showcase line: while false, StartThrowingProgress skips that line.
    /// CheckShowcase sets it.
    /// </summary>
    private bool _everyCurrencyFilledExceptShowcase;
    private bool _showCased;
    private bool _subscribed;
    private Action<bool>? _onEngagement;
    private Action? _persistedCheck;

    public bool DropLock { get; set; }

    public bool IsLocked => isLocked;

    /// <summary>The model is shown (the animator's state); setting it does nothing.</summary>
    public virtual bool IsOpened
    {
        get => dropzoneAnimator && dropzoneAnimator!.IsOpened;
        set { }
    }

    /// <summary>Paid (or paid by default); initialises lazily unless the owner does it.</summary>
    public bool IsUnlocked
    {
        get
        {
            // IsAllReqsCompleted is true for an empty dictionary, so the controllers must exist
            // before the question is asked.
            if (!hasCustomInit)
                Init();
            return isDefaultUnlocked || IsAllReqsCompleted();
        }
    }

    public bool IsClosing => _isClosing;

    event Action? IShopUnlockZone.onDropZoneUnlocked
    {
        add
        {
            if (value is not null)
                onDropZoneUnlocked.AddListener(value);
        }
        remove
        {
            if (value is not null)
                onDropZoneUnlocked.RemoveListener(value);
        }
    }

    public int ItemsInAirCount => _itemsInAirCount;

    /// <summary>The price lines in the order they were built.</summary>
    public IReadOnlyDictionary<CurrencyTypes, DropZoneOpeningRequirementController> Controllers => _dropZoneOpeningRequirementControllers;

    /// <summary>
    /// Runs once. The order matters: the remote price has to replace the requirements before
    /// controllers are built from them, and the counters are filled from the controllers last.
    /// </summary>
    public void Init()
    {
        if (_isInit)
            return;
        SaveManager? save = SaveManager.Instance;
        if (isDefaultUnlocked && save)
        {
            for (int i = 0; i < dropZoneOpeningRequirements.Count; i++)
            {
                DropZoneOpeningRequirement req = dropZoneOpeningRequirements[i];
                save!.LoadDropZoneProgression(key, req.currencyTypes);
                // Stores these lines as completed at their full price, so the controllers built
                // further down load a completed progression for the same currencies.
                save.SaveDropZone(key, req.currencyTypes, new DropZoneProgression(true, req.requestedCount), true);
            }
        }
        bool available = isDefaultEnabled || Preferences.HasKey(key);
        // The field now also covers availability earned in an earlier session, which SetStartState
        // and LockZone read from it.
        isDefaultEnabled = available;
        SetObjects(available);
        LoadRemoteData();
        _dropZoneOpeningRequirementControllers = new Dictionary<CurrencyTypes, DropZoneOpeningRequirementController>();
        for (int i = 0; i < dropZoneOpeningRequirements.Count; i++)
        {
            DropZoneOpeningRequirement req = dropZoneOpeningRequirements[i];
            DropZoneProgression progression = save ? save!.LoadDropZoneProgression(key, req.currencyTypes) : default;
            // A second requirement with the same currency replaces the first, so a zone has at
            // most one line per currency.
            _dropZoneOpeningRequirementControllers[req.currencyTypes] = new DropZoneOpeningRequirementController(req, progression);
        }
        if (dropZoneUI)
        {
            dropZoneUI!.ClearEditorVisuals();
            foreach (DropZoneOpeningRequirementController controller in _dropZoneOpeningRequirementControllers.Values)
                dropZoneUI.Init(controller.dropZoneOpeningRequirement, controller.dropZoneProgression.currentCount);
        }
        _isInit = true;
    }

    /// <summary>Every price line is paid; true for a zone without lines.</summary>
    public bool IsAllReqsCompleted()
    {
        foreach (DropZoneOpeningRequirementController controller in _dropZoneOpeningRequirementControllers.Values)
        {
            if (!controller.IsCompleted)
                return false;
        }
        return true;
    }

    /// <summary>The remote price under the zone key replaces the shipped one; a missing or unreadable value keeps it.</summary>
    public void LoadRemoteData()
    {
        if (key.Length == 0)
            return;
        if (RemoteManager.TryGetRemoteObject<List<DropZoneOpeningRequirement>>(key, out List<DropZoneOpeningRequirement>? remote) && remote is { Count: > 0 })
            dropZoneOpeningRequirements = remote;
    }

    /// <summary>Shows or hides without animation: a paid zone resolves its follow-ups and shows what it unlocked.</summary>
    public virtual void Open()
    {
        // Paid zones pass the call along, so a chain opens up to its first unpaid zone: with A and
        // B paid and C not, A.Open reaches C and shows it. Paid zones must not link back in a
        // circle, or the calls would never end.
        if (IsAllReqsCompleted())
        {
            for (int i = 0; i < nextDropZones.Count; i++)
            {
                if (nextDropZones[i])
                    nextDropZones[i].Open();
            }
            SetObjects(false);
            HandleObjects(true);
        }
        else
        {
            SetObjects(true);
            HandleObjects(false);
        }
    }

    /// <summary>Makes an unpaid zone available with its pop-in, and remembers that it is.</summary>
    public void OpenWithAnim()
    {
        if (!_isInit)
        {
            if (hasCustomInit)
                return;
            Init();
        }
        // A paid zone stays as it is; neither the flag nor the display is touched.
        if (IsAllReqsCompleted())
            return;
        isDefaultEnabled = true;
        // Init looks for this key in later sessions and then shows the zone even if it was not
        // enabled by default.
        Preferences.SetInt(key, 1);
        Preferences.Save();
        SetObjects(true);
        if (dropZoneUI)
            dropZoneUI!.Open();
        if (dropzoneAnimator)
            dropzoneAnimator!.Open();
    }

    public virtual void Close() => SetObjects(false);

    public void SetStartState() => SetObjects(isDefaultEnabled);

    public void LockZone(bool state)
    {
        // A zone that isn't available yet can't be locked, and repeating the current state raises
        // no event.
        if (!isDefaultEnabled || state == isLocked)
            return;
        isLocked = state;
        onLockStateChanged?.Invoke(state);
        if (lockedObject)
        {
            Transform lockTransform = lockedObject!.transform;
            // Stops an unlock shrink still running, whose completion would hide the lock just
            // shown again.
            Tween.KillTarget(lockTransform);
            if (state)
            {
                // An earlier unlock leaves the scale at 0, so it is restored before the lock is
                // shown.
                lockTransform.localScale = System.Numerics.Vector3.One;
                lockedObject.SetActive(true);
            }
            else
            {
                GameObject shown = lockedObject;
                lockTransform.TweenScale(0f, 0.3f).OnComplete(() => shown.SetActive(false));
            }
        }
        SetDropAbility(!state);
    }

    public void SetDropAbility(bool state)
    {
        // Ignored while the zone is locked, when the ability already has this value (DropLock is
        // its inverse), or when a closing zone is asked to open again, as the end of a fight might
        // do.
        if (isLocked || DropLock == !state || (_isClosing && state))
            return;
        DropLock = !state;
        if (state)
        {
            if (dropzoneAnimator)
                dropzoneAnimator!.Open();
            if (dropZoneUI)
                dropZoneUI!.Open();
        }
        else
        {
            if (dropzoneAnimator)
                dropzoneAnimator!.Close();
            if (dropZoneUI)
                dropZoneUI!.Close();
        }
    }

    public Transform GetRotatePoint() => dropZoneJumpPoint ? dropZoneJumpPoint! : transform;

    /// <summary>Whether the wallet can pay at least 1 of an open price line; shakes the counters when it cannot.</summary>
    public bool CanCoverAnyCurrency()
    {
        bool answer = false;
        foreach (DropZoneOpeningRequirementController controller in _dropZoneOpeningRequirementControllers.Values)
        {
            CurrencyTypes type = controller.dropZoneOpeningRequirement.currencyTypes;
            if (controller.IsCompleted || !CurrencyManager.HasCurrency(type, 1f))
                continue;
            // The showcase line doesn't count while other lines are unpaid, even if the wallet
            // holds its currency. A zone marked as having just the showcase currency is exempt.
            bool hiddenShowcase = !hasOnlyOneShowCaseCurrency && hasShowCaseCurrency && type == showcaseCurrency && !_everyCurrencyFilledExceptShowcase;
            if (hiddenShowcase)
                continue;
            answer = true;
            break;
        }
        if (!answer && !IsAllReqsCompleted() && dropZoneUI)
            dropZoneUI!.StartShake();
        // Start and Arrive leave CheckShowcase out for such a zone, so it happens here. With no
        // other line in the dictionary it finds the rest paid and opens the gate that
        // StartThrowingProgress tests.
        if (hasOnlyOneShowCaseCurrency)
            CheckShowcase();
        return answer;
    }

    public void StartThrowingProgress(IBackpack backpack)
    {
        if (dropZoneUI)
            dropZoneUI!.Open();
        if (dropzoneAnimator)
            dropzoneAnimator!.SetDropZone(true);
        foreach (DropZoneOpeningRequirementController controller in _dropZoneOpeningRequirementControllers.Values)
        {
            if (hasShowCaseCurrency && controller.dropZoneOpeningRequirement.currencyTypes == showcaseCurrency && !_everyCurrencyFilledExceptShowcase)
                continue;
            ThrowRun run = Run(controller);
            _throwingProcess.Add(StartCoroutine(Throwing(run, backpack)));
        }
    }

    /// <summary>
    /// Stops further launches. Pieces already flying were paid and credited when thrown, and their
    /// landing is a callback held by the backpack, so they still reach Arrive and may close the
    /// zone.
    /// </summary>
    public void StopThrowingProgress()
    {
        for (int i = 0; i < _throwingProcess.Count; i++)
            StopCoroutine(_throwingProcess[i]);
        _throwingProcess.Clear();
        if (dropZoneUI)
            dropZoneUI!.StopShake();
        if (dropzoneAnimator)
            dropzoneAnimator!.SetDropZone(false);
    }

    /// <summary>New price lines at zero progress; the owner calls <see cref="Init"/> afterwards.</summary>
    public void SetCost(List<DropZoneOpeningRequirement> requirements)
    {
        // Kept in the field as well as in the controllers, because an Init that hasn't run yet
        // builds its own controllers from this list and loads the saved progress into them.
        dropZoneOpeningRequirements = requirements;
        var controllers = new Dictionary<CurrencyTypes, DropZoneOpeningRequirementController>();
        // Add throws when a currency appears twice, unlike the overwrite in Init, so the list must
        // name each currency once.
        for (int i = 0; i < requirements.Count; i++)
            controllers.Add(requirements[i].currencyTypes, new DropZoneOpeningRequirementController(requirements[i], default));
        _dropZoneOpeningRequirementControllers = controllers;
        if (!dropZoneUI)
            return;
        dropZoneUI!.Reset();
        for (int i = 0; i < requirements.Count; i++)
            dropZoneUI.Init(requirements[i], 0f);
    }

    /// <summary>Back to unpaid (saved at once) and available again.</summary>
    public void ResetDropZone()
    {
        // Closing leaves both flags set; while they stay set, drops remain blocked and
        // CloseWithAnim refuses to run again.
        DropLock = false;
        _isClosing = false;
        SaveManager? save = SaveManager.Instance;
        foreach (DropZoneOpeningRequirementController controller in _dropZoneOpeningRequirementControllers.Values)
        {
            controller.dropZoneProgression = new DropZoneProgression(false, 0f);
            // A line that costs nothing can't receive a payment, so it is marked complete from the
            // start.
            if (controller.dropZoneOpeningRequirement.requestedCount <= 0)
                controller.dropZoneProgression.isRequirementCompleted = true;
            if (save)
            {
                save!.LoadDropZoneProgression(key, controller.dropZoneOpeningRequirement.currencyTypes);
                save.SaveDropZone(key, controller.dropZoneOpeningRequirement.currencyTypes, controller.dropZoneProgression, true);
            }
        }
        if (dropZoneUI)
        {
            dropZoneUI!.Reset();
            foreach (DropZoneOpeningRequirementController controller in _dropZoneOpeningRequirementControllers.Values)
                dropZoneUI.Init(controller.dropZoneOpeningRequirement, controller.dropZoneProgression.currentCount);
        }
        // Has to follow the reset of the progress, because OpenWithAnim returns at once for a paid
        // zone.
        OpenWithAnim();
    }

    /// <summary>The rest of the showcase price line.</summary>
    public CurrencyGroup GetRemainingShowcaseCurrencyGroup()
    {
        // The part still owed, for example 50 - 20 = 30; a zone without that line owes 0.
        if (_dropZoneOpeningRequirementControllers.TryGetValue(showcaseCurrency, out DropZoneOpeningRequirementController? controller))
            return new CurrencyGroup(showcaseCurrency, controller.dropZoneOpeningRequirement.requestedCount - controller.dropZoneProgression.currentCount);
        return new CurrencyGroup(showcaseCurrency, 0f);
    }

    protected override void Start()
    {
        if (!hasCustomInit)
            Init();
        Tween.DelayedCall(PersistedStateDelaySeconds, _persistedCheck ??= CheckPersistedState).SetLink(gameObject);
        if (!IsUnlocked && !hasOnlyOneShowCaseCurrency)
            CheckShowcase();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Runs once, after the delay set in Start. A paid zone raises its event, opens its follow-ups
    /// and shows what it unlocked without animation; an unpaid one starts listening to engagement
    /// changes, which Unsubscribe ends on payment or destruction.
    /// </summary>
    private void CheckPersistedState()
    {
        if (IsAllReqsCompleted())
        {
            ifDropZoneUnlocked.Invoke();
            FirstInterTest();
            for (int i = 0; i < nextDropZones.Count; i++)
            {
                if (nextDropZones[i])
                    nextDropZones[i].Open();
            }
            SetObjects(false);
            HandleObjects(true);
            return;
        }
        if (!_subscribed)
        {
            PlayerAttackRangeController.triggeredStateChanged += _onEngagement ??= SetDropAbility;
            _subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        if (_onEngagement is not null)
            PlayerAttackRangeController.triggeredStateChanged -= _onEngagement;
    }

    public void SetObjects(bool state)
    {
        // The lock shows only on a zone that is both visible and locked.
        if (lockedObject)
            lockedObject!.SetActive(state && isLocked);
        gameObject.SetActive(state);
        if (dropzoneAnimator)
        {
            if (state)
                dropzoneAnimator!.Open();
            else
                dropzoneAnimator!.Close();
        }
        if (dropZoneUI && dropZoneUI!.parent)
            dropZoneUI.parent!.gameObject.SetActive(state);
    }

    /// <summary>
    /// The two lists are opposites: true shows the opening objects and hides the closing ones,
    /// false does the reverse.
    /// </summary>
    public void HandleObjects(bool state)
    {
        for (int i = 0; i < openingGameObjects.Count; i++)
        {
            if (openingGameObjects[i])
                openingGameObjects[i].SetActive(state);
        }
        for (int i = 0; i < closingGameObjects.Count; i++)
        {
            if (closingGameObjects[i])
                closingGameObjects[i].SetActive(!state);
        }
    }

    // One run: pieces sized to what the wallet holds at its start.
    private IEnumerator Throwing(ThrowRun run, IBackpack backpack)
    {
        DropZoneOpeningRequirementController controller = run.Controller;
        CurrencyTypes type = controller.dropZoneOpeningRequirement.currencyTypes;
        float requested = controller.dropZoneOpeningRequirement.requestedCount;
        ThrowingSettings? settings = GameManager.Instance is { } game && game ? game.allSettings.throwingSettings : null;
        int maxPieces = settings is { } s && s ? Math.Max(1, s.maxThrowingItemCount) : 30;
        float throwingDuration = settings is { } d && d ? d.throwingDuration : 1.5f;
        float soundInterval = GameManager.Instance is { } g && g && g.allSettings.soundSettings is { } sound && sound ? sound.currencySoundInterval : 0.35f;

        // Progress is read when the run starts, so a player who left and came back pays just the
        // remainder.
        float remaining = requested - controller.dropZoneProgression.currentCount;
        float balance = CurrencyManager.Instance is { } wallet && wallet ? wallet.GetCurrentCurrencyAmount(type) : 0f;
        int pieces = 0;
        float give = 0f, fraction = 0f;
        if (!controller.IsCompleted && requested > 0f && remaining > 0f && balance > 0f)
        {
            // Pays the remainder or, if the wallet holds less, all of the balance. With 100 of 200
            // still owed, a balance of 12 and at most 30 pieces, half is open, which suggests 15
            // pieces; the balance cuts that to 12 pieces worth 1 each.
            give = remaining <= balance ? remaining : balance;
            fraction = remaining / requested;
            pieces = Math.Min(maxPieces, (int)MathF.Ceiling(fraction * maxPieces));
            // Keeps a piece from being worth much less than 1: the count never exceeds the amount
            // rounded up, so a balance of 0.5 gives one piece of 0.5.
            if (balance < pieces)
                pieces = (int)MathF.Ceiling(balance);
            if (give < pieces)
                pieces = (int)MathF.Ceiling(give);
        }
        // Lasts in proportion to the open share of the price: with half open and a duration of 1.5
        // s, 12 pieces take 0.75 s, one every 0.0625 s.
        float runTime = fraction * throwingDuration;
        float interval = pieces > 0 ? runTime / pieces : 0f;
        run.PieceValue = pieces > 0 ? give / pieces : 0f;
        if (SoundManager.Instance is { } sounds && sounds)
            sounds.PlaySound(SoundType.SpendCurrency, runTime, soundInterval);
        for (int i = 0; i < pieces; i++)
        {
            ThrowOne(run, backpack);
            float waited = 0f;
            // Waits at least one frame after a launch, so two pieces of a line never leave
            // together. Waits round up to whole frames: 0.0625 s at 0.05 s a frame becomes two
            // frames, and the run takes longer than planned.
            do
            {
                yield return null;
                waited += Time.deltaTime;
            }
            while (waited < interval);
        }
    }

    private void ThrowOne(ThrowRun run, IBackpack backpack)
    {
        DropZoneOpeningRequirementController controller = run.Controller;
        CurrencyTypes type = controller.dropZoneOpeningRequirement.currencyTypes;
        // Copied to a local because the next run of this line sets a new PieceValue while this
        // piece may still be flying; Arrive must count what was really paid for it.
        float value = run.PieceValue;
        // Only what the wallet gave is credited: a piece it refuses (the balance fell during the run, or the
        // last piece is a hair above it by rounding) takes what is left instead, or nothing.
        if (!CurrencyManager.SpendCurrency(type, value))
        {
            float left = CurrencyManager.Instance is { } wallet && wallet ? wallet.GetCurrentCurrencyAmount(type) : 0f;
            value = left > 0f && CurrencyManager.SpendCurrency(type, left) ? left : 0f;
        }
        if (value <= 0f)
            return;
        // The landing must come after this method returns: Arrive lowers the count and checks
        // completion, which need the credit and the increment made below.
        backpack.ThrowItem(type, GetRotatePoint(), () => Arrive(run, value));
        // Credited at launch and not on landing, so wallet and progress stay in step even if the
        // player walks away.
        controller.TryUpdateRequirement(value);
        _itemsInAirCount++;
        if (SaveManager.Instance is { } save && save)
            save.SaveDropZone(key, type, controller.dropZoneProgression, false);
    }

    private void Arrive(ThrowRun run, float value)
    {
        CurrencyTypes type = run.Controller.dropZoneOpeningRequirement.currencyTypes;
        if (dropZoneUI)
        {
            float shown = dropZoneUI!.GetUiCurrentCount(type);
            float full = dropZoneUI.GetUiTotalCount(type);
            // The display counts landed pieces and so trails the controller. Within the tolerance
            // it is set to the full price, which hides rounding left by fractional pieces: 8 shown
            // plus 2 landing on a price of 10 snaps to 10.
            if (shown + value >= full - DropZoneOpeningRequirementController.CompletionTolerance)
            {
                dropZoneUI.UpdateUis(type, (int)full);
                if (!hasOnlyOneShowCaseCurrency)
                    CheckShowcase();
            }
            else
            {
                dropZoneUI.UpdateUisWithIncrease(type, value);
            }
        }
        _itemsInAirCount--;
        // Tested when the last flying piece lands, so the zone doesn't close underneath the
        // others. CloseWithAnim itself decides whether all is paid.
        if (_itemsInAirCount <= 0)
        {
            _itemsInAirCount = 0;
            CloseWithAnim();
        }
    }

    private void CloseWithAnim()
    {
        if (_isClosing || !IsAllReqsCompleted())
            return;
        // Set before the listeners run, so neither a further landing nor an engagement change can
        // start the closing twice or reopen the zone.
        DropLock = true;
        _isClosing = true;
        // An inactive object skips the animated part, while the events, the unsubscription and the
        // analytics still go ahead.
        if (gameObject.activeInHierarchy)
            StartCoroutine(Closing());
        FirstInterTest();
        // Listeners hear of the payment about a second before Closing switches on the unlocked
        // objects.
        onDropZoneUnlocked.Invoke();
        Unsubscribe();
        if (!eventLock)
            AnalyticsManager.SendDropZoneEvent(key, EventHelper.GetEventName(dropZoneOpeningRequirements) ?? "null");
    }

    /// <summary>
    /// The waits add up: the model closes at 0.2 s, the counters at 0.7 s, and the follow-ups open
    /// at 1.0 s.
    /// </summary>
    private IEnumerator Closing()
    {
        yield return new WaitForSeconds(CloseModelDelay);
        if (dropzoneAnimator)
            dropzoneAnimator!.Close();
        yield return new WaitForSeconds(CloseCountersDelay);
        if (dropZoneUI)
            dropZoneUI!.Close();
        yield return new WaitForSeconds(OpenNextDelay);
        for (int i = 0; i < nextDropZones.Count; i++)
        {
            if (nextDropZones[i])
                nextDropZones[i].OpenWithAnim();
        }
        HandleObjects(true);
        onOpeningObjectsEnabled.Invoke();
        // Comes last because it deactivates the object that runs this routine.
        SetObjects(false);
    }

    /// <summary>
    /// The remote configuration may name one zone key as the condition; paying that zone, now or in
    /// an earlier session, reports it as passed. An empty condition matches no zone.
    /// </summary>
    private void FirstInterTest()
    {
        string? condition = RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config ? config.firstInterCondition : null;
        if (!string.IsNullOrEmpty(condition) && condition == key)
            Managers.AdsManager.Instance?.FirstInterConditionPassed();
    }

    private void CheckShowcase()
    {
        // Once the showcase line has been revealed, later calls do nothing; so do calls on a zone
        // without such a line.
        if (_showCased || !hasShowCaseCurrency || !_dropZoneOpeningRequirementControllers.ContainsKey(showcaseCurrency))
            return;
        // Stays true when the showcase line is the only one, since there is nothing else to wait
        // for.
        bool othersPaid = true;
        foreach (DropZoneOpeningRequirementController controller in _dropZoneOpeningRequirementControllers.Values)
        {
            if (controller.dropZoneOpeningRequirement.currencyTypes != showcaseCurrency && !controller.IsCompleted)
            {
                othersPaid = false;
                break;
            }
        }
        if (othersPaid)
        {
            _showCased = true;
            // Throwing already under way began without the showcase line, so it takes a new
            // StartThrowingProgress to pay into it.
            _everyCurrencyFilledExceptShowcase = true;
            if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player
                && player.GetComponentInChildren<PlayerDropZoneRangeController>() is { } range && range)
                range.UnInteractWithDropZone();
            if (dropZoneUI)
                dropZoneUI!.OpenOneCurrency(showcaseCurrency);
            CurrencyGroup rest = GetRemainingShowcaseCurrencyGroup();
            // The tutorial is told only when the wallet can't cover the rest of the line.
            if (!CurrencyManager.HasCurrency(showcaseCurrency, rest.value))
                KorvathTutorial.Instance?.OnShowCaseCurrencyEnabled(showcaseCurrency);
        }
        else
        {
            if (dropZoneUI)
                dropZoneUI!.CloseOneCurrency(showcaseCurrency);
            _everyCurrencyFilledExceptShowcase = false;
        }
    }

    /// <summary>
    /// Finds the line's run by the identity of its controller, not by currency, so controllers
    /// rebuilt by SetCost or Init get runs of their own.
    /// </summary>
    private ThrowRun Run(DropZoneOpeningRequirementController controller)
    {
        for (int i = 0; i < _runs.Count; i++)
        {
            if (ReferenceEquals(_runs[i].Controller, controller))
                return _runs[i];
        }
        var run = new ThrowRun(controller);
        _runs.Add(run);
        return run;
    }

    // A price line's running state, made once per line.
    private sealed class ThrowRun
    {
        public ThrowRun(DropZoneOpeningRequirementController controller) => Controller = controller;

        public DropZoneOpeningRequirementController Controller { get; }

        /// <summary>
        /// Set by Throwing at the start of a run as amount divided by pieces, and 0 when there is
        /// nothing to give; ThrowOne reads it.
        /// </summary>
        public float PieceValue { get; set; }
    }
}
