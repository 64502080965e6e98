using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One dot of a <see cref="BasicRoad"/>: its place in the road and whether it ends the road, both set by the road.</summary>
public class BasicRoadDot : Behaviour
{
    public int index;
    public bool isLastDot;

    public Vector3 GetPosition() => transform.position;

    public Quaternion GetRotation() => transform.rotation;
}

/// <summary>A fixed path of dots, in order; the dots learn their index and the last one its end mark when the road wakes.</summary>
public class BasicRoad : Behaviour
{
    public List<BasicRoadDot> roadDots = [];

    private bool _numbered;

    protected override void Awake() => NumberDots();

    /// <summary>Gives every dot its index and marks the last one; safe to call again after the list changed.</summary>
    public void NumberDots()
    {
        for (int i = 0; i < roadDots.Count; i++)
        {
            if (!roadDots[i])
                continue;
            roadDots[i].index = i;
            roadDots[i].isLastDot = i == roadDots.Count - 1;
        }
        _numbered = true;
    }

    public BasicRoadDot? GetFirstDot()
    {
        if (!_numbered)
            NumberDots();
        return roadDots.Count > 0 ? roadDots[0] : null;
    }

    /// <summary>The dot after <paramref name="dot"/>; none past the end (the last dot ends every trip, so it is never asked).</summary>
    public BasicRoadDot? GetNextDot(BasicRoadDot dot)
    {
        int next = dot.index + 1;
        return next >= 0 && next < roadDots.Count ? roadDots[next] : null;
    }
}

/// <summary>
/// Moves its object along a <see cref="BasicRoad"/> at <see cref="speed"/> units per second, turning towards
/// each dot's rotation as it closes in, and raises <see cref="onRoadDotReached"/> on every dot and
/// <see cref="onEndReached"/> at the last one, where it stops.
/// </summary>
public class BasicRoadPlayer : Behaviour
{
    public const float ReachDistance = 0.1f;

    public float speed = 500f;
    public BasicRoad? basicRoad;
    public EngineEvent<BasicRoadDot> onRoadDotReached = new();
    public EngineEvent onEndReached = new();

    private bool _isMoving;
    private Coroutine? _movingCor;
    private BasicRoadDot? _currentDot;
    private readonly WaitForEndOfFrame _endOfFrame = new();

    public bool IsMoving => _isMoving;

    /// <summary>The dot the object is heading for; none while idle after a stop.</summary>
    public BasicRoadDot? CurrentDot
    {
        get => _currentDot;
        set => _currentDot = value;
    }

    public void StartMoving()
    {
        if (_isMoving)
            return;
        if (!_currentDot && basicRoad)
            _currentDot = basicRoad!.GetFirstDot();
        if (!_currentDot || !gameObject.activeInHierarchy)
            return;
        _isMoving = true;
        _movingCor = StartCoroutine(Moving());
    }

    public void StopMoving()
    {
        if (!_isMoving)
            return;
        _isMoving = false;
        this.StopCoroutineSafely(_movingCor);
        _movingCor = null;
        _currentDot = null;
    }

    protected override void OnDisable()
    {
        // Deactivation stops the routine; the player is idle again and starts from the first dot next time.
        _isMoving = false;
        _movingCor = null;
        _currentDot = null;
    }

    private IEnumerator Moving()
    {
        while (_isMoving)
        {
            BasicRoadDot? dot = _currentDot;
            if (!dot)
            {
                _isMoving = false;
                yield break;
            }
            Step(dot!, Time.deltaTime);
            if (!_isMoving)
                yield break;
            yield return _endOfFrame;
        }
    }

    // One frame of the trip: move and turn by the same share, then test the dot with the distance measured before the move.
    private void Step(BasicRoadDot dot, float dt)
    {
        Vector3 position = transform.position;
        Vector3 target = dot.GetPosition();
        float distance = Vector3.Distance(position, target);
        float t = distance > 0f ? Math.Clamp(speed * dt / distance, 0f, 1f) : 1f;
        transform.position = position + t * (target - position);
        transform.rotation = Quat.Slerp(transform.rotation, dot.GetRotation(), t);
        if (distance >= ReachDistance)
            return;
        onRoadDotReached.Invoke(dot);
        // A listener may have stopped the trip or sent the object elsewhere.
        if (!_isMoving || _currentDot != dot)
            return;
        if (dot.isLastDot || !basicRoad)
        {
            onEndReached.Invoke();
            StopMoving();
            return;
        }
        _currentDot = basicRoad!.GetNextDot(dot);
        if (!_currentDot)
        {
            onEndReached.Invoke();
            StopMoving();
        }
    }
}
