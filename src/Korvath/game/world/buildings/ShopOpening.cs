/*
 * Links drop zones, doors and saved progress to what the player sees around shops and stages.
 * ShopOpeningAnimator plays a shop's reveal when a zone unlocks, StageDoorUnLocker frees door
 * zones as boat parts are delivered, and WeaponShopInsurance holds a door under its own key until
 * the weapon shop is bought. CheckPointEventLauncher reports progress through a chain of
 * checkpoints, and DropZonePositionRemoteHandler moves a zone's counters to the ground. The
 * components don't call one another; they react to zone events, static player and tutorial events,
 * and trigger contacts, and the last of them and the insurance also read the remote configuration.
 */
using System.Collections;
using System.Numerics;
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
using RemoteManager = _Game.Scripts.Scripts_Korvath.Managers.RemoteManager;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>
/// The reveal of a shop once its zone (or its repair zone after an invasion) is paid: the stand-ins of the
/// closed shop lift and shrink away, the shop's pieces rise out of the ground spinning into place. A shop
/// bought in an earlier run starts open without animation.
/// </summary>
public class ShopOpeningAnimator : Behaviour
{
    public const float RiseDepth = 8f;

    public List<GameObject> closingObjects = [];
    public List<GameObject> openingObjects = [];
    public CurrencyDropZone? currencyDropZone;
    public CurrencyDropZone? repairDropZone;
    public List<GameObject> openingAtTheEndObjects = [];

    private Action? _reveal;

    /// <summary>
    /// True from the first step of the reveal until the late objects are shown.
    /// </summary>
    public bool IsRevealing { get; private set; }

    public void SetWithoutAnimation(bool state)
    {
        for (int i = 0; i < closingObjects.Count; i++)
        {
            if (closingObjects[i])
                closingObjects[i].SetActive(!state);
        }
        SetAll(openingObjects, state);
        SetAll(openingAtTheEndObjects, state);
    }

    public void OpenObjectsWithAnim()
    {
        if (isActiveAndEnabled)
            StartCoroutine(Reveal());
    }

    protected override void Start()
    {
        // Both zones must be unlocked for the shop to start open, and a zone that isn't assigned
        // counts as unlocked. A bought shop whose repair is still unpaid therefore starts closed.
        bool open = Unlocked(currencyDropZone) && Unlocked(repairDropZone);
        SetWithoutAnimation(open);
        _reveal ??= OpenObjectsWithAnim;
        // A purchase zone already unlocked needs no listener. The repair zone is listened to
        // whatever its state, because an invasion can make a repair due later.
        if (currencyDropZone && !currencyDropZone!.IsUnlocked)
            currencyDropZone.onDropZoneUnlocked.AddListener(_reveal);
        if (repairDropZone)
            repairDropZone!.onDropZoneUnlocked.AddListener(_reveal);
    }

    protected override void OnDestroy()
    {
        // Null means Start never ran, so no listener was added.
        if (_reveal is null)
            return;
        if (currencyDropZone)
            currencyDropZone!.onDropZoneUnlocked.RemoveListener(_reveal);
        if (repairDropZone)
            repairDropZone!.onDropZoneUnlocked.RemoveListener(_reveal);
    }

    private IEnumerator Reveal()
    {
        IsRevealing = true;
        for (int i = 0; i < closingObjects.Count; i++)
        {
            GameObject closing = closingObjects[i];
            if (!closing)
                continue;
            Transform t = closing.transform;
            Tween.Sequence()
                .AppendInterval(Rng.Range(0.1f, 0.35f))
                .Append(t.TweenMoveY(t.position.Y + 1f, 0.5f))
                .Append(t.TweenScale(0f, 0.25f).SetEase(Ease.InBack))
                .AppendCallback(() => closing.SetActive(false));
        }
        if (closingObjects.Count > 0)
            yield return new WaitForSeconds(1f);
        else
            yield return null;
        for (int i = 0; i < openingObjects.Count; i++)
        {
            GameObject opening = openingObjects[i];
            if (!opening)
                continue;
            Transform t = opening.transform;
            // The final pose is read first, because the lines below overwrite it with the starting
            // pose and the tweens need it as their goal.
            Quaternion end = t.rotation;
            Vector3 endPosition = t.position;
            // Adds a random turn about the world's up axis to the final rotation, which the tween
            // then unwinds as the piece rises.
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.Range(0, 360) * Mathf.Deg2Rad) * end;
            opening.SetActive(true);
            // Starts the piece 8 units under its final place.
            t.position = endPosition - new Vector3(0f, RiseDepth, 0f);
            float delay = Rng.Range(0.1f, 0.2f);
            t.TweenMove(endPosition, 1f).SetDelay(delay);
            t.TweenRotate(Quat.ToEuler(end), 1f).SetDelay(delay);
        }
        // Covers the longest delay of 0.2 s plus the 1 s move at normal time scale, so the late
        // objects appear once the pieces have settled. The wait itself runs on unscaled time.
        yield return new WaitForSecondsRealtime(1.2f);
        SetAll(openingAtTheEndObjects, true);
        IsRevealing = false;
    }

    private static bool Unlocked(CurrencyDropZone? zone) => !zone || zone!.IsUnlocked;

    private static void SetAll(List<GameObject> objects, bool state)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i])
                objects[i].SetActive(state);
        }
    }
}

