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

    /// <summary>The step order (values of the tutorial steps); the remote "tutorial_order" replaces it.</summary>
    public List<TutorialSteps> order = [TutorialSteps.PickWrap, TutorialSteps.ChopFirstTrees, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol];

    /// <summary>Steps that open with a camera shot of their target.</summary>
    public List<TutorialSteps> cameraShotSteps = [TutorialSteps.ChopFirstTrees, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol];

    public float[] wrapPosition = [-3f, 0f, -11f];
    public float[] pistolPosition = [-5f, 0f, -16f];
    public List<float[]> treePositions = [[-14f, 0f, -28f], [-18f, 0f, -31f], [-13f, 0f, -34f]];
    public int treeHitsToBreak = 3;
    public float treeHitIntervalSeconds = 0.45f;
    public List<CurrencyGroup> treeDrops = [new CurrencyGroup(CurrencyTypes.Wood, 5f), new CurrencyGroup(CurrencyTypes.Coin, 50f)];
    public float[] upgradeShopZone = [5f, 0f, -14f];
    public float upgradeShopFacingDegrees = 180f;
    public List<UpgradeTypes> upgradeShopRows = [UpgradeTypes.Speed, UpgradeTypes.Hp, UpgradeTypes.Armor, UpgradeTypes.HealthRegenPerSeconds, UpgradeTypes.CritChance, UpgradeTypes.CritMultiplier];
    public float[] infoZone = [-8f, 0f, -13f];
    public float zoneRadiusMetres = 1.4f;
    public float zoneCompleteSeconds = 1f;
    public float irisHalfSeconds = 0.5f;
    public float arrowSpeed = 25f;
    public float arrowOffsetPixels = 90f;
    public float arrowHideMetres = 1f;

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
        return loaded;
    }
}
