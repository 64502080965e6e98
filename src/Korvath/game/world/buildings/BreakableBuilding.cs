/*
 * Runs the break-and-regrow cycle of a resource. Start sets up the health bar and reset wait, then
 * splits the loot into shares, one per phase change. While enabled it listens to the health
 * controller: damage goes to OnDamage, which steps _currentPhaseIndex forward and drops the share
 * of the phase being left, and death goes to StartResetProcess, which waits in a coroutine and
 * ends in ResetTreeInstantly. The flag _isResetting ties these together: while it is set, hits
 * move no phase and a further death starts no second wait.
 */
using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.BuildingAttachments;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>What a breakable drops and how long it takes to grow back.</summary>
public class BreakableBuildingItem : DataAsset
{
    public float resettingDuration = 10f;
    public CurrencyItem? currencyItem;
}

/// <summary>One look of a breakable, from intact to broken.</summary>
public class BuildingPhase
{
    public GameObject? parent;
    public Transform? model;
    public Transform? healthBarTransform;
}

/// <summary>
/// A resource (tree, rock, crate...) the melee weapon breaks. It passes through its phases as it loses
/// health, dropping a share of its loot at each change, and grows back after a pause once broken.
/// </summary>
public class BreakableBuilding : Building, IBreakable, ILockable, IUpdateableData
{
    public int level;
    public BreakableDataController? breakableDataController;
    public BreakableBuildingItem? breakableBuildingItem;
    public Transform? phaseParent;
    public List<BuildingPhase> phases = [];
    public HealthController? healthController;
    public LootPopper? lootPopper;
    public ParticleSystem? phaseFx;

    /// <summary>The row that shows the loot of one full break.</summary>
    public _Game.Scripts.Scripts_Korvath.UI.CurrencyBar? currencyBar;

    public ParticleSystem? hitFx;
    public bool hasFx;
    public ParticleSystem? breakableParticle;

    protected WaitForSeconds? _resettingWaitForSeconds;
    protected bool _isResetting;
    protected int _currentPhaseIndex;
    /// <summary>
    /// Share i is paid when phase i is left, so the list holds one entry fewer than phases.
    /// PrepareLoots replaces the whole list; rerun it after changing the phases or the loot count.
    /// </summary>
    protected List<CurrencyGroup> lootContainersPerPhase = [];
    protected int _lootCount;

    public bool canBeHit;

    private Action<int>? _onDamage;
    private Action? _onDeath;

    /// <summary>
    /// The setter also passes the value to the health controller's CanTakeHit2; writing the
    /// canBeHit field directly leaves the controller unchanged.
    /// </summary>
    public virtual bool CanBeHit
    {
        get => canBeHit;
        set
        {
            canBeHit = value;
            if (healthController)
                healthController!.CanTakeHit2 = value;
        }
    }

    public virtual bool CanBeLocked { get; set; }

    public int CurrentPhaseIndex => _currentPhaseIndex;

    public bool IsResetting => _isResetting;

    public int LootCount => _lootCount;

    public IReadOnlyList<CurrencyGroup> LootContainersPerPhase => lootContainersPerPhase;

    public override void SetBuildingRefs()
    {
        if (breakableDataController)
            breakableDataController!.SetBuildingRef(this);
    }

    public virtual void UpdateData(UpgradeStats stats)
    {
        // Stores the count alone, with any fraction cut off; the shares keep their former values
        // until PrepareLoots runs, as it does in SetLootCount.
        if (stats.TryGetBlock(UpgradeTypes.Loot, out UpgradeBlock block))
            _lootCount = (int)block.value;
    }

    /// <summary>Sets the loot of one full break (normally pushed by the data controller).</summary>
    public void SetLootCount(int loot)
    {
        _lootCount = loot;
        PrepareLoots();
    }

    public void SetBuildingEnabled(bool state)
    {
        CanBeLocked = state;
        // Disabling borrows the resetting flag, so a disabled breakable passes no phase when hit
        // and its death starts no regrowth.
        _isResetting = !state;
    }

