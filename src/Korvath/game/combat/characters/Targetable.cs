using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The lock-on point of a character: its character type, its chest point, whether it may be locked, and the
/// state an attack range controller gave it (<see cref="Lock"/> on active, <see cref="UnLock"/> otherwise).
/// </summary>
public abstract class Targetable : Behaviour, ITargetable, ICharacterSetter
{
    public bool hasLocked;

    public bool CanBeLocked { get; set; }

    public CharacterType characterType;

    public TargetAbleStates CurrentTargetAbleState { get; set; }

    /// <summary>Chest height: bullets and aim constraints aim here (the own transform when unset).</summary>
    public Transform? bulletPoint;

    public virtual void SetTargetable(TargetAbleStates state)
    {
        if (state == CurrentTargetAbleState)
            return;
        CurrentTargetAbleState = state;
        if (state == TargetAbleStates.Active)
            Lock();
        else
            UnLock();
    }

    public virtual void Lock() => hasLocked = true;

    public virtual void UnLock() => hasLocked = false;

    public abstract void SetCharacterRef(Character character);

    public Vector3 GetPosition() => transform.position;

    public CharacterType GetCharacterType() => characterType;

    public Transform GetTransform() => transform;

    public Transform GetBulletPointTransform() => bulletPoint ? bulletPoint! : transform;
}
