using Korvath.Engine.UI;

namespace Korvath.Engine;

/// <summary>
/// The on-screen stick, registered in <see cref="Joysticks"/> under <see cref="joystickName"/> while enabled.
/// A press on its area (a raycast-target graphic on this object, transparent is fine) holds it; with
/// <see cref="floating"/> the base appears where the press landed. The axes are the knob's offset over
/// <see cref="radius"/> pixels, length at most 1, zero inside <see cref="deadZone"/>. While no touch holds it,
/// direction keys and the gamepad stick feed the same axes: the target is the normalised sum of the held
/// directions, approached at 8 units a second and at most 0.5 a frame, so a key press never looks like a flick.
/// Switched off while a touch holds it (a camera cut-away), it remembers that touch and, switched back on with
/// the same finger still down, takes it up again where the finger now is: a thumb held through the cut steers at once.
/// </summary>
public class OnScreenJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    private const float KeyApproachPerSecond = 8f;
    private const float KeyMaxStepPerFrame = 0.5f;
    private const float StickDeadZone = 0.1f;

    [NotCloned]
    private Vector2 _axes;
    [NotCloned]
    private bool _touchHeld;
    [NotCloned]
    private bool _keyHeld;
    [NotCloned]
    private bool _keyDriven;
    [NotCloned]
    private int _pointerId = -1;
    [NotCloned]
    private Vector2 _center;
    [NotCloned]
    private bool _showOnNextTouch;
    [NotCloned]
    private bool _visualsHidden;
    [NotCloned]
    private int _suspendedPointerId = -1;

    /// <summary>Registration name ("Movement" for the player's stick).</summary>
    public string joystickName { get; set; } = "Movement";

    /// <summary>Knob travel in screen pixels for a full deflection.</summary>
    public float radius { get; set; } = 120f;

    /// <summary>Deflections shorter than this (0-1) read as zero.</summary>
    public float deadZone { get; set; } = 0.1f;

    /// <summary>The base jumps to where a press starts.</summary>
    public bool floating { get; set; } = true;

    /// <summary>The ring the knob moves in.</summary>
    public RectTransform? knobBase { get; set; }

    public RectTransform? knob { get; set; }

    public float Horizontal => _axes.X;

    public float Vertical => _axes.Y;

    /// <summary>The axes as a vector, length at most 1.</summary>
    public Vector2 Direction => _axes;

    /// <summary>A touch or a direction key holds the stick.</summary>
    public bool IsHeld => _touchHeld || _keyHeld;

    /// <summary>Sets the axes directly (clamped to length 1), as a bot or test would.</summary>
    public void SetAxes(float x, float y)
    {
        var v = new Vector2(x, y);
        if (float.IsNaN(v.X) || float.IsNaN(v.Y))
            v = Vector2.Zero;
        if (v.LengthSquared() > 1f)
            v = Vector2.Normalize(v);
        _axes = v;
        _keyDriven = false;
        PlaceKnob();
    }

    public void HideVisuals()
    {
        _visualsHidden = true;
        SetVisuals(false);
    }

    /// <summary>The visuals come back with the next press.</summary>
    public void ShowVisualsOnNextTouch() => _showOnNextTouch = true;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || _touchHeld)
            return;
        _touchHeld = true;
        _keyDriven = false;
        _pointerId = eventData.pointerId;
        if (floating || knobBase is null)
        {
            _center = eventData.position;
            if (knobBase is not null && !knobBase._destroyed)
                knobBase.transform.position = new Vector3(_center.X, _center.Y, knobBase.transform.position.Z);
        }
        else
        {
            var p = knobBase.transform.position;
            _center = new Vector2(p.X, p.Y);
        }
        if (_showOnNextTouch)
        {
            _showOnNextTouch = false;
            _visualsHidden = false;
            SetVisuals(true);
        }
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_touchHeld && eventData.pointerId == _pointerId)
            Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId)
            return;
        ReleaseTouch();
    }

    /// <summary>Keys and the gamepad stick, once per frame in the input step.</summary>
    internal void FeedFromKeys(float dt)
    {
        if (!isActiveAndEnabled || _touchHeld)
            return;
        var keys = Input.KeyDirection();
        var stick = Input.gamepadStick;
        bool stickActive = stick.Length() > StickDeadZone;
        _keyHeld = keys != Vector2.Zero || stickActive;
        if (!_keyHeld && !_keyDriven)
            return;
        var target = keys + (stickActive ? stick : Vector2.Zero);
        if (target.LengthSquared() > 1f)
            target = Vector2.Normalize(target);
        float step = Math.Min(KeyApproachPerSecond * dt, KeyMaxStepPerFrame);
        var delta = target - _axes;
        float dist = delta.Length();
        _axes = dist <= step ? target : _axes + delta / dist * step;
        _keyDriven = _keyHeld || _axes != Vector2.Zero;
        PlaceKnob();
    }

    private void Follow(Vector2 screenPoint)
    {
        var v = (screenPoint - _center) / Math.Max(1f, radius);
        float len = v.Length();
        if (len > 1f)
            v /= len;
        _axes = len < deadZone ? Vector2.Zero : v;
        PlaceKnob();
    }

    private void ReleaseTouch()
    {
        _touchHeld = false;
        _pointerId = -1;
        _axes = Vector2.Zero;
        PlaceKnob();
    }

    private void PlaceKnob()
    {
        if (knob is null || knob._destroyed)
            return;
        Vector2 c = _center;
        if (!_touchHeld && knobBase is not null && !knobBase._destroyed)
        {
            var p = knobBase.transform.position;
            c = new Vector2(p.X, p.Y);
        }
        var pos = c + _axes * radius;
        knob.transform.position = new Vector3(pos.X, pos.Y, knob.transform.position.Z);
    }

    private void SetVisuals(bool visible)
    {
        if (knobBase is not null && !knobBase._destroyed && !ReferenceEquals(knobBase.gameObject, gameObject))
            knobBase.gameObject.SetActive(visible);
        if (knob is not null && !knob._destroyed && !ReferenceEquals(knob.gameObject, gameObject))
            knob.gameObject.SetActive(visible);
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        Joysticks.Register(this);
        if (_visualsHidden)
            SetVisuals(false);
        ResumeHeldTouch();
    }

    /// <summary>Takes up again the touch that held the stick when it was switched off, if that finger is still down.</summary>
    private void ResumeHeldTouch()
    {
        int id = _suspendedPointerId;
        _suspendedPointerId = -1;
        if (id < 0)
            return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.fingerId != id || touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            _touchHeld = true;
            _keyDriven = false;
            _pointerId = id;
            if (_showOnNextTouch)
            {
                _showOnNextTouch = false;
                _visualsHidden = false;
                SetVisuals(true);
            }
            Follow(touch.position);
            return;
        }
    }

    protected internal override void OnDisable()
    {
        Joysticks.Unregister(this);
        _suspendedPointerId = _touchHeld ? _pointerId : -1;
        _touchHeld = false;
        _keyHeld = false;
        _keyDriven = false;
        _axes = Vector2.Zero;
    }
}
