using System.Numerics;
using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>
/// One touch made from the mouse's left button for platforms without a touchscreen, refreshed at most
/// once per 0.01 s of unscaled time so every read in a frame sees the same touch.
/// </summary>
public sealed class SimulateTouchWithMouse
{
    private static SimulateTouchWithMouse? _instance;

    private float _lastUpdateTime;
    private Vector3 _prevMousePos;
    private Touch? _fakeTouch;

    public static SimulateTouchWithMouse Instance => _instance ??= new SimulateTouchWithMouse();

    public Touch? FakeTouch
    {
        get
        {
            Update();
            return _fakeTouch;
        }
    }

    public void Update()
    {
        float now = Time.unscaledTime;
        if (Math.Abs(now - _lastUpdateTime) <= 0.01f)
            return;
        _lastUpdateTime = now;
        Vector3 position = Input.mousePosition;
        Vector3 delta = position - _prevMousePos;
        _prevMousePos = position;
        _fakeTouch = CreateTouch(GetPhase(delta), delta);
    }

    public static TouchPhase? GetPhase(Vector3 delta)
    {
        if (Input.GetMouseButtonDown(0))
            return TouchPhase.Began;
        if (Input.GetMouseButton(0))
            return delta.LengthSquared() < 0.01f ? TouchPhase.Stationary : TouchPhase.Moved;
        if (Input.GetMouseButtonUp(0))
            return TouchPhase.Ended;
        return null;
    }

    public static Touch? CreateTouch(TouchPhase? phase, Vector3 delta)
    {
        if (phase is null)
            return null;
        Vector3 mouse = Input.mousePosition;
        return new Touch
        {
            phase = phase.Value,
            position = new Vector2(mouse.X, mouse.Y),
            rawPosition = new Vector2(mouse.X, mouse.Y),
            fingerId = 0,
            tapCount = 1,
            deltaTime = Time.unscaledDeltaTime,
            deltaPosition = new Vector2(delta.X, delta.Y),
        };
    }

    /// <summary>Forgets the simulated touch (a new run starts without one).</summary>
    [StaticReset]
    internal static void Reset() => _instance = null;
}
