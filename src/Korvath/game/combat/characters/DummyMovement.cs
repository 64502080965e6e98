using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A shooting-range dummy's scripted motion: its brain builds one tween sequence of moves between the slot's
/// points, leans of the model, intervals and returns, which plays on the game clock.
/// </summary>
public class DummyMovement : CharacterMovement, IDummyCharacterAttachment
{
    /// <summary>Seconds the sequence waits before its first action.</summary>
    public const float StartIntervalSeconds = 1f;

    /// <summary>Seconds of a return outside the sequence.</summary>
    public const float ResetSeconds = 0.25f;

    public DummyCharacter? DummyCharacter { get; set; }
    private Sequence _sequence;
    public bool isInitted;
    private DummySlot? _slot;

    public override void SetCharacterRef(Character character) => DummyCharacter = character as DummyCharacter;

    /// <summary>Takes the slot and starts a new sequence with a 1 s interval.</summary>
    public void Init(DummySlot slot)
    {
        _slot = slot;
        _sequence = Tween.Sequence().AppendInterval(StartIntervalSeconds).SetLink(gameObject);
    }

    public void SetInterval(float seconds) => _sequence.AppendInterval(seconds);

    public void AppendCoolDown(float seconds) => _sequence.AppendInterval(seconds);

    /// <summary>Appends a move to the slot's point in <paramref name="direction"/>, then the interval.</summary>
    public void AppendMove(DummyDirection direction, float duration, Ease ease, float interval)
    {
        Vector3 point = SlotPoint(direction);
        _sequence.Append(transform.TweenMove(point, duration).SetEase(ease)).AppendInterval(interval);
    }

    /// <summary>Appends a lean of the model (z 315 left, 45 right, 0 middle), then the interval.</summary>
    public void AppendRotate(DummyDirection direction, float duration, Ease ease, float interval)
    {
        float z = direction switch
        {
            DummyDirection.Left => 315f,
            DummyDirection.Right => 45f,
            DummyDirection.Middle => 0f,
            _ => throw new ArgumentOutOfRangeException(nameof(direction)),
        };
        _sequence.Append(Model.TweenLocalRotate(new Vector3(0f, 0f, z), duration).SetEase(ease)).AppendInterval(interval);
    }

    /// <summary>While the sequence runs: appends the way back of <paramref name="actionType"/>, the interval and <paramref name="onComplete"/>.</summary>
    public void AppendReset(float duration, Ease ease, float interval, Action? onComplete, DummyActionType actionType)
    {
        if (!_sequence.IsActive())
            return;
        Tween? back = Back(actionType, duration);
        if (back is { } tween)
            _sequence.Append(tween.SetEase(ease));
        _sequence.AppendInterval(interval);
        if (onComplete is not null)
            _sequence.AppendCallback(onComplete);
    }

    /// <summary>Returns from <paramref name="actionType"/> in 0.25 s after <paramref name="delay"/>, outside the sequence.</summary>
    public void ResetAction(DummyActionType actionType, float delay)
    {
        if (Back(actionType, ResetSeconds) is { } tween)
            tween.SetDelay(delay).SetLink(gameObject);
    }

    /// <summary>Appends the 0.25 s return from <paramref name="actionType"/> after <paramref name="delay"/>.</summary>
    public void AppendResetAction(DummyActionType actionType, float delay)
    {
        _sequence.AppendInterval(delay);
        if (Back(actionType, ResetSeconds) is { } tween)
            _sequence.Append(tween);
    }

    /// <summary>Kills the sequence and every tween on the model.</summary>
    public override void Stop()
    {
        if (_sequence.IsActive())
            _sequence.Kill();
        Tween.KillTarget(Model);
    }

    public void ResetImmediately()
    {
        isInitted = true;
        Stop();
    }

    /// <summary>Dummies move only by their sequence.</summary>
    public override void Move(Vector3 input)
    {
    }

    public override void SetAnimSpeed()
    {
    }

    private Tween? Back(DummyActionType actionType, float duration) => actionType switch
    {
        DummyActionType.Rotate => Model.TweenLocalRotate(Vector3.Zero, duration),
        DummyActionType.Move => transform.TweenMove(SlotPoint(DummyDirection.Middle), duration),
        _ => null,
    };

    private Vector3 SlotPoint(DummyDirection direction)
    {
        Transform? point = direction switch
        {
            DummyDirection.Left => _slot ? _slot!.leftTransform : null,
            DummyDirection.Right => _slot ? _slot!.rightTransform : null,
            DummyDirection.Middle => _slot ? _slot!.middleTransform : null,
            _ => throw new ArgumentOutOfRangeException(nameof(direction)),
        };
        return point ? point!.position : transform.position;
    }
}
