/*
 * Takes a building from locked to bought and upgraded, and keeps its objects, zones and saved
 * record in step. Start loads the record and applies it without animation. After that the drop
 * zone calls DropZoneHandle, which counts a reward or starts the Pay coroutine; when the price is
 * met, Unlock changes the state, and UpdateZones then gets AfterUnlockChange as its callback to
 * show the objects and open the next buildings. The fields isAvailable and isUnlocked are mirrored
 * in persistData, so a change must reach both before SaveData. Objects go through the opener when
 * there is one, otherwise through ItemAnimation.
 */
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Buildings.ObjectOpeners;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Zones;

namespace OlvoStudio.ArcadeIdleSystem.Buildings;

/// <summary>Objects a building shows once unlocked and the ones it shows while locked.</summary>
[Serializable]
public sealed class BuildingObjects
{
    public List<GameObject> openObjects = [];
    public List<GameObject> hideObjects = [];
    /// <summary>
    /// Switched on without a pop of their own. They are passed along as jump objects, so with
    /// TransformUpRotate they appear when the animated object lands.
    /// </summary>
    public List<GameObject> notAnimOpenObjs = [];
}

/// <summary>Objects shown for one level of a building.</summary>
[Serializable]
public sealed class BuildingLevelUpgradeObjects
{
    /// <summary>
    /// The position in Building.levelUpgradeObjects is the level these objects belong to.
    /// </summary>
    public List<GameObject> objects = [];
}

/// <summary>
/// A building of an idle scene: bought by standing in its drop zone (money in small steps, or one reward step
/// per stand), then its objects pop into view and the next buildings of the chain become available. Its levels
/// are sold by its upgrade popup. Its record is written on every change.
/// </summary>
public class Building : Behaviour, IDropZone
{
    /// <summary>
    /// A building is UnderConstruction until bought, OpenAnimating from Unlock until its objects
    /// have appeared, and Idle from then on or straight after loading an unlocked record.
    /// </summary>
    public enum State
    {
        UnderConstruction = 0,
        OpenAnimating = 1,
        Idle = 2,
        Started = 3,
        Working = 4,
        Finished = 5,
    }

    /// <summary>
    /// Seconds between two payments. Both the wait in Pay and the amount from PaymentStep use it,
    /// so the two stay matched.
    /// </summary>
    public const float PaymentTick = 0.016f;

    /// <summary>
    /// The scene's values of isAvailable and isUnlocked count only while no record exists; LoadData
    /// overwrites both from the record.
    /// </summary>
    public bool isAvailable;
    public bool isUnlocked;
    public bool hasMandatoryWaitZone;
    /// <summary>
    /// Seconds over which the remaining price is meant to be paid while the player stands in the
    /// zone.
    /// </summary>
    public float spendDuration = 0.05f;
    public BuildingItem? buildingItem;
    public BuildingFeedbacks? buildingFeedbacks;
    public BuildingUpgradePopup? buildingUpgradePopup;
    public SpriteRenderer? spriteRenderer;
    public ProduceMethod produceMethod = ProduceMethod.JumpOut;
    public OpenerMethod openerMethod = OpenerMethod.ScaleUpDown;
    /// <summary>The show time used when the building has no opener.</summary>
    public float showItemDuration = 0.25f;
    public ParticleSystem? dirtyPoofParticle;
    public DropZone? dropZone;
    public Zone? waitZone;
    public EngineEvent onUnlocked = new();
    public List<Building> nextBuildings = [];
    public List<BuildingObjects> buildingObjects = [];
    public List<BuildingLevelUpgradeObjects> levelUpgradeObjects = [];
    /// <summary>
    /// Stays null without a buildingItem, and DropZoneHandle then ignores the zone.
    /// </summary>
    public BuildingPersistData? persistData;

    public State CurrentState { get; set; } = State.UnderConstruction;

    /// <summary>
    /// The item's id, under which the record is saved; empty until Start and when there is no item.
    /// </summary>
    public string DataKey { get; private set; } = "";

    /// <summary>Times the record was written.</summary>
    public int SaveCount { get; private set; }

    private readonly WaitForSeconds _tick = new(PaymentTick);
    private BaseOpener? _opener;
    /// <summary>
    /// Kept so that OnDisable removes the same delegate that OnEnable added.
    /// </summary>
    private Action? _openingsFinished;

    /// <summary>The opener on the building's object (looked up at the first frame).</summary>
    public BaseOpener? Opener => _opener;

    private float ShowDuration => _opener != null ? _opener.showItemDuration : showItemDuration;

    public bool IsMantadoryWaitZoneFilled => waitZone != null && waitZone.zoneAction.zoneState == ZoneState.ReadyForAction;

