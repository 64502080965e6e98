using _Game.Scripts.Scripts_Korvath.Managers;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Tutorial steps, building ids and the shooting range's dummy slots.</summary>
public static partial class KorvathExtensions
{
    /// <summary>The analytics id of a tutorial step; null for the steps that send none.</summary>
    public static string? GetTutorialEventId(TutorialSteps step) => step switch
    {
        TutorialSteps.PickWrap => "wrap_picked",
        TutorialSteps.ChopFirstTrees => "trees_cut",
        TutorialSteps.PickPistol => "pistol_picked",
        _ => null,
    };

    /// <summary>Steps finished by opening a drop zone.</summary>
    public static bool IsDropZoneTutorialStep(TutorialSteps step) => step is TutorialSteps.UnlockCampFire or TutorialSteps.UnlockStage1Door
        or TutorialSteps.UnlockUpgradeShop or TutorialSteps.UnlockWeaponShop or TutorialSteps.UnlockMeleeWeaponShop
        or TutorialSteps.UnlockExchanger or TutorialSteps.UnlockPolygon;

    /// <summary>Steps finished inside a screen the camera snaps to.</summary>
    public static bool IsSnapZoneTutorialStep(TutorialSteps step) => step is TutorialSteps.MakeFirstUpgrades or TutorialSteps.UpgradeFirstWeapon
        or TutorialSteps.UpgradeFirstMeleeWeapon or TutorialSteps.CloseExchanger or TutorialSteps.OpenPolygon;

    /// <summary>The building id of a building, which is also the key of the drop zone that buys it; null for other values.</summary>
    public static string? GetBuildingIdFromBuildingType(BuildingType buildingType) => buildingType switch
    {
        BuildingType.Campfire => "campfire",
        BuildingType.WeaponShop => "weapon_shop",
        BuildingType.MeleeWeaponShop => "mle_wpn_shop",
        BuildingType.UpgradeShop => "upgrade_shop",
        BuildingType.ExchangeShop => "exchanger",
        BuildingType.Stage1Door => "stage1_door",
        BuildingType.Stage2Door => "stage2_door",
        BuildingType.Stage3Door => "stage3_door",
        BuildingType.PolygonDoor => "shooting_range",
        _ => null,
    };

    /// <summary>What the dummy of a shooting-range slot does; slots outside the table wait.</summary>
    public static DummyActionType GetActionTypeByIndex(int index) => index switch
    {
        2 or 3 or 4 => DummyActionType.Rotate,
        5 => DummyActionType.StaticWait,
        6 => DummyActionType.Move,
        7 => DummyActionType.StaticWait,
        8 => DummyActionType.Rotate,
        9 => DummyActionType.StaticWait,
        10 or 11 => DummyActionType.Rotate,
        12 => DummyActionType.StaticWait,
        13 => DummyActionType.Move,
        14 => DummyActionType.StaticWait,
        15 => DummyActionType.Rotate,
        16 => DummyActionType.Move,
        17 => DummyActionType.StaticWait,
        >= 18 and <= 23 => DummyActionType.Rotate,
        _ => DummyActionType.StaticWait,
    };
}
