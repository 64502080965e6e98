using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A trigger that opens a popup (its animator's "Enable") while the game's player stands in it and
/// <see cref="CanOpen"/> allows, and closes it ("Disable") when the player's collider (tag "IdlePlayer")
/// leaves. It opens at most once per visit.
/// </summary>
public class DropZoneLocker : Behaviour
{
    public const string PlayerTag = "IdlePlayer";

    private static readonly int EnableId = Animator.StringToHash("Enable");
    private static readonly int DisableId = Animator.StringToHash("Disable");

    public Animator? popUpAnimator;

    protected bool _isPopUpOpened;

    public bool IsPopUpOpened => _isPopUpOpened;

    /// <summary>Opens only once the player stands still.</summary>
    public virtual bool CanOpen(Player player) =>
        !(player.characterMovement is PlayerMovement movement && movement && movement.isMoving);

    protected override void OnTriggerStay(Collider other)
    {
        if (_isPopUpOpened || other.gameObject.GetComponent<Player>() is not { } player || !CanOpen(player))
            return;
        _isPopUpOpened = true;
        if (popUpAnimator)
            popUpAnimator!.SetTrigger(EnableId);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isPopUpOpened || !other.gameObject.CompareTag(PlayerTag))
            return;
        if (popUpAnimator)
            popUpAnimator!.SetTrigger(DisableId);
        _isPopUpOpened = false;
    }
}
