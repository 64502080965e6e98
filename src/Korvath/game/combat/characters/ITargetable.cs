using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A lock-on target of characters and buildings.</summary>
public interface ITargetable : ILockable
{
    void SetTargetable(TargetAbleStates state);

    Vector3 GetPosition();

    CharacterType GetCharacterType();

    Transform GetTransform();

    /// <summary>The point bullets and aim constraints aim at (chest height).</summary>
    Transform GetBulletPointTransform();

    TargetAbleStates CurrentTargetAbleState { get; set; }
}
