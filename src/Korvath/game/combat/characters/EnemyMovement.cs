using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy walks to destinations its brain chooses; its agent turns the body unless a target is locked, in
/// which case the model turns to the target. A calm enemy runs its cycle at <see cref="mappedSpeed"/> tenths,
/// a triggered (boosted) one at <see cref="triggeredMappedSpeed"/> as is.
/// </summary>
public class EnemyMovement : ArmoredCharacterMovement, IEnemyAttachment
{
    private const float StillVelocity = 0.00001f;

    public float animSpeed = 1f;
    public float triggeredAnimSpeed = 1f;

    /// <summary>Blend speed of the walk cycle, in tenths.</summary>
    public int mappedSpeed = 1;

    /// <summary>Blend speed of the chase cycle, as is.</summary>
    public int triggeredMappedSpeed = 1;

    public Enemy? Enemy { get; set; }

    public override void SetCharacterRef(Character character)
    {
        ArmoredCharacter = character as ArmoredCharacter;
        Enemy = character as Enemy;
    }

    public override void ChangeSpeed(float newSpeed)
    {
        base.ChangeSpeed(newSpeed);
        if (agent)
            agent!.speed = newSpeed;
    }

    protected override void HandleMoveAndRotate()
    {
        CharacterAnimatorController? animator = Animator();
        if (Enemy && Enemy!.enemyBrain is { } brain && brain && brain.isTriggered && animator && agent)
        {
            Vector3 velocity = agent!.velocity;
            if (_isBoosted)
            {
                animator!.SetMappedSpeedDirections(0f, velocity.Length());
            }
            else if (velocity.Length() < StillVelocity)
            {
                animator!.SetMappedSpeedDirections(0f, 0f);
            }
            else
            {
                Vector3 local = Vec3.Normalize(Model.InverseTransformDirection(velocity));
                animator!.SetMappedSpeedDirections(local.X, local.Z);
            }
        }

        AttackRangeController? range = ArmoredCharacter ? ArmoredCharacter!.attackRangeController : null;
        if (range && EngineObject.IsAlive(range!.CurrentTarget))
        {
            RotateToTarget(range.CurrentTarget.GetPosition());
            return;
        }
        if (agent)
            agent!.updateRotation = true;
        // The agent turns the root; the model eases back to facing along it after a locked turn.
        Transform model = Model;
        if (!ReferenceEquals(model, transform) && model.localRotation != Quaternion.Identity)
            model.localRotation = Quat.Lerp(model.localRotation, Quaternion.Identity, lockingRotationSpeed * Time.smoothDeltaTime);
    }

    public override void RotateToTarget(Vector3 target)
    {
        if (agent)
            agent!.updateRotation = false;
        base.RotateToTarget(target);
    }

    /// <summary>Walks to <paramref name="destination"/>.</summary>
    public override void Move(Vector3 destination)
    {
        isMoving = true;
        CharacterAnimatorController? animator = Animator();
        if (animator)
            animator!.SetMappedSpeed(mappedSpeed / 10f);
        if (gameObject.activeInHierarchy && agent && agent!.isActiveAndEnabled)
            agent.SetDestination(destination);
        if (animator)
            animator!.SetMoving(true);
    }

    /// <summary>Stops where it is and drops the path.</summary>
    public override void Stop()
    {
        if (gameObject.activeInHierarchy && agent && agent!.isActiveAndEnabled)
        {
            agent.ResetPath();
            agent.velocity = Vector3.Zero;
        }
        CharacterAnimatorController? animator = Animator();
        if (animator)
            animator!.SetMappedSpeed(0f);
        isMoving = false;
        if (animator)
            animator!.SetMoving(false);
    }

    protected override void Rotate(Vector3 input)
    {
    }

    public override void SetAnimSpeed()
    {
        CharacterAnimatorController? animator = Animator();
        if (!animator)
            return;
        animator!.SetAnimSpeed(_isBoosted ? triggeredAnimSpeed : animSpeed);
        animator.SetMappedSpeed(_isBoosted ? triggeredMappedSpeed : mappedSpeed / 10f);
    }

    /// <summary>Multiplies the animator's current speed and blend speed by <paramref name="mult"/> (0 freezes).</summary>
    public void SetAnimSpeed(float mult)
    {
        CharacterAnimatorController? animator = Animator();
        if (!animator)
            return;
        animator!.SetAnimSpeed(animator.GetAnimSpeed() * mult);
        animator.SetMappedSpeed(animator.GetMappedSpeed() * mult);
    }

    protected CharacterAnimatorController? Animator() =>
        ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator ? animator : null;
}
