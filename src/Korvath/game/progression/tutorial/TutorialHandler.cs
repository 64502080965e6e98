/*
 * Turns a tutorial step into what the player sees: an arrow, a highlight, an opened zone or a
 * revealed pickup. KorvathTutorial first asks whether the step has a camera shot and where to
 * look, then calls Flash and RunStep, which picks the start method. Targets come from a step map
 * built in Awake or on first use, while zones and trees are separate fields. The chopping step
 * alone keeps a coroutine running, and that coroutine watches KorvathTutorial.currentTutorialStep
 * to know when to stop.
 */
using System.Numerics;
using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// Carries the tutorial's steps out in the scene: per step the arrow's and camera's target, the renderers that
/// flash and whether the step opens with a camera shot; the tutorial trees, the drop zones the steps unlock and
/// the stage doors' war sprites. Its arrow is the tutorial's main arrow.
/// </summary>
public class TutorialHandler : BaseTutorialHandler
{
    public const float PickupArrowYOffset = 250f;
    public const float Stage1DoorArrowYOffset = -36.9f;

    public List<TutorialObjectsData> tutorialObjectsDatas = [];
    public TutorialTree[] trees = [];

    public CurrencyDropZone? campFireDropZone;
    public CurrencyDropZone? stage1DropZone;
    public CurrencyDropZone? polygonDropZone1;
    public CurrencyDropZone? upgradeShopDropZone;
    public CurrencyDropZone? weaponShopDropZone1;
    public CurrencyDropZone? meleeWeaponShopDropZone1;
    public CurrencyDropZone? exChangeShopDropZone1;

    public Transform? stage1WarSprite;
    public Transform? stage2WarSprite;
    public Transform? stage3WarSprite;

    /// <summary>
    /// Raised when the weapon shop step starts, after its zone has been told to open, and not when
    /// the player finishes the step.
    /// </summary>
    public static event Action? onWeaponShopTutorialDone;

    [StaticReset]
    private static void ResetStatics()
    {
        onWeaponShopTutorialDone = null;
    }

    /// <summary>
    /// Lookup copy of tutorialObjectsDatas. Once it has entries, later additions to the list are
    /// not seen until BuildMap is called again.
    /// </summary>
    private readonly Dictionary<TutorialSteps, TutorialObjectsStepTypePair> _tutorialObjectsMap = [];
    private Coroutine? _controlClosesTreeCor;

    protected override void Awake() => BuildMap();

    /// <summary>Builds the step map again from <see cref="tutorialObjectsDatas"/> (after the scene added targets).</summary>
    public void BuildMap()
    {
        _tutorialObjectsMap.Clear();
        for (int i = 0; i < tutorialObjectsDatas.Count; i++)
        {
            TutorialObjectsData data = tutorialObjectsDatas[i];
            // Empty slots are skipped, and of two entries for the same step the first in the list
            // wins.
            if (data is not null && !_tutorialObjectsMap.ContainsKey(data.tutorialSteps))
                _tutorialObjectsMap.Add(data.tutorialSteps, data.tutorialStepTypePair);
        }
    }

    private TutorialObjectsStepTypePair? Entry(TutorialSteps step)
    {
        // Lets a query that comes before Awake build the map itself. Null then means that the step
        // has no entry at all.
        if (_tutorialObjectsMap.Count == 0 && tutorialObjectsDatas.Count > 0)
            BuildMap();
        return _tutorialObjectsMap.TryGetValue(step, out TutorialObjectsStepTypePair? pair) ? pair : null;
    }

    public Transform GetTransformFromStep(TutorialSteps step)
    {
        // The door follows the current stage, so an entry listed for GoToStage1 is not used as its
        // target.
        if (step == TutorialSteps.GoToStage1)
            return GetStageDoor();
        // Falls back to the handler's own transform, so the result is never null. Callers that
        // must tell a real target from the fallback compare it with that transform.
        return Entry(step)?.cameraLookingObject is { } target && target ? target : transform;
    }

