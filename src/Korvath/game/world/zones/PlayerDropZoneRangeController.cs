/*
 * Runs a two-state loop in which _currentDropZone is null while idle and holds the zone while
 * paying. CheckRange queries the colliders once per frame; when idle, CanInteractDropZone may pick
 * a zone for InteractWithDropZone, and when paying, IsDropZoneInteractionBroken decides whether
 * UnInteractWithDropZone ends it. The zone does the paying itself, between StartThrowingProgress
 * and StopThrowingProgress.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using OlvoStudio.Utilities.Extensions;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>
/// On the player: every frame it looks for the drop zone the player stands in and starts paying into it
/// while the stick is released and nothing is in attack range; any break condition stops the payment in
/// the same frame.
/// </summary>
public class PlayerDropZoneRangeController : RangeController, IPlayerAttachment
{
    public const float TurnSeconds = 0.35f;

    private readonly Collider[] _colliders = new Collider[5];
    private ICurrencyDropZone? _currentDropZone;

    /// <summary>What the player throws from; found on the player when not set.</summary>
    public IBackpack? backpack;

    public Player? Player { get; set; }

    public ICurrencyDropZone? CurrentDropZone => _currentDropZone;

    public override void SetCharacterRef(Character character) => Player = character as Player;

    protected override void Update() => CheckRange();

    public override void CheckRange()
    {
        int found = Physics.OverlapSphereNonAlloc(transform.position, radius, _colliders, targetMask, QueryTriggerInteraction.Collide);
        if (CanInteractDropZone(found, out ICurrencyDropZone? zone))
        {
            // Comes before the affordability test, so the tutorial also hears of a zone the player
            // cannot pay into, on each frame that the other conditions hold.
            if (zone is CurrencyDropZone dropZone && KorvathTutorial.Instance is { } tutorial && tutorial)
                tutorial.OnDropZoneInteracted(dropZone);
            if (zone!.CanCoverAnyCurrency())
            {
                InteractWithDropZone(zone);
                return;
            }
        }
        if (IsDropZoneInteractionBroken(found))
            UnInteractWithDropZone();
    }

    public bool CanInteractDropZone(int found, out ICurrencyDropZone? zone)
    {
        zone = null;
        IBackpack? pack = Backpack();
        // A missing backpack passes this test; InteractWithDropZone then returns without taking
        // the zone. A zone already being paid into fails it, so a payment is not started twice.
        if (pack is { ThrowLock: true } || JoystickPressed() || found < 1 || _currentDropZone is not null)
            return false;
        Collider first = _colliders[0];
        if (!first || !first.gameObject.TryGetComponentInParent(out ICurrencyDropZone? candidate) || candidate is null)
            return false;
        if (candidate.DropLock || candidate.IsLocked)
            return false;
        // Set before the target check, so zone can be filled although the result is false; callers
        // must go by the result.
        zone = candidate;
        return !HasTarget();
    }

    public bool CanCoverAnyCurrency(ICurrencyDropZone zone) => zone.CanCoverAnyCurrency();

    public void InteractWithDropZone(ICurrencyDropZone zone)
    {
        IBackpack? pack = Backpack();
        if (pack is null)
            return;
        _currentDropZone = zone;
        RotateToDropZone(zone.GetRotatePoint().position);
        zone.StartThrowingProgress(pack);
        if (Player && Player!.characterAnimatorController is PlayerAnimatorController animator)
            animator.SetThrowing(true);
    }

    public bool IsDropZoneInteractionBroken(int found)
    {
        // With no payment running there is nothing to break, so idle frames stop here.
        if (_currentDropZone is not { } zone)
            return false;
        return zone.DropLock || !zone.CanCoverAnyCurrency() || found == 0 || HasTarget() || JoystickPressed() || Backpack() is { ThrowLock: true };
    }

    public void RotateToDropZone(Vector3 target)
    {
        // The instance id tags the turn, so a new turn replaces the old one and
        // UnInteractWithDropZone can stop it midway.
        Tween.Kill(GetInstanceID());
        if (!Player || Player!.characterMovement is not { } movement || !movement)
            return;
        // The target is brought to the player's own height so the look direction stays level: from
        // height 0, a point at height 2 is looked at as if at 0.
        target.Y = transform.position.Y;
        movement.Model.TweenLookAt(target, TurnSeconds, Vector3.UnitY).SetId(GetInstanceID());
    }

    public void UnInteractWithDropZone()
    {
        if (_currentDropZone is not { } zone)
            return;
        if (Player && Player!.characterAnimatorController is PlayerAnimatorController animator)
            animator.SetThrowing(false);
        // Ends a turn still in progress, so that the model is not held towards a zone the player
        // is leaving.
        Tween.Kill(GetInstanceID());
        zone.StopThrowingProgress();
        _currentDropZone = null;
    }

    private IBackpack? Backpack()
    {
        // The search repeats on each call until a backpack turns up; after that the stored one is
        // used.
        if (backpack is null && Player)
            backpack = Player!.GetComponentInChildren<PlayerBackpack>();
        return backpack;
    }

    private bool HasTarget() => Player && Player!.attackRangeController is { } range && range && range.thereIsTarget;

    /// <summary>
    /// Without an input manager the stick counts as released, so payment can start.
    /// </summary>
    private static bool JoystickPressed() => InputManager.Instance is { } input && input && input.HasInput();
}