    /// <summary>
    /// Objects for the current ProduceDuration level, held at the last entry when levels outnumber
    /// entries: with three entries, level 1 gives index 1 and level 5 gives index 2. Null without
    /// that upgrade or without entries.
    /// </summary>
    public BuildingLevelUpgradeObjects? CurrentLevelUpgradeObjects
    {
        get
        {
            if (persistData?.GetUpgradeBy(BuildingUpgradeType.ProduceDuration) is not { } upgrade || levelUpgradeObjects.Count == 0)
                return null;
            return upgrade.level < levelUpgradeObjects.Count ? levelUpgradeObjects[upgrade.level] : levelUpgradeObjects[^1];
        }
    }

    protected override void OnEnable()
    {
        if (dropZone != null)
            dropZone.listener = this;
        _opener ??= GetComponent<BaseOpener>();
        if (_opener != null)
            _opener.onFinishOpenings.AddListener(_openingsFinished ??= OnFinishOpenings);
    }

    protected override void OnDisable()
    {
        // Cleared only while it still points here, so that a listener set by someone else
        // survives.
        if (dropZone != null && ReferenceEquals(dropZone.listener, this))
            dropZone.listener = null;
        if (_opener != null && _openingsFinished is not null)
            _opener.onFinishOpenings.RemoveListener(_openingsFinished);
    }

    /// <summary>The opener has popped every object in: the building is ready to work.</summary>
    public void OnFinishOpenings() => CurrentState = State.Idle;

    /// <summary>
    /// The order matters: DataKey is needed by LoadData, and LoadData sets the flags that
    /// UpdateObjects and UpdateZones read. FirstFrame comes last, so a derived building finds all
    /// of this in place.
    /// </summary>
    protected override void Start()
    {
        // Set again for a drop zone assigned after OnEnable ran.
        if (dropZone != null)
            dropZone.listener = this;
        DataKey = buildingItem?.id ?? "";
        _opener ??= GetComponent<BaseOpener>();
        if (spriteRenderer != null && buildingItem?.icon is { } icon)
            spriteRenderer.sprite = icon;
        LoadData();
        UpdateObjects(true);
        UpdateZones(true, null);
        FirstFrame();
    }

    /// <summary>What a kind of building does at its first frame after loading.</summary>
    protected virtual void FirstFrame()
    {
    }

    public virtual void LoadRemoteConfig()
    {
        try
        {
            if (persistData is not null)
                IdleInventory.CombineBuildingRemoteConfigs(persistData);
        }
        catch (Exception)
        {
            // the item's defaults stay
        }
    }

    /// <summary>
    /// Reads the record or makes one from the scene's flags, then copies its flags back into the
    /// fields. An exception ends the loading where it happened and leaves what was set up to that
    /// point.
    /// </summary>
    public virtual void LoadData()
    {
        try
        {
            if (buildingItem == null)
                return;
            BuildingPersistData? record = IdleInventory.GetBuildingData(buildingItem);
            bool fresh = record is null;
            record ??= new BuildingPersistData(isAvailable, isUnlocked, buildingItem);
            persistData = record;
            isAvailable = record.available;
            isUnlocked = record.unlocked;
            // A loaded record keeps only what was paid: its prices come from this building's item, whether or
            // not the scene lists the item among its references.
            bool attached = !fresh && !ReferenceEquals(record.IdleItem, buildingItem);
            if (attached)
                record.IdleItem = buildingItem;
            // Remote values are merged into a new record or one that has just received its item; a
            // record already tied to this item is not merged again.
            if (fresh || attached)
                LoadRemoteConfig();
            if (isUnlocked)
                IdleInventory.UpdateUnlockedBuildings(this, DataKey);
            // An opening cut short by a restart is not resumed: an unlocked building starts as
            // Idle.
            CurrentState = isUnlocked ? State.Idle : State.UnderConstruction;
            dropZone?.SetBuildingData(record);
        }
        catch (Exception)
        {
            // the building runs with what it has
        }
    }

    public virtual void SaveData()
    {
        try
        {
            // Counted before the write, so an attempt that fails is counted too.
            SaveCount++;
            IdleInventory.SaveData(persistData, DataKey);
        }
        catch (Exception)
        {
            // a failed write leaves the previous file
        }
    }