    public Transform GetStageDoor()
    {
        // Stage 2 gives stage2WarSprite; a stage outside 1 to 3, such as 4, or an unassigned
        // sprite gives the handler's own transform.
        Transform? door = StageController.currentStage switch
        {
            1 => stage1WarSprite,
            2 => stage2WarSprite,
            3 => stage3WarSprite,
            _ => null,
        };
        return door ? door! : transform;
    }

    /// <summary>
    /// A step without an entry gives false, so it starts without a camera shot.
    /// </summary>
    public bool HasCameraShowCase(TutorialSteps step) => Entry(step) is { hasCameraShowCase: true };

    public void Flash(TutorialSteps step)
    {
        if (Entry(step) is { } entry)
            FlashObjects(entry.highlightAddingObjects);
    }

    /// <summary>The wait before the next step start that follows the start of <paramref name="step"/>.</summary>
    public static float GetNextStageDelay(TutorialSteps step) => step switch
    {
        TutorialSteps.PickWrap => 0.2f,
        TutorialSteps.ChopFirstTrees => 0.2f,
        TutorialSteps.UnlockCampFire => 2.35f,
        TutorialSteps.UnlockStage1Door => 0f,
        TutorialSteps.GoToStage1 => 0f,
        TutorialSteps.UnlockUpgradeShop => 2f,
        TutorialSteps.MakeFirstUpgrades => 1f,
        TutorialSteps.UnlockWeaponShop => 2f,
        TutorialSteps.UpgradeFirstWeapon => 1f,
        TutorialSteps.UnlockMeleeWeaponShop => 2f,
        TutorialSteps.UpgradeFirstMeleeWeapon => 1f,
        TutorialSteps.UnlockExchanger => 2f,
        TutorialSteps.CloseExchanger => 2.35f,
        TutorialSteps.UnlockPolygon => 0.2f,
        TutorialSteps.OpenPolygon => 0f,
        TutorialSteps.PickPistol => 1f,
        _ => 0f,
    };

    /// <summary>Runs the start action of <paramref name="step"/>; a value outside the steps runs nothing.</summary>
    public void RunStep(TutorialSteps step)
    {
        // Whatever order the steps come in, the tree pointer belongs to the chopping step alone.
        if (step != TutorialSteps.ChopFirstTrees)
            StopClosestTree();
        switch (step)
        {
            case TutorialSteps.PickWrap: StartPickWrapTutorial(); break;
            case TutorialSteps.ChopFirstTrees: StartChopTreesTutorial(); break;
            case TutorialSteps.UnlockCampFire: StartOpenCampFireTutorial(); break;
            case TutorialSteps.UnlockStage1Door: StartUnlockStage1DropZoneTutorial(); break;
            case TutorialSteps.GoToStage1: StartGoToStageTutorial(); break;
            case TutorialSteps.UnlockUpgradeShop: StartUnlockUpgradeShopTutorial(); break;
            case TutorialSteps.MakeFirstUpgrades: StartMakeFirstUpgradesTutorial(); break;
            case TutorialSteps.UnlockWeaponShop: StartUnlockWeaponShopTutorial(); break;
            case TutorialSteps.UpgradeFirstWeapon: StartMakeFirstWeaponUpgradesTutorial(); break;
            case TutorialSteps.UnlockMeleeWeaponShop: StartUnlockMeleeWeaponShopTutorial(); break;
            case TutorialSteps.UpgradeFirstMeleeWeapon: StartMakeFirstMeleeWeaponUpgradesTutorial(); break;
            case TutorialSteps.UnlockExchanger: StartUnlockExchangerTutorial(); break;
            case TutorialSteps.CloseExchanger: StartCloseExchangerTutorial(); break;
            case TutorialSteps.UnlockPolygon: StartUnlockPolygonTutorial(); break;
            case TutorialSteps.OpenPolygon: StartOpenPolygonTutorial(); break;
            case TutorialSteps.PickPistol: StartPickPistolTutorial(); break;
        }
    }