    public void Init()
    {
        if (hasFx && breakableParticle)
            breakableParticle!.Play();
        // Comes before PrepareLoots in Start, so a loot count the controller pushes while taking
        // the level is the one that gets split.
        if (breakableDataController)
            breakableDataController!.InitWithLevel(level);
        // The duration is read here and kept in the wait object; a later change to the item's
        // resettingDuration has no effect until Init runs again.
        _resettingWaitForSeconds = new WaitForSeconds(ResettingDuration);
        CanBeLocked = true;
        if (phases.Count > 0 && phases[0].healthBarTransform is { } point && point && healthController && healthController!.healthBar is { } bar && bar)
            bar.transform.position = point.position;
    }

    /// <summary>One share per phase change, of L / (phases − 1), the last with the remainder; none with a single phase.</summary>
    public virtual void PrepareLoots()
    {
        lootContainersPerPhase = [];
        int n = phases.Count - 1;
        CurrencyTypes type = LootType;
        for (int i = 0; i < n; i++)
        {
            // Integer division loses the remainder, which the last share takes back so that the
            // sum stays exact: 10 loot over 4 phases gives n = 3 and shares of 3, 3 and 4. With no
            // phases n is -1 and the loop doesn't run.
            int value = _lootCount / n;
            if (i == n - 1)
                value += _lootCount % n;
            lootContainersPerPhase.Add(new CurrencyGroup(type, value));
        }
        ShowTotalLoot();
    }

    /// <summary>The loot row shows the whole loot of one break in the item's currency.</summary>
    protected void ShowTotalLoot()
    {
        if (currencyBar is not { } bar || !bar)
            return;
        _totalLoot.Clear();
        // Shows the plain count, before the income multiplier that GetCurrentLootPopVal applies to
        // the drops.
        _totalLoot.Add(new CurrencyGroup(LootType, _lootCount));
        bar.InitBar(_totalLoot);
    }

    private readonly List<CurrencyGroup> _totalLoot = new(1);

    /// <summary>The drop of a phase change: the share times the breakable-income multiplier.</summary>
    public virtual float GetCurrentLootPopVal(int index)
    {
        // Without a currency manager the share is paid unchanged. The result keeps its fraction: a
        // share of 3 at a multiplier of 1.5 gives 4.5. The index must be valid; DropLoot checks it
        // before calling.
        float multiplier = CurrencyManager.Instance is { } wallet && wallet ? wallet.BreakableIncomeMultiplier : 1f;
        return lootContainersPerPhase[index].value * multiplier;
    }

    public virtual void StartResetProcess()
    {
        if (_isResetting)
            return;
        if (hasFx && breakableParticle)
            breakableParticle!.Stop();
        CanBeLocked = false;
        _isResetting = true;
        if (isActiveAndEnabled)
            StartCoroutine(Resetting());
    }

    public void ResetTreeInstantly()
    {
        if (hasFx && breakableParticle)
            breakableParticle!.Play();
        // Kept in a local because _currentPhaseIndex is set to 0 below, while the callback that
        // hides the old phase runs 0.25 s later, once the model has shrunk to nothing.
        int from = _currentPhaseIndex;
        if (phaseParent)
        {
            Transform parent = phaseParent!;
            Tween.KillTarget(parent);
            Tween.Sequence()
                .Append(parent.TweenScale(0f, 0.25f).SetEase(Ease.InBack))
                .AppendCallback(() => SwitchPhase(from, 0))
                .Append(parent.TweenScale(1f, 0.45f).SetEase(Ease.OutBack))
                .Join(RandomYaw(parent));
        }
        else
        {
            SwitchPhase(from, 0);
        }
        CanBeLocked = true;
        _isResetting = false;
        _currentPhaseIndex = 0;
        if (healthController)
            healthController!.Reset();
    }

    protected override void Start()
    {
        Init();
        PrepareLoots();
    }

    protected override void OnEnable()
    {
        if (!healthController)
            return;
        // The delegates are created once and kept, so OnDisable removes the same instances that
        // were added here. StartResetProcess is virtual, so an override is what gets called.
        healthController!.onDamageTaken.AddListener(_onDamage ??= OnDamage);
        healthController.onDeath.AddListener(_onDeath ??= StartResetProcess);
    }

