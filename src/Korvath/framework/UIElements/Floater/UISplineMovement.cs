using System.Numerics;
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Buildings;

namespace OlvoStudio.UIElements.Floater;

/// <summary>
/// One flying money icon. It travels from its start to its end point in a straight line on real time,
/// advancing its path follower by the follower's speed (path lengths per second): <see cref="firstSpeed"/>
/// to the half-way point, <see cref="secondSpeed"/> after it. On arrival it pays its amount and removes itself.
/// </summary>
public class UISplineMovement : Behaviour
{
    private const float HalfWay = 0.5f;

    public SplineController splineController = new();
    public float firstSpeed = 1f;
    public float secondSpeed = 2f;
    private int _value;
    public Action<int>? onComplete;

    private Vector3 _from;
    private Vector3 _to;
    private bool _moving;
    private bool _passedHalf;

    /// <summary>The amount this flyer carries.</summary>
    public int Value => _value;

    public void StartMovement(Vector3 startPosition, Vector3 endPosition, int amount, Action<int>? onMoveComplete = null)
    {
        if (onMoveComplete is not null)
            onComplete = onMoveComplete;
        _value = amount;
        splineController.Speed = firstSpeed;
        splineController.Position = 0f;
        _from = startPosition;
        _to = endPosition;
        _passedHalf = false;
        _moving = true;
        transform.position = _from;
    }

    protected override void Update()
    {
        if (!_moving || !splineController.enabled)
            return;
        float p = Math.Min(1f, splineController.Position + splineController.Speed * Time.unscaledDeltaTime);
        splineController.Position = p;
        splineController.AbsolutePosition = p * Vector3.Distance(_from, _to);
        transform.position = Vector3.Lerp(_from, _to, p);
        if (!_passedHalf && p >= HalfWay)
        {
            _passedHalf = true;
            OnHalfComplete(null);
        }
        if (p >= 1f)
        {
            _moving = false;
            OnMoveComplete(null);
        }
    }

    public void OnHalfComplete(object? args) => splineController.Speed = secondSpeed;

    public void OnMoveComplete(object? args)
    {
        onComplete?.Invoke(_value);
        Destroy(gameObject);
    }
}
