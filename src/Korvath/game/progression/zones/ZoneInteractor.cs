using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's side of the interaction zones: it can interact while the stick is let go (the player's movement
/// switches it) and lets the zones move its transform and turn its model.
/// </summary>
public class ZoneInteractor : Behaviour, IZoneInteractable, IPlayerAttachment, ICharacterSetter
{
    private bool _canInteract = true;

    public virtual Player? Player { get; set; }

    public virtual void SetCharacterRef(Character character) => Player = character as Player;

    public virtual bool CanInteract
    {
        get => _canInteract;
        set => _canInteract = value;
    }

    /// <summary>The range's zone hands the player to the shooting controller; other zones do nothing here.</summary>
    public virtual void Interact(Zones.Zone zone)
    {
        if (zone is Zones.ShootingRangeZone && Player && Player!.GetComponent<ShootingController>() is { } shooter && shooter)
            shooter.SetShooter();
    }

    public virtual void CancelInteraction()
    {
    }

    public virtual Transform Transform => transform;

    public virtual Transform RotateTransform =>
        Player && Player!.characterMovement is { } movement && movement ? movement.Model : transform;
}
