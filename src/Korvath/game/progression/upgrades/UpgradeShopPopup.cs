using System.Collections;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.Upgrades;

/// <summary>
/// The upgrade shop: one row per stat, appearing one after another, and two fills summarising the attack and
/// survival upgrades. Until Speed and Hp both have a level (the tutorial's first upgrades) it holds the player:
/// scrolling and the close button are locked and the spotlight sits on the first rows.
/// </summary>
public class UpgradeShopPopup : UIPopup
{
    public const int ScrollLockKey = 1245123;
    public const float RowIntervalSeconds = 0.15f;
    public const float HudBackSeconds = 0.5f;
    public const float FillSeconds = 0.5f;

    public List<UpgradeUIPart> upgradeUIParts = [];
    public Image? dps;
    public Image? survavibility;
    public AnimatedButton? closeButton;
    public LockableScrollRect? lockableScrollRect;
    public RectTransform? spotLightTarget;
    public UISpotLighter? spotLighter;

    private Action<UpgradeTypes, float>? _onUpgraded;
    private Coroutine? _rows;
    private readonly WaitForSeconds _rowWait = new(RowIntervalSeconds);

    public bool isFirstUpgradesDone =>
        DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed) > 0 && DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Hp) > 0;

    /// <summary>The value the attack fill is heading to.</summary>
    public float DpsTarget { get; private set; }

    /// <summary>The value the survival fill is heading to.</summary>
    public float SurvivalTarget { get; private set; }

    protected override void Start() => InitAllManually();

    protected override void OnEnable() => DataManager.OnPlayerUpgradeUpgrade += _onUpgraded ??= OnPlayerUpgraded;

    protected override void OnDisable()
    {
        if (_onUpgraded is not null)
            DataManager.OnPlayerUpgradeUpgrade -= _onUpgraded;
    }

    public void InitAllManually()
    {
        for (int i = 0; i < upgradeUIParts.Count; i++)
            if (upgradeUIParts[i])
                upgradeUIParts[i].Init();
    }

    public override void Open()
    {
        if (isOpened || (IAPManager.Shop is { } shop && shop && shop.isOpened) || IsUiCameraViewActive())
            return;
        for (int i = 0; i < upgradeUIParts.Count; i++)
            if (upgradeUIParts[i])
                upgradeUIParts[i].gameObject.SetActive(false);
        if (!isFirstUpgradesDone)
        {
            if (lockableScrollRect)
                lockableScrollRect!.SetLock(true, ScrollLockKey);
            if (closeButton)
                closeButton!.SetButton(false);
        }
        SoundManager.Instance?.PlaySound(SoundType.UpgradesPanel);
        base.Open();
        if (GameUIManager.Instance is { } ui && ui)
        {
            ui.SetActiveWithFadePart(UIPartTypes.Currencies, false);
            ui.SetActiveWithFadePart(UIPartTypes.LevelBar, false);
            ui.SetActiveWithFadePart(UIPartTypes.Settings, false);
        }
        HandleDpsFill();
        HandleSurvavibilityFill();
        if (_rows is not null)
            StopCoroutine(_rows);
        _rows = StartCoroutine(ShowRows());
        GameUIManager.Instance?.SetActiveUiCamObjects(true, UICamObjectType.UpgradePanel);
    }

    // A character preview of another screen (or this one's, still fading out) is on show.
    private static bool IsUiCameraViewActive() =>
        GameUIManager.Instance is { } ui && ui && ui.uiCamObjectHandler is { } view && view && view.isActive;

    // The rows slide in one after another, in list order, 0.15 s of game time apart.
    private IEnumerator ShowRows()
    {
        for (int i = 0; i < upgradeUIParts.Count; i++)
        {
            UpgradeUIPart row = upgradeUIParts[i];
            if (!row)
                continue;
            row.gameObject.SetActive(true);
            row.Open();
            yield return _rowWait;
        }
        _rows = null;
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        if (!isFirstUpgradesDone && spotLighter)
            spotLighter!.SetSpotLight(true, spotLightTarget);
    }

    public void OnPlayerUpgraded(UpgradeTypes type, float value)
    {
        if (type is UpgradeTypes.Hp or UpgradeTypes.Armor or UpgradeTypes.HealthRegenPerSeconds)
            HandleSurvavibilityFill();
        else if (type is UpgradeTypes.CritChance or UpgradeTypes.CritMultiplier)
            HandleDpsFill();
        if (!isFirstUpgradesDone)
            return;
        if (lockableScrollRect)
            lockableScrollRect!.SetLock(false, ScrollLockKey);
        if (closeButton)
            closeButton!.SetButton(true);
        if (spotLighter)
            spotLighter!.SetSpotLight(false, spotLightTarget);
        KorvathTutorial.Current?.OnFirstUpgradesDone();
    }

    public void HandleDpsFill()
    {
        DpsTarget = Band(UpgradeTypes.CritMultiplier, 0.05f, 0.5f) + Band(UpgradeTypes.CritChance, 0.05f, 0.5f);
        if (dps)
            dps!.TweenFill(DpsTarget, FillSeconds);
    }

    public void HandleSurvavibilityFill()
    {
        SurvivalTarget = Band(UpgradeTypes.Hp, 0.05f, 0.33f) + Band(UpgradeTypes.HealthRegenPerSeconds, 0.05f, 0.33f) + Band(UpgradeTypes.Armor, 0.05f, 0.33f);
        if (survavibility)
            survavibility!.TweenFill(SurvivalTarget, FillSeconds);
    }

    // The stat's current value mapped from [level-0 value, last value] to [low, high], unclamped.
    private static float Band(UpgradeTypes type, float low, float high)
    {
        float first = DataManager.GetFirstValueOfPlayerUpgrade(type);
        float last = DataManager.GetLastValueOfPlayerUpgrade(type);
        float current = DataManager.GetCurrentValueOfPlayerUpgrade(type);
        if (last - first < float.Epsilon)
            return current;
        return low + (current - first) / (last - first) * (high - low);
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        base.Close();
        CoroutineExecuter.InvokeDelayed(this, HudBackSeconds, () =>
        {
            if (GameUIManager.Instance is { } ui && ui)
            {
                ui.SetActiveWithFadePart(UIPartTypes.Currencies, true);
                ui.SetActiveWithFadePart(UIPartTypes.LevelBar, true);
                ui.SetActiveWithFadePart(UIPartTypes.Settings, true);
            }
            CoroutineExecuter.InvokeDelayed(this, HudBackSeconds, () => GameUIManager.Instance?.SetActiveUiCamObjects(false, UICamObjectType.UpgradePanel));
        });
    }

    /// <summary>The close button: switched off while the first upgrades are still to be bought.</summary>
    public void OnCloseButtonClicked()
    {
        if (closeButton && !closeButton!.Enabled)
            return;
        Close();
    }

    /// <summary>Closed: the special axe may make its first show now.</summary>
    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        if (_Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedManager.Instance is { } offers && offers
            && offers.rewardAxeContainer.rewardedAxeController is { } axe && axe)
            axe.MakeShowAble();
    }
}
