using System.Numerics;
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Navigation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Movement of a character on a navigation agent: a per-frame move-and-turn step (skipped while a movement
/// lock is held) and the turning operations towards targets.
/// </summary>
public abstract class ArmoredCharacterMovement : CharacterMovement, IArmoredCharacterAttachment
{
    /// <summary>Degrees per second of a turn towards the walking direction.</summary>
    public float rotateSpeed = 500f;

    /// <summary>Blend factor per second of a turn towards a locked target.</summary>
    public float lockingRotationSpeed = 12f;

    public NavAgent? agent;

    public ArmoredCharacter? ArmoredCharacter { get; set; }

    private Coroutine? _rotateRoutine;

    protected override void Update()
    {
        if (!isMovementLocked)
            HandleMoveAndRotate();
    }

    protected abstract void HandleMoveAndRotate();

    protected abstract void Rotate(Vector3 input);

    /// <summary>Turns the model towards <paramref name="target"/> (heights flattened) by a blend step, unless turning is locked.</summary>
    public virtual void RotateToTarget(Vector3 target)
    {
        if (isRotateLocked)
            return;
        Transform model = Model;
        Vector3 from = model.position;
        var direction = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        if (direction.LengthSquared() < 1e-8f)
            return;
        Quaternion look = Quat.LookRotation(direction, Vec3.up);
        model.rotation = Quat.Lerp(model.rotation, look, lockingRotationSpeed * Time.smoothDeltaTime);
    }

    /// <summary>The model looks at <paramref name="target"/> at once.</summary>
    public void RotateInstantly(Vector3 target) => Model.LookAt(target, Vec3.up);

    /// <summary>Turns the model to face <paramref name="target"/> over <paramref name="seconds"/> of game time, unless turning is locked.</summary>
    public void RotateOverDuration(Vector3 target, float seconds)
    {
        if (isRotateLocked)
            return;
        if (_rotateRoutine is not null)
            StopCoroutine(_rotateRoutine);
        _rotateRoutine = StartCoroutine(RotateOver(target, seconds));
    }

    private IEnumerator RotateOver(Vector3 target, float seconds)
    {
        Transform model = Model;
        Quaternion start = model.rotation;
        Vector3 offset = target - model.position;
        offset.Y = 0f;
        Quaternion end = Quat.LookRotation(offset, Vec3.up);
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            model.rotation = Quat.Slerp(start, end, elapsed / seconds);
            yield return null;
            elapsed += Time.deltaTime;
        }
        model.rotation = end;
        _rotateRoutine = null;
    }
}
