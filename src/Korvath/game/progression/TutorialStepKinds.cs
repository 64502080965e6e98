namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What kind of ask each tutorial step is, and the analytics id it sends.</summary>
public static class TutorialStepKinds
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
}
