using System.Collections;
using System.Globalization;
using Korvath.Engine;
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

    protected override void OnEnable() => onZoneAction += _onAction;

    protected override void OnDisable() => onZoneAction -= _onAction;

    protected override void Moving(Character character, Collider other)
    {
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
        _buildingPersistData = record;
        if (record is null)
            return;
        if (isLevelUpgrade)
        {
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
                if (upgrade.IsMaxLevel)
                    zoneAction.zoneState = ZoneState.CharacterExit;
                if (zoneType == CostType.Currency)
                {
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

        float d = isFirstLoad ? 0f : animateDuration;
        if (isClose)
        {
            Tween? hide = HideZone(d);
            if (hide is null)
                yield return null;
            else
                while (hide.Value.IsActive())
                    yield return null;
            onComplete?.Invoke();
        }
        else
        {
            ShowZone(d);
            onComplete?.Invoke();
            yield return null;
        }
    }
}

/// <summary>A zone whose bar fills while a character waits in it.</summary>
public class WaitZone : Zone
{
    public Collider? trigger;
    public ZoneUI zoneUI = new();
    private Action<ZoneAction>? _onAction;

    protected override void Awake()
    {
        _onAction = OnZoneAction;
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
        zoneUI.ChangeProgressBar(Math.Clamp(action.progress, 0f, 1f), 0f);
    }

    public virtual void ShowHideUI(bool isActive)
    {
        if (isActive && zoneUI.fillBar != null)
            zoneUI.fillBar.gameObject.SetActive(true);
    }

    protected override void Moving(Character character, Collider other)
    {
        progress = actionStartDuration == 0f ? timer : timer / actionStartDuration;
        zoneAction.SetFields(progress, ZoneState.CharacterStay, character, other);
        RaiseAction();
    }
}