    /// <summary>
    /// Brings the objects in line with isUnlocked and the level. The first load applies everything
    /// at once; later calls animate.
    /// </summary>
    public void UpdateObjects(bool isFirstLoad)
    {
        bool animated = !isFirstLoad;
        for (int i = 0; i < buildingObjects.Count; i++)
        {
            BuildingObjects entry = buildingObjects[i];
            if (isUnlocked)
            {
                Show(animated, openerMethod, dirtyPoofParticle, entry.notAnimOpenObjs, entry.openObjects);
                Hide(animated, entry.hideObjects);
            }
            else
            {
                Hide(animated, entry.openObjects);
                // Never animated, unlike the openObjects hidden just above.
                Hide(false, entry.notAnimOpenObjs);
                Show(animated, openerMethod, dirtyPoofParticle, null, entry.hideObjects);
            }
        }
        // At level 0 the level objects are left as the scene has them; swapping starts with level
        // 1.
        if (persistData?.GetUpgradeBy(BuildingUpgradeType.ProduceDuration) is { level: >= 1 } && levelUpgradeObjects.Count > 0)
        {
            for (int i = 0; i < levelUpgradeObjects.Count - 1; i++)
                Hide(animated, levelUpgradeObjects[i].objects);
            if (CurrentLevelUpgradeObjects is { } current)
                Show(animated, openerMethod, null, null, current.objects);
        }
        // Without an opener nothing reports the openings' end: the building is ready at once.
        if (_opener == null && isUnlocked && CurrentState == State.OpenAnimating)
            CurrentState = State.Idle;
    }

    /// <summary>
    /// Goes through the opener when there is one, which also reports the end of the openings.
    /// Without one the objects get random delays and no callback.
    /// </summary>
    private void Show(bool animated, OpenerMethod method, ParticleSystem? poof, IReadOnlyList<GameObject>? jumpObjects, IReadOnlyList<GameObject> objects)
    {
        if (_opener != null)
        {
            _opener.ShowObjects(animated, method, poof, jumpObjects, objects);
            return;
        }
        ItemAnimation.ShowObjects(animated, true, showItemDuration, null, method, poof, jumpObjects, objects);
        // ItemAnimation switches jump objects on only from UpRotate's closing callback, so for the
        // other methods they are switched on here.
        if (jumpObjects is not null && method != OpenerMethod.TransformUpRotate)
            ItemAnimation.ShowObjects(false, true, showItemDuration, null, method, null, null, jumpObjects);
    }

    private void Hide(bool animated, IReadOnlyList<GameObject> objects)
    {
        if (_opener != null)
            _opener.HideObjects(animated, objects);
        else
            ItemAnimation.HideObjects(animated, true, showItemDuration, null, objects);
    }

    /// <summary>
    /// Sets the wait zone, the drop zone and the upgrade popup from the current flags. The callback
    /// goes to the drop zone's update, or runs at once when there is no drop zone.
    /// </summary>
    public void UpdateZones(bool isFirstLoad, Action? onComplete)
    {
        if (waitZone != null)
        {
            // Right after an unlock the wait zone is held back and pops in once the callback has
            // run. In the other cases it simply follows isUnlocked.
            if (onComplete is not null && !isFirstLoad && isUnlocked && !waitZone.gameObject.activeSelf)
            {
                GameObject wait = waitZone.gameObject;
                // A copy is needed because the lambda captures the variable and not its value:
                // calling onComplete inside it would call the lambda itself without end.
                Action then = onComplete;
                onComplete = () =>
                {
                    then();
                    Show(true, openerMethod, null, null, [wait]);
                };
            }
            else
            {
                waitZone.gameObject.SetActive(isUnlocked);
            }
        }
        if (dropZone != null)
            StartCoroutine(dropZone.UpdateFields(isFirstLoad, ShowDuration, !isAvailable || isUnlocked, onComplete));
        else
            onComplete?.Invoke();
        if (buildingUpgradePopup != null)
        {
            IdleLevelUpgrade? upgrade = persistData?.GetUpgradeBy(BuildingUpgradeType.ProduceDuration);
            // The popup shows only for an unlocked building with a level left to buy; a missing
            // upgrade fails the pattern and hides it.
            buildingUpgradePopup.gameObject.SetActive(isUnlocked && upgrade is { IsMaxLevel: false });
        }
    }

    /// <summary>
    /// Called by the building before this one in the chain when it is unlocked. Saving here keeps
    /// the offer across a restart.
    /// </summary>
    public void MakeAvailable()
    {
        isAvailable = true;
        if (persistData is not null)
            persistData.available = true;
        UpdateZones(false, null);
        SaveData();
    }

    public void CheckNextBuildings()
    {
        for (int i = 0; i < nextBuildings.Count; i++)
            nextBuildings[i].MakeAvailable();
    }

    private void AfterUnlockChange()
    {
        // The callback is handed over after each payment, so most calls come while the price is
        // only partly paid and must do nothing.
        if (!isUnlocked)
            return;
        UpdateObjects(false);
        CheckNextBuildings();
    }

    /// <summary>
    /// Changes flags and state only; the caller must still update the zones and save. OpenAnimating
    /// has to be set before UpdateObjects runs, because without an opener that method turns exactly
    /// this state into Idle.
    /// </summary>
    private void Unlock()
    {
        isUnlocked = true;
        if (persistData is not null)
            persistData.unlocked = true;
        CurrentState = State.OpenAnimating;
        buildingFeedbacks?.PlayUnlock();
        IdleInventory.OnBuildingUnlock(this, DataKey);
    }

