/*
 * Two trigger zones that react to their own onZoneAction events: one asks a listener to collect
 * payment for a building, the other drives a waiting bar. Both cache their handler in Awake,
 * subscribe while enabled, and receive the one zoneAction object that the base timing code fills
 * and raises. In the paying zone SetBuildingData comes first, because UpdateFields reads the
 * record and zoneType it stores. The waiting zone replaces the base exit with a tween that lowers
 * progress step by step and raises the exit only at its end.
 */
using System.Collections;
using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.ArcadeIdleSystem.Zones;

/// <summary>Whoever a drop zone pays for (a building).</summary>
public interface IDropZone
{
    void DropZoneHandle(DropZone dropZone);
}

/// <summary>
/// The pay-in zone of a building: when a character has stood in it long enough it asks its listener to take
/// payment; its labels show what is left to pay. Moving inside it counts as leaving.
/// </summary>
public class DropZone : Zone
{
    public CostType zoneType = CostType.Currency;
    public bool isLevelUpgrade;
    public float dropDuration = 1f;
    public Collider? trigger;
    public ZoneUI zoneUI = new();
    public IDropZone? listener;

    private BuildingPersistData? _buildingPersistData;
    private Action<ZoneAction>? _onAction;

    public BuildingPersistData? BuildingData => _buildingPersistData;

    protected override void Awake() => _onAction = OnZoneAction;

    /// <summary>
    /// Awake must have filled _onAction by now: adding null to an event does nothing, and the zone
    /// would then miss its own reports.
    /// </summary>
    protected override void OnEnable() => onZoneAction += _onAction;

    protected override void OnDisable() => onZoneAction -= _onAction;

    protected override void Moving(Character character, Collider other)
    {
        // The first moving step sets CharacterExit through CharacterLeft, so further moving steps
        // are skipped instead of raising the exit again. Standing still puts the state back to
        // CharacterStay, and the wait restarts from zero.
        if (IsAllowed(character.characterType) && zoneAction.zoneState != ZoneState.CharacterExit)
            CharacterLeft(character, other);
    }

    public void OnZoneAction(ZoneAction action)
    {
        if (action.character?.Data is { } data)
            dropDuration = data.stackDuration;
        if (zoneType == CostType.Rewarded)
            zoneUI.ChangeProgressBar(action.progress, 0f);
        if (action.zoneState == ZoneState.ReadyForAction)
            listener?.DropZoneHandle(this);
    }

    public void SetBuildingData(BuildingPersistData? record)
    {
        // A null record is stored too, which makes UpdateFields finish early; zoneType then keeps
        // its last value.
        _buildingPersistData = record;
        if (record is null)
            return;
        if (isLevelUpgrade)
        {
            // With no next upgrade slot zoneType stays as it was. Cost types other than Rewarded
            // count as Currency.
            if (record.GetUpgradeBy(BuildingUpgradeType.ProduceDuration)?.NextUpgradeSlot is { } slot)
                zoneType = slot.cost.costType == CostType.Rewarded ? CostType.Rewarded : CostType.Currency;
        }
        else
        {
            zoneType = record.cost.costType == CostType.Rewarded ? CostType.Rewarded : CostType.Currency;
        }
    }

    /// <summary>Rewrites the labels from the record, then shows or hides the zone (<paramref name="isClose"/>).</summary>
    public IEnumerator UpdateFields(bool isFirstLoad, float animateDuration, bool isClose, Action? onComplete)
    {
        BuildingPersistData? record = _buildingPersistData;
        // Without a record the caller still gets its completion, but the zone is neither shown nor
        // hidden.
        if (record is null)
        {
            onComplete?.Invoke();
            yield break;
        }
        zoneUI.currencyContainer?.SetActive(zoneType == CostType.Currency);
        zoneUI.rewardContainer?.SetActive(zoneType == CostType.Rewarded);
        if (record.IdleItem?.cost.currency?.icon is { } icon)
            zoneUI.SetIcon(icon);

        if (isLevelUpgrade)
        {
            IdleLevelUpgrade? upgrade = record.GetUpgradeBy(BuildingUpgradeType.ProduceDuration);
            if (upgrade?.NextUpgradeSlot is { } slot)
            {
                zoneUI.SetCostText(zoneType == CostType.Rewarded
                    ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", slot.cost.paidRewardAmount, slot.cost.rewardAmount)
                    : string.Format(CultureInfo.InvariantCulture, "{0}", slot.cost.RemainingAmount));
                zoneUI.SetUpgradeText(string.Format(CultureInfo.InvariantCulture, "UPGRADE LEVEL{0}", upgrade.level + 1));
                // CharacterExit also ends a ReadyForAction state, and Moving reports no leave
                // until an entry or a standing step changes it.
                if (upgrade.IsMaxLevel)
                    zoneAction.zoneState = ZoneState.CharacterExit;
                if (zoneType == CostType.Currency)
                {
                    // The zero test avoids dividing by an amount of 0. The cast comes before the
                    // division, so 25 paid of 100 gives 0.25.
                    zoneUI.ChangeProgressBar(slot.cost.amount == 0 ? 0f : (float)slot.cost.paidAmount / slot.cost.amount, 0f);
                    yield return null;
                }
            }
        }
        else if (zoneType == CostType.Rewarded)
        {
            zoneUI.SetRewardText(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", record.cost.paidRewardAmount, record.cost.rewardAmount));
        }
        else
        {
            zoneUI.SetCostText(string.Format(CultureInfo.InvariantCulture, "{0}", record.cost.RemainingAmount));
            zoneUI.ChangeProgressBar(record.cost.amount == 0 ? 0f : (float)record.cost.paidAmount / record.cost.amount, 0f);
            yield return null;
        }

        // A first load passes 0, so the zone appears or vanishes at once instead of animating.
        float d = isFirstLoad ? 0f : animateDuration;
        if (isClose)
        {
            Tween? hide = HideZone(d);
            // HideZone returns null when it deactivated the zone directly, for a duration of 0 or
            // an already inactive zone. Otherwise the tween is polled each frame, so onComplete
            // runs only after the shrink has ended.
            if (hide is null)
                yield return null;
            else
                while (hide.Value.IsActive())
                    yield return null;
            onComplete?.Invoke();
        }
        else
        {
            // Unlike closing, opening does not wait: onComplete runs while the zone may still be
            // growing.
            ShowZone(d);
            onComplete?.Invoke();
            yield return null;
        }
    }
}

/// <summary>
/// A zone whose bar fills while a character waits in it. Moving inside keeps the time waited; leaving drains the
/// bar over a moment and reports the exit when it is empty.
/// </summary>
public class WaitZone : Zone
{
    public const float DrainDuration = 0.2f;
    public const float BarMoveDuration = 0.25f;