/// <summary>A boat part and the stage door's zone that waits for it.</summary>
public class DoorByUniqueItem
{
    public CurrencyTypes currencyTypes;
    public CurrencyDropZone? currencyDropZone;
}

/// <summary>Keeps each stage door's zone locked until its paired boat part has been delivered.</summary>
public class StageDoorUnLocker : Behaviour
{
    public List<DoorByUniqueItem> doorByUniqueItems = [];

    /// <summary>
    /// Built in Awake so that it is ready for Start and for deliveries. Pairs without a zone are
    /// left out, and if a currency appears twice the later zone replaces the earlier one.
    /// </summary>
    private readonly Dictionary<CurrencyTypes, CurrencyDropZone> _map = [];

    /// <summary>A delivered part opens the stage door paired with it at once, not only at the next start.</summary>
    public void OnUniqueItemGiven(CurrencyTypes currencyTypes)
    {
        // Unlocks the zone for the current session and saves nothing; the next start goes by the
        // preference key instead.
        if (_map.TryGetValue(currencyTypes, out CurrencyDropZone? zone) && zone)
            zone.LockZone(false);
    }

    protected override void Awake()
    {
        _map.Clear();
        for (int i = 0; i < doorByUniqueItems.Count; i++)
        {
            if (doorByUniqueItems[i] is { currencyDropZone: { } zone } pair && zone)
                _map[pair.currencyTypes] = zone;
        }
    }

    protected override void Start()
    {
        foreach (KeyValuePair<CurrencyTypes, CurrencyDropZone> pair in _map)
        {
            // A delivery is recognised by a preference key equal to the enum member's name, so
            // renaming a CurrencyTypes member would lock doors whose parts were already delivered.
            if (pair.Value)
                pair.Value.LockZone(!Preferences.HasKey(pair.Key.ToString()));
        }
    }
}

/// <summary>
/// Holds the first stage door shut, with a sign at the door, while the weapon shop is available but not yet
/// bought, when remote configuration asks for it.
/// </summary>
public class WeaponShopInsurance : Behaviour, IOpenable, ICloseable
{
    public const float FirstDecisionDelaySeconds = 1.5f;

    public Transform? container;
    public Door? door;
    public CurrencyDropZone? weaponShop;
    public Collider? col;

    private bool _isActive;
    /// <summary>
    /// One cached delegate serves both the first delayed decision and the tutorial event, and lets
    /// OnDisable remove exactly what OnEnable added.
    /// </summary>
    private Action? _decide;
    private Action? _release;

    public bool IsActive => _isActive;

    public virtual bool IsOpened { get; set; }

