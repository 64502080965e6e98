/*
 * Runs the delivery of boat parts and the escape that follows. A part counts as delivered through
 * a preference key named after its CurrencyTypes value, which the popup entries, the boat models
 * and the restore step at start all read. A press in EscapeBoatPart spends the part and saves the
 * key, then EscapeBoatUIController.OnPartFilled has EscapeBoatHandler show the model before it
 * checks for completion. Completion needs the parts and the last boat's unlocked drop zone, in
 * either order. Separately, EscapeBoatLevelTransitionHandler moves the models as boat levels are
 * bought.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;
using RemoteManager = _Game.Scripts.Scripts_Korvath.Managers.RemoteManager;

namespace _Game.Scripts.Scripts_Korvath.Boat;

/// <summary>Where the three part models sit on one boat level.</summary>
public class BoatPartTransforms
{
    public Transform? anchorTrans;
    public Transform? rudderTrans;
    public Transform? engineTrans;
}

/// <summary>One level of the escape boat, bought through its drop zone.</summary>
public class EscapeBoat : Building
{
    public BoatPartTransforms boatPartTransforms = new();
}

/// <summary>A boat part's model on the boat and the effect played when it arrives.</summary>
public class EscapeBoatMatcher
{
    public CurrencyTypes currencyTypes;
    public List<Renderer> renderer = [];
    /// <summary>
    /// Also the camera's target when the part arrives; without it the part is shown at once, with
    /// no camera move.
    /// </summary>
    public ParticleSystem? fx;
}

/// <summary>The boat: opens the parts popup while the player stands at it and shows each delivered part.</summary>
public class EscapeBoatHandler : Behaviour
{
    public EscapeBoatUIController? uiPopup;
    public List<EscapeBoatMatcher> escapeBoatMatchers = [];
    public StageDoorUnLocker? stageDoorUnLocker;
    public Material? disabledMat;
    public Material? enabledMat;

    /// <summary>
    /// Filled in Start, so a delivery reported earlier finds no matcher and shows no model, though
    /// its key is still saved.
    /// </summary>
    private readonly Dictionary<CurrencyTypes, EscapeBoatMatcher> _rendererMap = [];

    /// <summary>
    /// Reached from the popup controller once the part is spent. The lastCurrency flag changes
    /// nothing here and is only passed on to the tutorial.
    /// </summary>
    public void OnCurrencyFilled(CurrencyTypes currencyTypes, bool lastCurrency)
    {
        if (stageDoorUnLocker)
            stageDoorUnLocker!.OnUniqueItemGiven(currencyTypes);
        if (_rendererMap.TryGetValue(currencyTypes, out EscapeBoatMatcher? matcher))
        {
            Transform? at = matcher.fx ? matcher.fx!.transform : null;
            // With a camera and an effect to look at, the part appears 0.25 s after the camera's
            // callback, so the change happens in view; otherwise it appears immediately.
            if (at && CameraManager.Instance is { } cameras && cameras)
                cameras.LookTarget(at!, 1f, 0.5f, true, 0.45f, () => CoroutineExecuter.InvokeDelayed(this, 0.25f, () => ShowPart(matcher)), null, true);
            else
                ShowPart(matcher);
        }
        // Saved without waiting for the camera callback, so quitting during the camera move still
        // leaves the part delivered. On the button's path the key already holds 1 and this repeats
        // it.
        Preferences.SetInt(currencyTypes.ToString(), 1);
        Preferences.Save();
        KorvathTutorial.Instance?.OnUniqueCurrencyGiven(lastCurrency);
    }

    protected override void Start()
    {
        _rendererMap.Clear();
        for (int i = 0; i < escapeBoatMatchers.Count; i++)
        {
            EscapeBoatMatcher matcher = escapeBoatMatchers[i];
            // If two matchers share a currency, the later one takes the map entry and is the one
            // shown on delivery.
            _rendererMap[matcher.currencyTypes] = matcher;
            // The presence of the key decides here, whatever its value, so parts delivered in an
            // earlier session start out with the enabled material.
            SetMaterial(matcher, Preferences.HasKey(matcher.currencyTypes.ToString()) ? enabledMat : disabledMat);
        }
    }

    // Only the player opens the popup; enemies, pickups or thrown pieces passing the boat do not.
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other) && uiPopup)
            uiPopup!.OpenPopup();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other) && uiPopup)
            uiPopup!.ClosePopup();
    }

    private static bool IsPlayer(Collider other) => PlayerTrigger.IsPlayer(other);

    private void ShowPart(EscapeBoatMatcher matcher)
    {
        if (matcher.fx)
            matcher.fx!.Play();
        SetMaterial(matcher, enabledMat);
    }

    private static void SetMaterial(EscapeBoatMatcher matcher, Material? material)
    {
        for (int i = 0; i < matcher.renderer.Count; i++)
        {
            if (matcher.renderer[i])
                matcher.renderer[i].sharedMaterial = material;
        }
    }
}

/// <summary>Moves the three part models onto the newest bought boat level.</summary>
public class EscapeBoatLevelTransitionHandler : Behaviour
{
    public ParticleSystem? fx;
    public Transform? moveParent;
    public EscapeBoat? boat1;
    public EscapeBoat? boat2;
    public EscapeBoat? boat3;
    /// <summary>
    /// The part models that get moved; each EscapeBoat holds an object of the same type whose
    /// transforms are the destinations.
    /// </summary>
    public BoatPartTransforms boatPartTransforms = new();

    public int CurrentLevel { get; private set; }

    /// <summary>
    /// Called at start for a level already bought and later by the zone listeners, so the effect
    /// and shake play in both cases.
    /// </summary>
    public void MoveTo(int level)
    {
        // Any level other than 1 or 2 selects boat3. If the chosen boat is missing, CurrentLevel
        // and the models stay as they were.
        EscapeBoat? boat = level switch { 1 => boat1, 2 => boat2, _ => boat3 };
        if (!boat)
            return;
        CurrentLevel = level;
        if (fx)
            fx!.Play();
        if (moveParent)
            moveParent!.TweenShakeScale(0.5f, 0.3f, 10, 90f, true).SetEase(Ease.InOutBack);
        Place(boatPartTransforms.anchorTrans, boat!.boatPartTransforms.anchorTrans);
        Place(boatPartTransforms.rudderTrans, boat.boatPartTransforms.rudderTrans);
        Place(boatPartTransforms.engineTrans, boat.boatPartTransforms.engineTrans);
    }

    protected override void Start()
    {
        // Checks from the highest level down and stops at the first bought one. With boat2 bought
        // and boat3 not, boat3 gets a listener, boat2 is placed and boat1 is not looked at, so an
        // older level cannot pull the models back.
        if (Level(boat3, 3) || Level(boat2, 2))
            return;
        Level(boat1, 1);
    }

    /// <summary>
    /// Returns true only when the level is already bought and MoveTo was called. An unpaid level
    /// subscribes for later and returns false, which lets Start go on to the next lower one.
    /// </summary>
    private bool Level(EscapeBoat? boat, int level)
    {
        if (!boat || boat!.currencyDropZone is not { } zone || !zone)
            return false;
        if (zone.IsUnlocked)
        {
            MoveTo(level);
            return true;
        }
        // Waits for the zone's opening objects to be enabled, a different event from the unlock
        // event the popup controller listens to.
        zone.onOpeningObjectsEnabled.AddListener(() => MoveTo(level));
        return false;
    }

    /// <summary>
    /// A missing model or destination is skipped, so the other parts still move.
    /// </summary>
    private static void Place(Transform? part, Transform? at)
    {
        if (part && at)
            KorvathExtensions.SetAllTransform(part!, at!);
    }
}

/// <summary>One part's entry in the boat popup: held, delivered, and the button that delivers it.</summary>
public class EscapeBoatPart : Behaviour
{
    public CurrencyTypes currencyType;
    public Image? iconImage;
    public Sprite? boughtIcon;
    public Sprite? closedIcon;
    public Text? collectedText;
    public AnimatedButton? animatedButton;
    public GameObject? checkMarkGo;
    public Image? bg;
    public Sprite? boughtBgSprite;
    public Sprite? nonBoughtBgSprite;
    public Image? headerBg;
    public Sprite? nonBoughtHeaderBgSprite;
    public Sprite? boughtHeaderBgSprite;
    public Image? midImage;
    public Sprite? nonBoughtMidImageSprite;
    public Sprite? boughtMidImageSprite;
    /// <summary>
    /// Cached copy of the saved state. The controller's IsCompleted reads this field and not the
    /// preferences, so it must be current before the controller is told of a delivery.
    /// </summary>
    public bool hasBought;

    private EscapeBoatUIController? _controller;

    /// <summary>
    /// Reads the saved state as well as keeping the controller, so the completion check at start is
    /// right even for an entry that has not been enabled yet.
    /// </summary>
    public void Init(EscapeBoatUIController controller)
    {
        _controller = controller;
        hasBought = Delivered();
    }

    /// <summary>
    /// Rebuilds the whole entry from the preferences and the wallet. It runs on each enable and
    /// needs no controller, so it works before Init.
    /// </summary>
    public void HandleIconAndText()
    {
        hasBought = Delivered();
        if (iconImage)
            iconImage!.sprite = hasBought ? boughtIcon : closedIcon;
        if (collectedText)
            collectedText!.text = hasBought ? "1 / 1" : "0 / 1";
        if (animatedButton)
        {
            animatedButton!.gameObject.SetActive(!hasBought);
            // Live only while the part is undelivered and at least 1 of it is held.
            animatedButton.SetButton(!hasBought && CurrencyManager.HasCurrency(currencyType, 1f));
        }
        if (checkMarkGo)
            checkMarkGo!.SetActive(hasBought);
        if (bg)
            bg!.sprite = hasBought ? boughtBgSprite : nonBoughtBgSprite;
        if (headerBg)
            headerBg!.sprite = hasBought ? boughtHeaderBgSprite : nonBoughtHeaderBgSprite;
        if (midImage)
            midImage!.sprite = hasBought ? boughtMidImageSprite : nonBoughtMidImageSprite;
    }

    public void OnBuyButtonClick()
    {
        if (hasBought)
            return;
        // The button is only live while the part is held; a press without it delivers nothing.
        if (!CurrencyManager.HasCurrency(currencyType, 1f))
            return;
        if (AnalyticsManager.Instance is { } analytics && analytics)
            analytics.SendBoatEvents(currencyType);
        CurrencyManager.SpendCurrency(currencyType, 1f);
        // Must come before HandleIconAndText, which derives hasBought from this key and would
        // otherwise draw the part as undelivered.
        Preferences.SetInt(currencyType.ToString(), 1);
        Preferences.Save();
        HandleIconAndText();
        hasBought = true;
        // Comes last because the controller counts this entry too: with hasBought still false, the
        // final part would not register as the last.
        if (_controller)
            _controller!.OnPartFilled(currencyType);
    }

    protected override void OnEnable() => HandleIconAndText();

    /// <summary>
    /// A missing key, or any value other than 1, means not delivered.
    /// </summary>
    private bool Delivered() => Preferences.HasKey(currencyType.ToString()) && Preferences.GetInt(currencyType.ToString()) == 1;
}

/// <summary>The boat popup: one entry per part; once all three are delivered (and the last boat level bought) the escape is complete.</summary>
public class EscapeBoatUIController : Behaviour
{
    /// <summary>
    /// Applies only without the end game; with it, the popup is opened from the third door's camera
    /// shot.
    /// </summary>
    public const float CompletedPopupDelaySeconds = 2.2f;

    public UIPopup? uiPopup;
    public UIPopup? completedPopUp;
    public EscapeBoatHandler? escapeBoatHandler;
    public List<EscapeBoatPart> parts = [];
    public GameObject? fireWorks;
    public Door? door1;
    public Door? door2;
    public Door? door3;
    public EscapeBoat? lastEscapeBoat;

    /// <summary>
    /// Set by HandleCompleteState and not cleared afterwards. It selects which of the two popups
    /// OpenPopup and ClosePopup act on.
    /// </summary>
    private bool _isCompleted;
    private Action? _handleComplete;

    public bool IsEscapeCompleted => _isCompleted;

    public void OpenPopup()
    {
        UIPopup? popup = _isCompleted ? completedPopUp : uiPopup;
        if (popup)
            popup!.Open();
    }

    public void ClosePopup()
    {
        UIPopup? popup = _isCompleted ? completedPopUp : uiPopup;
        if (popup)
            popup!.Close();
    }

    /// <summary>
    /// Covers the parts alone, not the boat level. Empty slots are ignored, so a list without
    /// entries counts as complete.
    /// </summary>
    public bool IsCompleted()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] && !parts[i].hasBought)
                return false;
        }
        return true;
    }

    public void OnPartFilled(CurrencyTypes currencyTypes)
    {
        bool last = IsCompleted();
        if (escapeBoatHandler)
            escapeBoatHandler!.OnCurrencyFilled(currencyTypes, last);
        if (!last)
            return;
        // Must run before the branches below, since they read _isCompleted to decide whether the
        // completed popup may open.
        HandleCompleteState();
        if (!StageController.HasEndGame)
        {
            // The last part given before the boat's last level is paid: the escape is not whole yet, and its
            // popup waits for the player at the jetty once it is.
            if (_isCompleted)
                CoroutineExecuter.InvokeDelayed(this, CompletedPopupDelaySeconds, OpenCompleted);
            return;
        }
        CameraManager? cameras = CameraManager.Instance;
        if (cameras && door1 && door2 && door3)
        {
            Door d1 = door1!, d2 = door2!, d3 = door3!;
            // Each door's lock breaks in the callback of its own shot, and only the third shot
            // carries the follow-up that opens the popup.
            cameras!.LookTarget(d1.transform, 0.35f, 0.7f, false, 0.65f, d1.BreakPermaLock, null, false, true);
            cameras.LookTarget(d2.transform, 0.35f, 0.7f, false, 0.65f, d2.BreakPermaLock, null, false, true);
            cameras.LookTarget(d3.transform, 0.35f, 0.7f, false, 0.65f, d3.BreakPermaLock, () =>
            {
                // Read when the callback runs, not when the shot is requested, so a last boat
                // level paid in between still counts.
                if (_isCompleted)
                    OpenCompleted();
            }, true, true);
        }
        else
        {
            // Without a camera manager, or with a door missing, the doors that exist are unlocked
            // directly.
            BreakAll();
        }
        if (GameManager.Instance is { } game && game)
            game.ActivateEndGame();
    }

    /// <summary>
    /// Called after the last part, when the last zone unlocks, and at start, so either condition
    /// may be met first. With the parts delivered and the zone unpaid it returns early; the unlock
    /// event calls it again and it then passes.
    /// </summary>
    public void HandleCompleteState()
    {
        if (!lastEscapeBoat || lastEscapeBoat!.currencyDropZone is not { } zone || !zone || !zone.IsUnlocked || !IsCompleted())
            return;
        if (fireWorks)
            fireWorks!.SetActive(true);
        _isCompleted = true;
        // Closed here because ClosePopup acts on the completed popup from now on and would leave
        // this one open.
        if (uiPopup)
            uiPopup!.Close();
    }

    protected override void Start()
    {
        if (lastEscapeBoat && lastEscapeBoat!.currencyDropZone is { } zone && zone)
            zone.onDropZoneUnlocked.AddListener(_handleComplete ??= HandleCompleteState);
        for (int i = 0; i < parts.Count; i++)
        {
            // The entries must load their saved state before the completion checks below read
            // hasBought.
            if (parts[i])
                parts[i].Init(this);
        }
        HandleCompleteState();
        // Unlocks the doors again on a later start, without the camera shots. As in OnPartFilled,
        // the parts are enough; the last boat level is not required.
        if (IsCompleted() && StageController.HasEndGame)
            BreakAll();
    }

    private void BreakAll()
    {
        if (door1)
            door1!.BreakPermaLock();
        if (door2)
            door2!.BreakPermaLock();
        if (door3)
            door3!.BreakPermaLock();
    }

    private void OpenCompleted()
    {
        if (completedPopUp)
            completedPopUp!.Open();
    }
}

/// <summary>
/// At start, gives back a boat part lost because the game ended while it lay on the ground or sat in an
/// unbroken boss chest: once per part, only when it is neither delivered nor held, and never after the end game.
/// </summary>
public class UniqueCurrencyController : Behaviour
{
    public List<CurrencyItem> currencyItems = [];

    protected override void Start()
    {
        if (Preferences.HasKey(PlayerPrefKeys.IsEndGameActivated) && Preferences.GetInt(PlayerPrefKeys.IsEndGameActivated) == 1)
            return;
        bool restored = false;
        for (int i = 0; i < currencyItems.Count; i++)
        {
            if (currencyItems[i] is not { } item || !item)
                continue;
            CurrencyTypes type = item.currencyType;
            string dropped = UniqueCurrency.DroppedKey(type);
            string chest = BreakableChestBuilding.ChestKey(type);
            // Either marker is enough. If both are set the part is still given once, as both are
            // deleted together; a second list entry of the same type then finds no marker.
            if (!Preferences.HasKey(dropped) && !Preferences.HasKey(chest))
                continue;
            // A part already delivered or held is skipped and its markers are left in place.
            if (Preferences.HasKey(type.ToString()) || CurrencyManager.HasCurrency(type, 1f))
                continue;
            CurrencyManager.EarnCurrency(type, 1f);
            Preferences.DeleteKey(dropped);
            Preferences.DeleteKey(chest);
            restored = true;
        }
        // Nothing was given back, so there is nothing to write to disk.
        if (!restored)
            return;
        // The part and the cleared markers go to disk together: a quit right after cannot give it twice,
        // nor lose it.
        if (CurrencyManager.Instance is { } wallet && wallet)
            wallet.SaveDataImmediately();
        Preferences.Save();
    }
}

/// <summary>The base respawner, shown only in end-game mode.</summary>
public class EndGameBaseReSpawner : Behaviour, IEndGameModelListener
{
    public GameObject? fill;

    private Action? _onActivated;

    /// <summary>
    /// Start calls this for a game loaded with the end game already active, and the event calls it
    /// for an activation during play. Without a game manager the fill is hidden.
    /// </summary>
    public void HandleEndGameMode()
    {
        if (fill)
            fill!.SetActive(GameManager.Instance is { } game && game && game.IsEndGameActivated);
    }

    public void OnEndGameModeActivated() => HandleEndGameMode();

    /// <summary>The fill completed: back to the base, as after a death.</summary>
    public void OnFillComplete()
    {
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            player.Reset();
    }

    protected override void Start() => HandleEndGameMode();

    /// <summary>
    /// The delegate is created once and kept, so OnDisable removes the same one and repeated
    /// enabling does not stack subscriptions.
    /// </summary>
    protected override void OnEnable() => GameManager.onEndGameModeActivated += _onActivated ??= OnEndGameModeActivated;

    protected override void OnDisable()
    {
        if (_onActivated is not null)
            GameManager.onEndGameModeActivated -= _onActivated;
    }
}