    public virtual void DropZoneHandle(DropZone zone)
    {
        if (zone != dropZone || persistData is not { } record || isUnlocked)
            return;
        // The player may pay at once. Anyone else, or a zone without a character, must wait until
        // the zone is ReadyForAction.
        if (zone.zoneAction.character?.characterType != CharacterType.Player && zone.zoneAction.zoneState != ZoneState.ReadyForAction)
            return;
        switch (zone.zoneType)
        {
            case CostType.Rewarded:
                if (record.cost.paidRewardAmount == record.cost.rewardAmount)
                    return;
                // One reward per call: with a price of 3 and 2 already paid, this call makes it 3
                // and unlocks the building.
                record.cost.paidRewardAmount++;
                if (record.cost.paidRewardAmount == record.cost.rewardAmount)
                    Unlock();
                UpdateZones(false, AfterUnlockChange);
                SaveData();
                break;
            case CostType.Currency:
                if (IdleInventory.TotalMoney <= 0 || record.cost.paidAmount == record.cost.amount)
                    return;
                StartCoroutine(Pay(zone));
                break;
        }
    }

    /// <summary>Money taken per payment tick so that the remaining price is spread over <see cref="spendDuration"/>.</summary>
    public static int PaymentStep(int remaining, float spendDuration)
    {
        // A remaining price of 100 over 0.05 seconds gives 100 * 0.016 / 0.05 = 32 per tick. The
        // float constants make that about 32.000001, which Ceiling would turn into 33, so it is
        // rounded to four places first. The lower bound on the duration avoids dividing by zero,
        // and at least 1 is taken so that small prices still advance.
        double raw = remaining * (double)PaymentTick / Math.Max(1e-6, spendDuration);
        return Math.Max(1, (int)Math.Ceiling(Math.Round(raw, 4)));
    }

    private IEnumerator Pay(DropZone zone)
    {
        BuildingPersistData record = persistData!;
        // Worked out once per visit from what is still owed, so a later visit spreads the rest
        // over the full duration again.
        int step = PaymentStep(record.cost.amount - record.cost.paidAmount, spendDuration);
        // Waiting before the first payment means that a character who leaves within one tick pays
        // nothing.
        yield return _tick;
        while (true)
        {
            // Leaving stops the payment and writes what was paid so far; the ticks in between are
            // not saved.
            if (zone.zoneAction.zoneState == ZoneState.CharacterExit)
            {
                SaveData();
                yield break;
            }
            // Trims the last step so that the price is met exactly: 100 at 32 per tick is paid as
            // 32, 32, 32 and 4. The equality test below relies on this.
            step = Math.Min(step, record.cost.amount - record.cost.paidAmount);
            Character? character = zone.zoneAction.character;
            if (character?.moneyStacker is { } stacker && record.cost.currency is { } currency)
                stacker.DropItems(zone.transform, currency, step);
            // The record grows by what SpendMoney returns and not by the step asked for.
            record.cost.paidAmount += IdleInventory.SpendMoney(step);
            if (record.cost.paidAmount == record.cost.amount)
            {
                Unlock();
                onUnlocked.Invoke();
            }
            UpdateZones(false, AfterUnlockChange);
            if (isUnlocked)
            {
                yield return null;
                SaveData();
                yield return null;
                yield break;
            }
            yield return _tick;
        }
    }

    /// <summary>Buys the next level of <paramref name="upgradeType"/> with money.</summary>
    public bool UpgradeLevel(BuildingUpgradeType upgradeType, Action? complete)
    {
        // Nothing changes unless the upgrade exists, has a next level and that level is
        // affordable.
        if (persistData?.GetUpgradeBy(upgradeType) is not { } upgrade || upgrade.NextUpgradeSlot is not { } next || !IdleInventory.CanBuy(next.cost.amount))
            return false;
        if (!persistData.UpgradeLevel(upgradeType).Success)
            return false;
        // Read after the level went up, so the money is charged to the slot just reached.
        if (upgrade.CurrentUpgradeSlot is { } current)
            current.cost.paidAmount = IdleInventory.SpendMoney(current.cost.amount);
        // The objects change only through the callback, once the zones are updated.
        UpdateZones(false, () => UpdateObjects(false));
        SaveData();
        OnBuildingLevelUpgrade(upgradeType);
        IdleInventory.OnBuildingLevelUpgrade(this);
        complete?.Invoke();
        return true;
    }

    /// <summary>
    /// Hook for derived buildings, called after the new level is saved; UpgradeLevel passes the
    /// upgrade type as the payload.
    /// </summary>
    public virtual void OnBuildingLevelUpgrade(object? payload)
    {
    }
}
