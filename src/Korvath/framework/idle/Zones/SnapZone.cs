using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Zones;

/// <summary>
/// A zone that pulls a character standing in it onto a mark and turns it to face the mark's way. The mark
/// (<see cref="directionObject"/>) is hidden in play; its position is the snap point and its rotation the facing.
/// </summary>
public class SnapZone : Zone
{
    /// <summary>Tween ids of the turn and the move; shared by every snap zone, so one pull runs at a time.</summary>
    public const int RotateTweenId = 712;
    public const int MoveTweenId = 713;

    public GameObject? directionObject;
    public float rotateDuration = 0.2f;

    private bool _isRotating;
    private Transform? _rotatePosTransform;
    private bool _hasEventRaised;

    /// <summary>A pull is under way (or done) for the character standing here.</summary>
    public bool IsRotating => _isRotating;

    /// <summary>Pulls started since the zone was made.</summary>
    public int PullCount { get; private set; }

    protected override void OnEnable()
    {
        if (directionObject == null)
            return;
        _rotatePosTransform = directionObject.transform;
        directionObject.SetActive(false);
    }

    protected override void Moving(Character character, Collider other)
    {
        if (!IsAllowed(character.characterType))
            return;
        StopPull();
        timer = 0f;
    }

    // The timer accumulates over the steps of one stop, and the pull starts once per stop: restarting it every
    // step would keep the character from ever settling on the mark.
    protected override void StandingStill(Character character, Collider other, float deltaTime)
    {
        if (!IsAllowed(character.characterType) || _isRotating)
            return;
        timer += deltaTime;
        if (timer < actionStartDuration)
            return;
        if (!_hasEventRaised)
        {
            _hasEventRaised = true;
            RaiseReady();
        }
        timer = 0f;
        Pull(character.transform);
    }

    private void Pull(Transform body)
    {
        if (_rotatePosTransform == null)
            return;
        _isRotating = true;
        PullCount++;
        Vector3 euler = Positive(_rotatePosTransform.eulerAngles);
        body.TweenRotate(euler, rotateDuration).SetId(RotateTweenId);
        Vector3 at = _rotatePosTransform.position;
        body.TweenMove(new Vector3(at.X, body.position.Y, at.Z), rotateDuration).SetId(MoveTweenId)
            .OnComplete(static () => FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact));
    }

    private static Vector3 Positive(Vector3 euler) => new(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z));

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    protected override void CharacterLeft(Character character, Collider other)
    {
        base.CharacterLeft(character, other);
        _hasEventRaised = false;
        StopPull();
    }

    private void StopPull()
    {
        _isRotating = false;
        Tween.Kill(RotateTweenId);
        Tween.Kill(MoveTweenId);
    }
}
