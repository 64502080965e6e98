using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Who can fill an interaction zone by standing in it (the player's zone interactor).</summary>
public interface IZoneInteractable
{
    bool CanInteract { get; set; }

    void Interact(Zones.Zone zone);

    void CancelInteraction();

    Transform Transform { get; }

    Transform RotateTransform { get; }
}
