using System.Collections;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>
/// The HUD profile button: closed until the player has died the remote number of times and the remote
/// building (if any) is bought, then open for the rest of the run. Its first opening starts the profile tour.
/// </summary>
public sealed class ProfileCustomizationButton : Behaviour, IOpenable, ICloseable
{
    /// <summary>Seconds of real time between a respawn and the opening it allows.</summary>
    public const float OpenAfterRespawnSeconds = 1f;

    public Button? _button;

    private bool _isConditionalBuildingOpened;
    private IShopUnlockZone? _building;
    private Action? _onRespawn;
    private Action? _onBuildingUnlocked;
    private Coroutine? _delayedOpen;

    public bool IsOpened { get; set; }

    /// <summary>How many deaths the player has; the revive flow's count unless replaced.</summary>
    public static Func<int> totalDieCount = () => ConditionController.totalDieCount();

    [StaticReset]
    private static void ResetStatics()
    {
        totalDieCount = () => ConditionController.totalDieCount();
    }

    private static ButtonOpeningCondition Condition =>
        RemoteManager.Instance is { } remote && remote.KorvathRemoteConfig is { } config ? config.profileOpeningCondition : default;

    protected override void OnEnable()
    {
        _onRespawn ??= OnPlayerRespawn;
        PlayerRespawnRelay.onPlayerRespawn += _onRespawn;
    }

    protected override void OnDisable()
    {
        if (_onRespawn is not null)
            PlayerRespawnRelay.onPlayerRespawn -= _onRespawn;
        if (_delayedOpen is not null)
            StopCoroutine(_delayedOpen);
        _delayedOpen = null;
    }

    protected override void OnDestroy()
    {
        if (_building is not null && _onBuildingUnlocked is not null)
            _building.onDropZoneUnlocked -= _onBuildingUnlocked;
        _building = null;
    }

    protected override void Start()
    {
        string? required = Condition.requiredBuildingBeforeFirstShow;
        if (BuildingManager.Instance is { } buildings && buildings.TryGetCurrencyDropZoneIfBuildingNotUnlocked(required, out IShopUnlockZone? zone) && zone is not null)
        {
            _building = zone;
            _onBuildingUnlocked ??= OnBuildingUnlocked;
            zone.onDropZoneUnlocked += _onBuildingUnlocked;
        }
        else
        {
            _isConditionalBuildingOpened = true;
        }
        if (CanOpen())
            Open();
        else
            Close();
    }

    public bool CanOpen() => totalDieCount() >= Condition.dieCountBeforeShow && _isConditionalBuildingOpened;

    public void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        if (_button)
        {
            _button!.gameObject.SetActive(true);
            _button.interactable = true;
        }
        // The tour lifts the button as the player sees it: shown first, or its copy would be a hidden one.
        ProfileTutorialController.Instance?.StartTutorial();
    }

    public void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        if (_button)
            _button!.gameObject.SetActive(false);
    }

    private void OnPlayerRespawn()
    {
        if (!CanOpen() || IsOpened || _delayedOpen is not null)
            return;
        _delayedOpen = StartCoroutine(OpenLater());
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitForSecondsRealtime(OpenAfterRespawnSeconds);
        _delayedOpen = null;
        if (CanOpen())
            Open();
    }

    private void OnBuildingUnlocked()
    {
        if (_building is not null && _onBuildingUnlocked is not null)
            _building.onDropZoneUnlocked -= _onBuildingUnlocked;
        _building = null;
        _isConditionalBuildingOpened = true;
        if (GameManager.Instance is { } game && game.IsPlayerInBase && CanOpen())
            Open();
    }
}