    protected override void OnDisable()
    {
        if (!healthController)
            return;
        if (_onDamage is not null)
            healthController!.onDamageTaken.RemoveListener(_onDamage);
        if (_onDeath is not null)
            healthController!.onDeath.RemoveListener(_onDeath);
    }

    /// <summary>
    /// Falls back to wood when the item or its currency is missing.
    /// </summary>
    protected CurrencyTypes LootType => breakableBuildingItem && breakableBuildingItem!.currencyItem is { } item && item ? item.currencyType : CurrencyTypes.Wood;

    private float ResettingDuration => breakableBuildingItem ? breakableBuildingItem!.resettingDuration : 10f;

    private void OnDamage(int health)
    {
        if (hitFx)
            hitFx!.Play();
        if (phaseParent)
        {
            // Hits can come faster than the 0.3 s shake lasts. Stopping the old tween and
            // restoring full scale keeps a shake cut off midway from leaving the model at a wrong
            // size.
            Tween.KillTarget(phaseParent!);
            phaseParent!.localScale = Vector3.One;
            phaseParent.TweenShakeScale(0.3f, 0.3f, 10, 90f, true).SetEase(Ease.InOutBack);
        }
        if (_isResetting || !healthController)
            return;
        int count = phases.Count;
        // With a single phase there is nothing to pass through; the step would divide by zero.
        if (count < 2)
            return;
        // Health lost per phase change, rounded down: 100 health over 5 phases gives a step of 25.
        int step = healthController!.StartHealth / (count - 1);
        for (int next = _currentPhaseIndex + 1; next < count; next++)
        {
            // Phase next is entered once health is at or below step × (count − 1 − next). With 100
            // health and 5 phases the limits are 75, 50, 25 and 0, so a hit from 100 to 40 passes
            // phases 1 and 2 in one call, dropping both shares, and stops at 25. The last phase
            // needs health of 0 or less.
            if (step * (count - 1 - next) < health)
                break;
            SwitchPhase(_currentPhaseIndex, next);
            if (phaseFx)
                phaseFx!.Play();
            // Must come before the index moves on, since the share belongs to the phase being
            // left.
            DropLoot(_currentPhaseIndex);
            _currentPhaseIndex = next;
        }
    }

    private void DropLoot(int index)
    {
        if (index < 0 || index >= lootContainersPerPhase.Count)
            return;
        float value = GetCurrentLootPopVal(index);
        if (value <= 0f || !lootPopper)
            return;
        int max = GameManager.Instance is { } game && game && game.allSettings.lootPopSettings is { } loot && loot ? loot.maxItemThrowAmountForBreakables : 5;
        // With the default limit of 5, a value of 4 asks the popper for 4 pieces, while 12 passes
        // null and names no piece count.
        int? pieces = value <= max ? (int)value : null;
        lootPopper!.Pop(new CurrencyGroup(lootContainersPerPhase[index].currencyType, value), pieces);
    }

    private void SwitchPhase(int from, int to)
    {
        if (from >= 0 && from < phases.Count && phases[from].parent is { } old && old)
            old.SetActive(false);
        if (to >= 0 && to < phases.Count && phases[to].parent is { } now && now)
            now.SetActive(true);
    }

    private IEnumerator Resetting()
    {
        // Builds the wait itself if Init has not run yet.
        yield return _resettingWaitForSeconds ??= new WaitForSeconds(ResettingDuration);
        ResetTreeInstantly();
    }

    private static Tween RandomYaw(Transform parent)
    {
        // Turns the parent at once and returns the tween that brings it back to zero yaw; the
        // caller joins it to the growth, which also lasts 0.45 s.
        parent.localRotation = Quat.Euler(0f, Rng.Range(-180, 180), 0f);
        return parent.TweenLocalRotate(Vector3.Zero, 0.45f).SetEase(Ease.OutQuad);
    }
}