    /// <summary>
    /// Decides whether the door is held. It runs 1.5 s after start and again when the weapon shop
    /// tutorial is done, so it has to bear repeated calls. A missing remote manager or
    /// configuration counts as not asked for, which releases the hold.
    /// </summary>
    public void HandleActivision()
    {
        bool condition = RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config && config.stage1DoorHasConditionToWeaponShop;
        if (!condition)
        {
            OnDropZoneUnlocked();
            return;
        }
        // The shop must be on offer: not bought, not locked and its zone opened. Otherwise the
        // player would be held at the door for something that can't be bought yet.
        if (weaponShop && !weaponShop!.IsUnlocked && !weaponShop.isLocked && weaponShop.IsOpened)
        {
            // Removing before adding keeps one registration when the decision runs twice.
            weaponShop.onDropZoneUnlocked.RemoveListener(_release ??= OnDropZoneUnlocked);
            weaponShop.onDropZoneUnlocked.AddListener(_release);
            _isActive = true;
        }
        if (col)
            col!.enabled = _isActive;
        // Uses this component's instance id as the key, so passing false lifts its own hold and
        // leaves other owners' locks alone.
        if (door)
            door!.LockDoor(_isActive, GetInstanceID());
    }

    /// <summary>
    /// Ends the hold whether it was active or not: the sign disappears at once without animation,
    /// its trigger collider is switched off and the door loses this component's key.
    /// </summary>
    public void OnDropZoneUnlocked()
    {
        _isActive = false;
        if (col)
            col!.enabled = false;
        if (container)
            container!.gameObject.SetActive(false);
        IsOpened = false;
        if (door)
            door!.LockDoor(false, GetInstanceID());
    }

    public virtual void Open()
    {
        if (IsOpened || !_isActive || !container)
            return;
        IsOpened = true;
        // A closing tween left running would deactivate the sign at its end, just after it had
        // been opened.
        Tween.KillTarget(container!);
        Transform sign = container!;
        // The sign is activated as the growth starts and, in Close, deactivated when the shrink
        // ends, so it stays visible through both animations.
        sign.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).OnStart(() => sign.gameObject.SetActive(true));
    }

    public virtual void Close()
    {
        if (!IsOpened || !container)
            return;
        IsOpened = false;
        Tween.KillTarget(container!);
        Transform sign = container!;
        sign.TweenScale(0f, 0.35f).SetEase(Ease.InBack).OnComplete(() => sign.gameObject.SetActive(false));
    }

    protected override void OnEnable() => TutorialHandler.onWeaponShopTutorialDone += _decide ??= HandleActivision;

    protected override void OnDisable()
    {
        if (_decide is not null)
            TutorialHandler.onWeaponShopTutorialDone -= _decide;
    }

    protected override void Start() => CoroutineExecuter.InvokeDelayed(this, FirstDecisionDelaySeconds, _decide ??= HandleActivision);

    protected override void OnTriggerEnter(Collider other)
    {
        // The player's child colliders don't count, so the sign reacts to the body and not to a
        // pickup magnet reaching in early.
        if (PlayerTrigger.IsPlayer(other))
            Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerTrigger.IsPlayer(other))
            Close();
    }
}

/// <summary>Sends the stage's checkpoint events as the player passes.</summary>
public class CheckPointEventLauncher : Behaviour
{
    public const string PlayerTag = "IdlePlayer";

    public Transform? frontArrow;
    public Renderer? model;
    public int stageIndex = 1;
    public int cpIndex;
    /// <summary>
    /// Completed when this checkpoint is passed: leaving checkpoint 2 with 1 as its predecessor
    /// sends Show for 2, then Complete for 1.
    /// </summary>
    public CheckPointEventLauncher? previousCheckPoint;
    public bool hasShowFired;
    public bool hasCompleteFired;

    private Action? _onRespawn;

    public void FireCompleteEvent()
    {
        // Sends the event once until a respawn clears the flag, whoever calls it.
        if (hasCompleteFired)
            return;
        hasCompleteFired = true;
        AnalyticsManager.SendCheckPointEvent(stageIndex, cpIndex, BasicEventType.Complete);
    }

    protected override void Start()
    {
        // Hides the marker's renderer but keeps its transform, which OnTriggerExit uses to tell
        // the direction.
        if (model)
            model!.enabled = false;
        if (frontArrow)
            frontArrow!.gameObject.SetActive(false);
    }

    protected override void OnEnable() => Player.onPlayerRespawn += _onRespawn ??= OnRespawn;

    protected override void OnDisable()
    {
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (hasShowFired || !other || other.gameObject.tag != PlayerTag || !model)
            return;
        Vector3 local = model!.transform.InverseTransformPoint(other.transform.position);
        // Here the far side is negative Z in the model's space. A player who turns back leaves on
        // the other side, and nothing is sent.
        if (local.Z >= 0f)
            return;
        hasShowFired = true;
        AnalyticsManager.SendCheckPointEvent(stageIndex, cpIndex, BasicEventType.Show);
        if (previousCheckPoint && !previousCheckPoint!.hasCompleteFired)
            previousCheckPoint.FireCompleteEvent();
    }