    /// <summary>
    /// Passes the entry's target as it is, possibly null, and does not fall back to the handler's
    /// transform as GetTransformFromStep does.
    /// </summary>
    private void ArrowOn(TutorialSteps step, float yOffset) => ShowArrow(Entry(step)?.cameraLookingObject, yOffset);

    public void StartPickWrapTutorial()
    {
        // The counterpart of the call with true that KorvathTutorial.HandleConditions makes once
        // the wrap is no longer pending.
        if (Changer() is { } changer)
            changer.SetUnArmedMeleeWeapon(false);
        ArrowOn(TutorialSteps.PickWrap, PickupArrowYOffset);
    }

    private static WeaponChanger? Changer() =>
        MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player && player.weaponChanger is { } changer && changer ? changer : null;

    /// <summary>The drop zone a drop-zone step asks for, when the scene gave it one.</summary>
    public CurrencyDropZone? ZoneOf(TutorialSteps step) => step switch
    {
        TutorialSteps.UnlockCampFire => campFireDropZone,
        TutorialSteps.UnlockStage1Door => stage1DropZone,
        TutorialSteps.UnlockUpgradeShop => upgradeShopDropZone,
        TutorialSteps.UnlockWeaponShop => weaponShopDropZone1,
        TutorialSteps.UnlockMeleeWeaponShop => meleeWeaponShopDropZone1,
        TutorialSteps.UnlockExchanger => exChangeShopDropZone1,
        TutorialSteps.UnlockPolygon => polygonDropZone1,
        _ => null,
    };

    /// <summary>Whether the zone <paramref name="step"/> asks for is paid already.</summary>
    public bool IsAlreadyPaid(TutorialSteps step) => ZoneOf(step) is { } zone && zone && zone.IsUnlocked;

    public void StartChopTreesTutorial()
    {
        ArrowOn(TutorialSteps.ChopFirstTrees, PickupArrowYOffset);
        for (int i = 0; i < trees.Length; i++)
        {
            TutorialTree tree = trees[i];
            if (!tree)
                continue;
            // Set before the tree is enabled and reset, so the flag already holds when those two
            // calls run.
            tree.byPassStart = true;
            tree.SetBuildingEnabled(true);
            tree.ResetTreeInstantly();
        }
        // RunStep does not stop the pointer for this step, and the step can be restarted after a
        // respawn; without this call two coroutines would move the same arrow.
        StopClosestTree();
        _controlClosesTreeCor = StartCoroutine(ControlClosestTree());
    }

    public void StartOpenCampFireTutorial()
    {
        // RunStep has already stopped the pointer; this covers a direct call to this public
        // method.
        StopClosestTree();
        if (campFireDropZone)
            campFireDropZone!.LockZone(false);
        ArrowOn(TutorialSteps.UnlockCampFire, 0f);
    }

    public void StartUnlockStage1DropZoneTutorial()
    {
        // Releases the lock that KorvathTutorial.HandleConditions puts on this zone while its step
        // is pending.
        if (stage1DropZone)
            stage1DropZone!.LockZone(false);
        ArrowOn(TutorialSteps.UnlockStage1Door, Stage1DoorArrowYOffset);
    }

    /// <summary>
    /// Uses GetTransformFromStep rather than ArrowOn because the door depends on the current stage
    /// and not on the step map.
    /// </summary>
    public void StartGoToStageTutorial() => ShowArrow(GetTransformFromStep(TutorialSteps.GoToStage1), 0f);

    public void StartUnlockUpgradeShopTutorial()
    {
        ArrowOn(TutorialSteps.UnlockUpgradeShop, 0f);
        // Shops are opened with OpenWithAnim, whereas the camp fire, stage door and polygon zones
        // only have their lock released.
        if (upgradeShopDropZone)
            upgradeShopDropZone!.OpenWithAnim();
    }

