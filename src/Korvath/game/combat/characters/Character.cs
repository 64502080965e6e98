using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Root component of every fighter: it hands itself to its attached parts at creation (before they wake,
/// hence the early execution order), and switches them between alive and dead. The subclasses add their own
/// parts to the wiring and to the alive switch.
/// </summary>
[ExecutionOrder(-10)]
public class Character : Behaviour
{
    public CharacterType characterType;

    /// <summary>Raised at the end of the wiring step.</summary>
    public EngineEvent onCharacterInit = new();

    public CharacterMovement? characterMovement;
    public CharacterAnimatorController? characterAnimatorController;
    public bool isAlive = true;

    protected override void Awake() => SetPlayerRefs();

    /// <summary>Hands the character to its parts. The base wires the movement and raises <see cref="onCharacterInit"/>.</summary>
    public virtual void SetPlayerRefs()
    {
        Wire(characterMovement);
        if (onCharacterInit.ListenerCount + onCharacterInit.PersistentListenerCount > 0)
            onCharacterInit.Invoke();
    }

    /// <summary>Alive (true) or dead (false): the movement and the animator run only while alive.</summary>
    public virtual void SetCharacter(bool state)
    {
        isAlive = state;
        if (characterMovement)
            characterMovement!.enabled = state;
        if (characterAnimatorController)
        {
            characterAnimatorController!.enabled = state;
            if (characterAnimatorController.animator)
                characterAnimatorController.animator!.enabled = state;
        }
    }

    /// <summary>Switches a living character dead; nothing on a dead one.</summary>
    public virtual void Die()
    {
        if (isAlive)
            SetCharacter(false);
    }

    public virtual void Respawn() => SetCharacter(true);

    /// <summary>Gives <paramref name="part"/> this character when the part is there (optional parts may be missing).</summary>
    protected void Wire(ICharacterSetter? part)
    {
        if (IsAlive(part))
            part.SetCharacterRef(this);
    }
}
