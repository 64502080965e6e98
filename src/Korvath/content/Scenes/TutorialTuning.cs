using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace Korvath.Content.Scenes;

/// <summary>
/// Tuning of the first level's tutorial, read from "Tutorial/Tutorial" (assets/resources/Tutorial/Tutorial.json):
/// the step order, where its pickups, trees and zones stand, and the guides' timings.
/// </summary>
public sealed class TutorialTuning
{
    public const string ResourcePath = "Tutorial/Tutorial";

    /// <summary>
    /// The step order (values of the tutorial steps), the base's road: the blade, the trees, the first upgrades,
    /// the pistol, the campfire, the weapon shop and the pistol's first level, the stage-1 door, the melee shop and its first level, the
    /// exchanger, the shooting range. The remote "tutorial_order" replaces it.
    /// </summary>
    public List<TutorialSteps> order =
    [
        TutorialSteps.PickWrap, TutorialSteps.ChopFirstTrees, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol,
        TutorialSteps.UnlockCampFire, TutorialSteps.UnlockWeaponShop, TutorialSteps.UpgradeFirstWeapon, TutorialSteps.UnlockStage1Door,
        TutorialSteps.UnlockMeleeWeaponShop, TutorialSteps.UpgradeFirstMeleeWeapon, TutorialSteps.UnlockExchanger,
        TutorialSteps.CloseExchanger, TutorialSteps.UnlockPolygon, TutorialSteps.OpenPolygon,
    ];

    /// <summary>Steps that open with a camera shot of their target.</summary>
    public List<TutorialSteps> cameraShotSteps =
    [
        TutorialSteps.ChopFirstTrees, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol, TutorialSteps.UnlockCampFire,
        TutorialSteps.UnlockWeaponShop, TutorialSteps.UnlockStage1Door, TutorialSteps.UnlockMeleeWeaponShop,
        TutorialSteps.UnlockExchanger, TutorialSteps.UnlockPolygon,
    ];

    /// <summary>Keys of the drop zones the steps unlock.</summary>
    public string campFireZone = "campfire";
    public string stage1DoorZone = "stage1_door";
    public string upgradeShopDropZone = "upgrade_shop";
    public string weaponShopZone = "weapon_shop";
    public string meleeShopZone = "mle_wpn_shop";
    public string exchangerZone = "exchanger";
    public string rangeZone = "shooting_range";

    /// <summary>Objects the shop and range steps point at, by scene name.</summary>
    public string weaponShopTarget = "WeaponShopPad";
    public string meleeShopTarget = "MeleeShopPad";
    public string exchangerTarget = "ExchangerPad";
    public string rangeTarget = "ShootingRangeZone";

    /// <summary>
    /// Zones with a showcase currency: once the rest of the price is paid, a player without enough of it is
    /// shown the nearest object that gives it (by scene name).
    /// </summary>
    public List<ShowcaseTuning> showcases = [new ShowcaseTuning()];

    /// <summary>The door zones of stages 2 and 3: the boss tutorial shows each once the stage before it gave its boat part.</summary>
    public List<string> nextStageDoorZones = ["stage2_door", "stage3_door"];

    /// <summary>Where a stage's information sign stands, from its door.</summary>
    public float[] infoSignOffset = [3.2f, 0f, -2.5f];

    /// <summary>Where the stage-1 boss's showcase trigger lies across the road, from the stage-1 door.</summary>
    public float[] bossShowcaseOffset = [0f, 0f, 6f];

    public float[] wrapPosition = [-3f, 0f, -11f];
    public float[] pistolPosition = [-5f, 0f, -16f];
    public List<float[]> treePositions = [[-14f, 0f, -28f], [-18f, 0f, -31f], [-13f, 0f, -34f]];
    /// <summary>Hit points of a tutorial tree: three swings of the starting blade (8 each).</summary>
    public int treeHealth = 24;
    public List<CurrencyGroup> treeDrops = [new CurrencyGroup(CurrencyTypes.Wood, 5f), new CurrencyGroup(CurrencyTypes.Coin, 50f)];
    public float[] upgradeShopZone = [5f, 0f, -14f];
    public float upgradeShopFacingDegrees = 180f;
    public List<UpgradeTypes> upgradeShopRows = [UpgradeTypes.Speed, UpgradeTypes.Hp, UpgradeTypes.Armor, UpgradeTypes.HealthRegenPerSeconds, UpgradeTypes.CritChance, UpgradeTypes.CritMultiplier];
    public float[] infoZone = [-8f, 0f, -13f];
    public float zoneRadiusMetres = 1.4f;
    public float zoneCompleteSeconds = 1f;
    public float irisHalfSeconds = 0.5f;
    public float arrowSpeed = 25f;
    /// <summary>The off-screen arrow's distance from the player's middle, in screen pixels.</summary>
    public float arrowOffsetPixels = 90f;

    /// <summary>The gap in canvas units between the player's figure and the tutorial's and the boss's arrows beside it.</summary>
    public float arrowGapUnits = 30f;
    public float arrowHideMetres = 1f;

    public sealed class ShowcaseTuning
    {
        public string zone = "mle_wpn_shop";
        public CurrencyTypes currency = CurrencyTypes.Stone;
        public string source = "Rock";
    }

    public static Vector3 Point(float[]? xyz) =>
        xyz is null ? Vector3.Zero : new Vector3(xyz.Length > 0 ? xyz[0] : 0f, xyz.Length > 1 ? xyz[1] : 0f, xyz.Length > 2 ? xyz[2] : 0f);

    /// <summary>The shipped tuning, or the built-in defaults (with a log line) when the file is missing or unreadable.</summary>
    public static TutorialTuning Load()
    {
        TutorialTuning? loaded = Resources.LoadJson<TutorialTuning>(ResourcePath);
        if (loaded is null)
        {
            Log.Warning("Tutorial: " + ResourcePath + " is missing or unreadable; the built-in defaults are used.");
            return new TutorialTuning();
        }
        loaded.order ??= [];
        loaded.cameraShotSteps ??= [];
        loaded.treePositions ??= [];
        loaded.treeDrops ??= [];
        loaded.upgradeShopRows ??= [];
        loaded.nextStageDoorZones ??= [];
        loaded.showcases ??= [];
        loaded.campFireZone ??= string.Empty;
        loaded.stage1DoorZone ??= string.Empty;
        loaded.upgradeShopDropZone ??= string.Empty;
        loaded.weaponShopZone ??= string.Empty;
        loaded.meleeShopZone ??= string.Empty;
        loaded.exchangerZone ??= string.Empty;
        loaded.rangeZone ??= string.Empty;
        loaded.weaponShopTarget ??= string.Empty;
        loaded.meleeShopTarget ??= string.Empty;
        loaded.exchangerTarget ??= string.Empty;
        loaded.rangeTarget ??= string.Empty;
        return loaded;
    }
}