    public void StartMakeFirstUpgradesTutorial() => ArrowOn(TutorialSteps.MakeFirstUpgrades, 0f);

    public void StartUnlockWeaponShopTutorial()
    {
        ArrowOn(TutorialSteps.UnlockWeaponShop, 0f);
        if (weaponShopDropZone1)
            weaponShopDropZone1!.OpenWithAnim();
        // Comes last, so listeners run after the arrow has been requested and the zone told to
        // open.
        onWeaponShopTutorialDone?.Invoke();
    }

    public void StartMakeFirstWeaponUpgradesTutorial() => ArrowOn(TutorialSteps.UpgradeFirstWeapon, 0f);

    public void StartUnlockMeleeWeaponShopTutorial()
    {
        ArrowOn(TutorialSteps.UnlockMeleeWeaponShop, 0f);
        if (meleeWeaponShopDropZone1)
            meleeWeaponShopDropZone1!.OpenWithAnim();
    }

    public void StartMakeFirstMeleeWeaponUpgradesTutorial() => ArrowOn(TutorialSteps.UpgradeFirstMeleeWeapon, 0f);

    public void StartUnlockExchangerTutorial()
    {
        if (exChangeShopDropZone1)
            exChangeShopDropZone1!.OpenWithAnim();
        ArrowOn(TutorialSteps.UnlockExchanger, 0f);
    }

    public void StartCloseExchangerTutorial() => ArrowOn(TutorialSteps.CloseExchanger, 0f);

    public void StartUnlockPolygonTutorial()
    {
        // Undoes the lock set while UnlockPolygon was pending, so the player can use the zone the
        // arrow points to.
        if (polygonDropZone1)
            polygonDropZone1!.LockZone(false);
        ArrowOn(TutorialSteps.UnlockPolygon, 0f);
    }

    public void StartOpenPolygonTutorial() => ArrowOn(TutorialSteps.OpenPolygon, 0f);

    public void StartPickPistolTutorial()
    {
        // Reads the entry directly, so a step without a target activates nothing; the object must
        // be active before the arrow sends the player to it.
        if (Entry(TutorialSteps.PickPistol)?.cameraLookingObject is { } pistol && pistol)
            pistol.gameObject.SetActive(true);
        ArrowOn(TutorialSteps.PickPistol, PickupArrowYOffset);
    }

    private void StopClosestTree()
    {
        // May be called with no pointer running. Clearing the field afterwards keeps a stopped
        // coroutine from being stopped twice.
        if (_controlClosesTreeCor is not null)
            StopCoroutine(_controlClosesTreeCor);
        _controlClosesTreeCor = null;
    }

    /// <summary>The existing tutorial tree nearest to the player (the first of equally near ones), or none.</summary>
    public TutorialTree? ClosestTree()
    {
        Transform? player = MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } p && p ? p.transform : null;
        TutorialTree? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < trees.Length; i++)
        {
            TutorialTree tree = trees[i];
            // Only trees whose object is gone are left out, so a chopped tree counts until it is
            // destroyed.
            if (!tree)
                continue;
            // Without a player every distance is 0, and since the comparison below is strict, the
            // first existing tree is chosen. With distances 4, 2 and 2 the second tree wins.
            float d = player is null ? 0f : Vector3.Distance(player.position, tree.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tree;
            }
        }
        return best;
    }

    // Points the arrow at the nearest standing tree every frame, until no tree is left.
    private IEnumerator ControlClosestTree()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            // Ends when another step has been scheduled, even before that step's delay is over, or
            // when no tree exists any more.
            if (KorvathTutorial.currentTutorialStep != TutorialSteps.ChopFirstTrees || ClosestTree() is not { } tree)
                yield break;
            // The nearest tree is worked out anew on each pass, so the arrow moves to another tree
            // as the player walks.
            ShowArrow(tree.transform, PickupArrowYOffset);
            yield return endOfFrame;
        }
    }
}