    private void OnRespawn()
    {
        // Both flags are cleared on respawn, so a new attempt reports the checkpoint again.
        hasShowFired = false;
        hasCompleteFired = false;
    }
}

/// <summary>Moves a zone's counters from the air onto the ground when remote configuration asks for it.</summary>
public class DropZonePositionRemoteHandler : Behaviour
{
    public CurrencyDropZone? currencyDropZone;
    public Transform? groundedParent;
    public Transform? airParent;
    public Transform? req;
    public DropZoneUI? dropZoneUI;
    public Vector3 airPos;
    public Vector3 airRot;
    public Vector3 airScale = Vector3.One;
    public Material? groundedMaterial;

    /// <summary>The object that shows the counters when it is not the counters' own component's (a canvas of floating labels).</summary>
    public GameObject? countersObject;

    /// <summary>
    /// Starts false, so a first SetGround(false) returns early and leaves the scene's own layout
    /// untouched.
    /// </summary>
    private bool _isGrounded;
    private Action<bool>? _onLock;

    public bool IsGrounded => _isGrounded;

    protected override void Start()
    {
        // The flag is read now, while the move it decides happens 0.1 s later.
        bool grounded = RemoteFlag();
        CoroutineExecuter.InvokeDelayed(this, 0.1f, () => SetGround(grounded));
    }

    protected override void OnDisable() => StopListening();

    public void SetGround(bool isGrounded)
    {
        if (isGrounded == _isGrounded)
            return;
        // Drops an earlier subscription first, so the handler can't be attached twice.
        StopListening();
        // Grounded counters of a locked zone stay hidden, and the lock event brings them back when
        // the zone opens.
        if (isGrounded && currencyDropZone && currencyDropZone!.isLocked)
        {
            SetDropZoneUI(false);
            currencyDropZone.onLockStateChanged += _onLock ??= OnLockStateChanged;
        }
        _isGrounded = isGrounded;
        if (groundedParent)
            groundedParent!.gameObject.SetActive(isGrounded);
        if (airParent)
            airParent!.gameObject.SetActive(!isGrounded);
        if (!req)
            return;
        Transform? under = isGrounded ? groundedParent : airParent;
        // Local values are kept through the change of parent and then replaced below: zero offset
        // and unit scale on the ground, the configured air pose otherwise.
        if (under)
            req!.SetParent(under, false);
        if (isGrounded)
        {
            if (dropZoneUI)
            {
                foreach (DropZoneUIContainer counter in dropZoneUI!.dropZoneUIMap.Values)
                {
                    if (counter && counter.text)
                        counter.text!.material = groundedMaterial;
                }
            }
            req!.localPosition = Vector3.Zero;
            req.localRotation = Quaternion.Identity;
            req.localScale = Vector3.One;
        }
        else
        {
            req!.localPosition = airPos;
            req.localRotation = Quat.Euler(airRot);
            req.localScale = airScale;
        }
    }

    /// <summary>Shows or hides the counters (never the zone itself, where their component may sit).</summary>
    public void SetDropZoneUI(bool state)
    {
        if (countersObject)
            countersObject!.SetActive(state);
        else if (dropZoneUI && dropZoneUI!.gameObject != (currencyDropZone ? currencyDropZone!.gameObject : null))
            dropZoneUI.gameObject.SetActive(state);
    }

    public void OnLockStateChanged(bool state)
    {
        // Reads the flag again, so a changed configuration moves the counters before their
        // visibility is decided from _isGrounded. After an unlock they show in either place; after
        // a lock they are hidden only on the ground.
        SetGround(RemoteFlag());
        SetDropZoneUI(!(state && _isGrounded));
    }

    private void StopListening()
    {
        if (_onLock is not null && currencyDropZone)
            currencyDropZone!.onLockStateChanged -= _onLock;
    }

    /// <summary>
    /// A missing manager or configuration gives false, which means the air layout.
    /// </summary>
    private static bool RemoteFlag() =>
        RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config && config.useGroundedDropZoneReqs;
}