    public Collider? trigger;
    public ZoneUI zoneUI = new();
    public bool canControlCam;
    private Action<ZoneAction>? _onAction;
    private Action? _raiseDrain;
    private Action? _drained;
    private Action<float>? _setProgress;
    private Func<float>? _getProgress;

    protected override void Awake()
    {
        _onAction = OnZoneAction;
        _raiseDrain = RaiseDrainStep;
        _drained = Drained;
        _setProgress = v => progress = v;
        _getProgress = () => progress;
        zoneUI.ChangeProgressBar(0f, 0f);
    }

    protected override void OnEnable() => onZoneAction += _onAction;

    protected override void OnDisable() => onZoneAction -= _onAction;

    public void OnZoneAction(ZoneAction action)
    {
        if (action.zoneState == ZoneState.CharacterExit)
            ShowHideUI(false);
        else if (action.zoneState == ZoneState.CharacterEnter)
            ShowHideUI(true);
        // Progress can pass 1, since the last step may overshoot: 1.02 s waited of 1 s gives 1.02.
        zoneUI.ChangeProgressBar(Math.Clamp(action.progress, 0f, 1f), 0f);
    }

    /// <summary>The bar empties, and shows (or hides) itself, moving up or down for <see cref="ZoneUI.AnimationType.UpMoveY"/>.</summary>
    public virtual void ShowHideUI(bool isActive)
    {
        zoneUI.ChangeProgressBar(0f, DrainDuration);
        Transform? bar = BarTransform;
        if (bar == null)
            return;
        if (isActive)
            bar.gameObject.SetActive(true);
        // Other animation types stop here, so their bar is activated on show but stays active on
        // hide.
        if (zoneUI.animationType != ZoneUI.AnimationType.UpMoveY)
            return;
        System.Numerics.Vector3 p = bar.localPosition;
        bar.localPosition = p with { Y = isActive ? -1f : 1f };
        Tween move = bar.TweenLocalMoveY(isActive ? 1f : -1f, BarMoveDuration).SetEase(isActive ? Ease.OutBack : Ease.InBack);
        if (!isActive)
            move.OnComplete(() => bar.gameObject.SetActive(false));
    }

    private Transform? BarTransform => zoneUI.fillBar ?? zoneUI.fillBarImage?.transform;

    protected override void Moving(Character character, Collider other)
    {
        // The timer is read but not reset: 0.6 s waited of 1 s still reports 0.6. A duration of 0
        // uses the timer itself to avoid the division.
        progress = actionStartDuration == 0f ? timer : timer / actionStartDuration;
        zoneAction.SetFields(progress, ZoneState.CharacterStay, character, other);
        RaiseAction();
    }

    protected override void CharacterLeft(Character character, Collider other)
    {
        // Progress is deliberately not zeroed, because the drain starts from it. Character and
        // collider are stored for Drained to report, and zoneState keeps its earlier value until
        // then.
        isReady = false;
        timer = 0f;
        zoneAction.character = character;
        zoneAction.collider = other;
        // Ends a drain already running on this zone, so two tweens never write progress together.
        Tween.KillTarget(this);
        Tween.To(_getProgress!, _setProgress!, 0f, DrainDuration).SetTarget(this)
            .OnUpdate(_raiseDrain!).OnComplete(_drained!);
    }

    private void Drained()
    {
        zoneAction.SetFields(progress, ZoneState.CharacterExit, zoneAction.character, zoneAction.collider);
        RaiseExit();
        RaiseAction();
    }

    // Each step of the drain reports the falling progress.
    private void RaiseDrainStep()
    {
        // The tween writes only the progress field, so it is copied into the event object before
        // each report.
        zoneAction.progress = progress;
        RaiseAction();
    }

    /// <summary>The bar turns towards the camera's view a little each frame.</summary>
    protected override void LateUpdate()
    {
        if (!canControlCam || BarTransform is not { } bar || !bar.gameObject.activeInHierarchy || Camera.main is not { } camera)
            return;
        // At 60 frames a second the weight is about 0.13; frames of 0.125 s or longer clamp to 1
        // and turn the bar fully.
        bar.rotation = System.Numerics.Quaternion.Slerp(bar.rotation, camera.transform.rotation, Math.Clamp(Time.deltaTime * 8f, 0f, 1f));
    }
}
