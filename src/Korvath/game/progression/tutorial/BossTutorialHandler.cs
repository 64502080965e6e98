/*
 * Moves the boss tutorial's pointers from one objective to the next as outside calls report
 * progress. A step sets the compass target first, and where it has a camera shot, the arrow
 * follows only when the blend has finished. StartFillBoatPartTutorial has to run before ShowBoat,
 * because it sets the flag that ShowBoat requires and then uses up. Start runs the same pair after
 * a short delay if the player already holds a boat part.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// The boss tutorial's pointers: the boss chest, the dropped boat part, the boat and the next stage's drop
/// zone. <see cref="currentTarget"/> always names what the compass should show.
/// </summary>
public class BossTutorialHandler : BaseTutorialHandler
{
    public Transform? boatZone;
    public Transform? uniqueCurrency;
    public Transform? currentTarget;
    public List<TutorialStageElements> tutorialStageElements = [];

    private bool _canShowBoatZone;
    private Action? _checkBoat;

    protected override void Start() => CoroutineExecuter.InvokeDelayed(this, 1.5f, _checkBoat ??= CheckBoatParts);

    private void CheckBoatParts()
    {
        if (CurrencyManager.HasCurrency(CurrencyTypes.Anchor, 1f) || CurrencyManager.HasCurrency(CurrencyTypes.Rudder, 1f) || CurrencyManager.HasCurrency(CurrencyTypes.Engine, 1f))
        {
            StartFillBoatPartTutorial();
            ShowBoat();
        }
    }

    public void StartBreakChestTutorial(Transform chest)
    {
        currentTarget = chest;
        LookAt(chest, CameraBlendSeconds, () =>
        {
            // The chest may have been destroyed during the camera blend, so it is tested again
            // here.
            if (!chest)
                return;
            chest.gameObject.SetActive(true);
            // Starting from zero scale makes the chest pop up, and OutBack carries it slightly
            // past full size before it settles.
            chest.localScale = Vector3.Zero;
            chest.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
            ShowArrow(chest, 150f);
        });
    }

    public void OnChestBroke()
    {
        currentTarget = null;
        HideArrow();
    }

    public void StartPickUniqueCurrencyTutorial()
    {
        currentTarget = uniqueCurrency;
        if (uiArrowOnboarding)
            uiArrowOnboarding!.byPassOffScreen = false;
        ShowArrow(uniqueCurrency, 184.1f);
    }

    public void StartFillBoatPartTutorial()
    {
        currentTarget = null;
        HideArrow();
        _canShowBoatZone = true;
    }

    public void ShowBoat()
    {
        if (!_canShowBoatZone)
            return;
        currentTarget = boatZone;
        _canShowBoatZone = false;
        // The local copy keeps the camera and the arrow on the same target even if the field
        // changes during the blend.
        Transform? boat = boatZone;
        LookAt(boat, CameraBlendSeconds, () => ShowArrow(boat, 0f));
    }

    public void OnUniqueCurrencyGiven(bool isLast)
    {
        HideArrow();
        if (isLast)
            return;
        // The element is read before the blend, so the zone unlocked afterwards belongs to the
        // stage that was current at this call.
        TutorialStageElements element = GetStageElement();
        currentTarget = element.dropZoneLookPoint;
        LookAt(element.dropZoneLookPoint, CameraBlendSeconds, () =>
        {
            Flash();
            if (element.dropZone)
                element.dropZone!.LockZone(false);
            ShowArrow(element.dropZoneLookPoint, 0f);
        });
    }

    public void OnStageDropZoneUnlocked()
    {
        currentTarget = null;
        HideArrow();
    }

    public TutorialStageElements GetStageElement()
    {
        // Stages count from 1 and the list from 0, so stage 3 reads index 2. A stage outside the
        // list, or a null entry, gives a new element, which spares callers a null test.
        int index = StageController.currentStage - 1;
        return index >= 0 && index < tutorialStageElements.Count && tutorialStageElements[index] is { } element ? element : new TutorialStageElements();
    }

    /// <summary>
    /// Stage 1 is excluded even when its element names this very zone.
    /// </summary>
    public bool IsBossDropZone(CurrencyDropZone? zone) =>
        StageController.currentStage != 1 && zone && ReferenceEquals(GetStageElement().dropZone, zone);

    public void Flash()
    {
        TutorialStageElements element = GetStageElement();
        // Flashes only while the compass points at this stage's drop zone, so a call during
        // another objective does nothing.
        if (currentTarget && ReferenceEquals(currentTarget, element.dropZoneLookPoint))
            FlashObjects(element.flashObjects);
    }
}
