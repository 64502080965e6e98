namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The first-session tutorial's steps; the values are the vocabulary of the remote tutorial order.</summary>
public enum TutorialSteps
{
    PickWrap = 0,
    ChopFirstTrees = 1,
    UnlockCampFire = 2,
    UnlockStage1Door = 3,
    GoToStage1 = 4,
    UnlockUpgradeShop = 5,
    MakeFirstUpgrades = 6,
    UnlockWeaponShop = 7,
    UpgradeFirstWeapon = 8,
    UnlockMeleeWeaponShop = 9,
    UpgradeFirstMeleeWeapon = 10,
    UnlockExchanger = 11,
    CloseExchanger = 12,
    UnlockPolygon = 13,
    OpenPolygon = 14,
    PickPistol = 15,
}
