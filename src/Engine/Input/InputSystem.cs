/*
 * Replays the driver's queued events into the static state of Input, once per Input phase.
 * Snapshot drops finished touches, applies the queue through Apply, then derives deltas, smoothed
 * axes and joystick input from the result, so these steps must stay in that order. The EndOfFrame
 * phase clears the one-frame flags but leaves held keys and touches alone. _beganFrameOf and
 * _frameStart run parallel to Input.Touches, so code that adds or moves a touch must update the
 * three together.
 */
namespace Korvath.Engine;

/// <summary>
/// Takes the input snapshot in step 2 from what the <see cref="InputDriver"/> queued since the previous
/// frame, feeds the on-screen joysticks from keys and the gamepad, and clears the per-frame flags in step 18.
/// A release queued in the same frame as its press is held back one frame, so a quick tap still shows
/// Began in one frame and Ended in the next.
/// </summary>
[EngineSystem(-100)]
internal sealed class InputSystem : EngineSystemBase
{
    private const float AxisSensitivity = 3f;
    private const float DoubleTapSeconds = 0.3f;
    private const float DoubleTapPixels = 40f;

    /// <summary>
    /// Key slots changed and fingers pressed since the snapshot began; ShouldDefer reads it to hold
    /// back a release. Fingers use 400 + id, so Input.KeySlots has to be at least 416.
    /// </summary>
    private readonly bool[] _touchedThisFrame = new bool[Input.KeySlots];
    private readonly int[] _beganFrameOf = new int[Input.Touches.Length];
    private readonly Vector2[] _frameStart = new Vector2[Input.Touches.Length];
    private List<InputDriver.InputEvent> _deferred = new(16);
    private InputDriver? _driver;
    private bool _wasFocused = true;
    private float _lastTapTime = -10f;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;
    private Vector2 _mouseAtFrameStart;

    public override EnginePhase Phases => EnginePhase.Input | EnginePhase.EndOfFrame;

    public override void Initialize(EngineHost host)
    {
        _driver = host.Input;
        Input.Reset();
    }

    public override void Run(EnginePhase phase)
    {
        if (phase == EnginePhase.Input)
            Snapshot();
        else
            ClearFrameFlags();
    }

    public override void Shutdown()
    {
        Input.Reset();
        Joysticks.Reset();
        _driver?.Queue.Clear();
    }

    private void Snapshot()
    {
        // Touches that ended or were cancelled last frame leave now.
        int n = 0;
        // Compacts in place: n never passes i, so no entry is overwritten before it is read. With
        // phases Ended, Moved, Began, the last two end up at 0 and 1 and the count is 2.
        for (int i = 0; i < Input.TouchCountCore; i++)
        {
            var t = Input.Touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            // Began has to be dropped here, because neither Move nor the delta loop below changes
            // it and the touch would report Began for as long as it is held.
            if (t.phase == TouchPhase.Began)
                t.phase = TouchPhase.Stationary;
            Input.Touches[n] = t;
            _beganFrameOf[n] = _beganFrameOf[i];
            _frameStart[n] = t.position;
            n++;
        }
        Input.TouchCountCore = n;
        _mouseAtFrameStart = Input.MousePos;
        Array.Clear(_touchedThisFrame);

        if (_wasFocused && !Application.isFocused)
            CancelAll();
        _wasFocused = Application.isFocused;

        if (_driver is not null)
            ApplyQueue(_driver.Queue);

        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < Input.TouchCountCore; i++)
        {
            ref var t = ref Input.Touches[i];
            t.deltaTime = dt;
            if (_beganFrameOf[i] == Time.frameCount)
            {
                t.deltaPosition = Vector2.Zero;
                continue;
            }
            t.deltaPosition = t.position - _frameStart[i];
            // Decided from the net movement: a finger that moved away and came back to the same
            // point within the frame is Stationary. Ended and Canceled keep their phase.
            if (t.phase is TouchPhase.Moved or TouchPhase.Stationary)
                t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        Input.MouseDeltaCore = Input.MousePos - _mouseAtFrameStart;

        Input.AxisH = Smooth(Input.AxisH, Input.RawHorizontal(), dt);
        Input.AxisV = Smooth(Input.AxisV, Input.RawVertical(), dt);

        Joysticks.FeedFromKeys(dt);
    }

    private void ApplyQueue(List<InputDriver.InputEvent> queue)
    {
        _deferred.Clear();
        // Example: press, release, press of one finger in one frame. The first press is applied,
        // the release is held back, and the second press waits behind it; next frame both are
        // applied in order.
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            int target = TargetSlot(e);
            if (target >= 0 && ShouldDefer(e, target))
            {
                _deferred.Add(e);
                continue;
            }
            Apply(e);
        }
        // The deferred events become next frame's queue, ahead of anything queued later.
        queue.Clear();
        queue.AddRange(_deferred);
        _deferred.Clear();
    }

    /// <summary>
    /// Once one event for a target is held back, later ones for it must wait too, or they would
    /// overtake it. Otherwise only a release is held, and only if its target already changed this
    /// frame.
    /// </summary>
    private bool ShouldDefer(in InputDriver.InputEvent e, int target)
    {
        for (int i = 0; i < _deferred.Count; i++)
            if (TargetSlot(_deferred[i]) == target)
                return true;
        bool isRelease = e.Kind is InputDriver.EventKind.Release or InputDriver.EventKind.KeyUp
            || (e.Kind == InputDriver.EventKind.MouseButton && !e.Down);
        return isRelease && _touchedThisFrame[target];
    }

    /// <summary>Slot of the thing an event acts on: fingers 400-415, keys and mouse buttons their key value.</summary>
    private static int TargetSlot(in InputDriver.InputEvent e) => e.Kind switch
    {
        InputDriver.EventKind.Press or InputDriver.EventKind.Move or InputDriver.EventKind.Release => e.Id is >= 0 and < 16 ? 400 + e.Id : -1,
        InputDriver.EventKind.KeyDown or InputDriver.EventKind.KeyUp => (int)e.Key is > 0 and < 400 ? (int)e.Key : -1,
        InputDriver.EventKind.MouseButton => e.Id is >= 1 and <= 2 ? (int)KeyCode.Mouse0 + e.Id : -1,
        _ => -1,
    };

    private void Apply(in InputDriver.InputEvent e)
    {
        switch (e.Kind)
        {
            case InputDriver.EventKind.Press:
                Press(e.Id, e.Position);
                break;
            case InputDriver.EventKind.Move:
                Move(e.Id, e.Position);
                break;
            case InputDriver.EventKind.Release:
                Release(e.Id, e.Position);
                break;
            case InputDriver.EventKind.Mouse:
                Input.MousePos = e.Position;
                Move(0, e.Position);
                break;
            case InputDriver.EventKind.MouseButton:
                // Button 0 is not handled here: Press and Release set the Mouse0 key for finger 0.
                if (e.Id is >= 1 and <= 2)
                    SetKey((int)KeyCode.Mouse0 + e.Id, e.Down);
                break;
            case InputDriver.EventKind.KeyDown:
                SetKey((int)e.Key, true);
                break;
            case InputDriver.EventKind.KeyUp:
                SetKey((int)e.Key, false);
                break;
            case InputDriver.EventKind.Text:
                Input.InputStringCore = Input.InputStringCore.Length == 0 ? e.Text! : Input.InputStringCore + e.Text;
                break;
            case InputDriver.EventKind.Stick:
                Input.Stick = new Vector2(Math.Clamp(e.Position.X, -1f, 1f), Math.Clamp(e.Position.Y, -1f, 1f));
                break;
            case InputDriver.EventKind.Scroll:
                Input.ScrollCore += e.Position;
                break;
            case InputDriver.EventKind.FocusLost:
                CancelAll();
                break;
        }
    }

    private void Press(int finger, Vector2 pos)
    {
        if (finger is < 0 or >= 16)
            return;
        int index = IndexOf(finger);
        // A second press of a finger that is still down counts as a move, so one finger does not
        // occupy two live touches.
        if (index >= 0 && Input.Touches[index].phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            Move(finger, pos);
            return;
        }
        if (Input.TouchCountCore >= Input.Touches.Length)
            return;
        float now = Time.unscaledTime;
        // Measured from the last release, not the last press, limits included. After a release at
        // 1.00 s, a press 20 pixels away at 1.25 s gives the previous count plus one; at 1.40 s it
        // gives 1.
        int taps = now - _lastTapTime <= DoubleTapSeconds && Vector2.Distance(pos, _lastTapPosition) <= DoubleTapPixels ? _lastTapCount + 1 : 1;
        int slot = Input.TouchCountCore++;
        Input.Touches[slot] = new Touch
        {
            fingerId = finger,
            position = pos,
            rawPosition = pos,
            tapCount = taps,
            phase = TouchPhase.Began,
        };
        _beganFrameOf[slot] = Time.frameCount;
        _frameStart[slot] = pos;
        _touchedThisFrame[400 + finger] = true;
        if (finger == 0)
        {
            Input.MousePos = pos;
            SetKey((int)KeyCode.Mouse0, true);
        }
    }

    private void Move(int finger, Vector2 pos)
    {
        if (finger == 0)
            Input.MousePos = pos;
        int index = IndexOf(finger);
        if (index < 0)
            return;
        ref var t = ref Input.Touches[index];
        if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            return;
        t.position = pos;
        // Began must survive moves in the same frame; Moved is provisional, as Snapshot settles it
        // from the net movement.
        if (t.phase != TouchPhase.Began)
            t.phase = TouchPhase.Moved;
    }

    private void Release(int finger, Vector2 pos)
    {
        int index = IndexOf(finger);
        if (index < 0)
            return;
        ref var t = ref Input.Touches[index];
        if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            return;
        // NaN in X marks a release without a position, so the last known one stands.
        if (!float.IsNaN(pos.X))
            t.position = pos;
        t.phase = TouchPhase.Ended;
        // Remembered for the tap count of the next Press. CancelAll does not write these, so a
        // cancelled touch leaves the tap series as it was.
        _lastTapTime = Time.unscaledTime;
        _lastTapPosition = t.position;
        _lastTapCount = t.tapCount;
        if (finger == 0)
        {
            Input.MousePos = t.position;
            SetKey((int)KeyCode.Mouse0, false);
        }
    }

    private void CancelAll()
    {
        for (int i = 0; i < Input.TouchCountCore; i++)
        {
            ref var t = ref Input.Touches[i];
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                t.phase = TouchPhase.Canceled;
        }
        // Starts at 1 because SetKey rejects slot 0. Going through SetKey raises the up flags and
        // keeps HeldKeyCount right.
        for (int k = 1; k < Input.KeySlots; k++)
            if (Input.KeyHeld[k])
                SetKey(k, false);
        Input.Stick = Vector2.Zero;
    }

    /// <summary>
    /// Also finds touches already Ended or Canceled this frame, so callers check the phase.
    /// </summary>
    private static int IndexOf(int finger)
    {
        for (int i = 0; i < Input.TouchCountCore; i++)
            if (Input.Touches[i].fingerId == finger)
                return i;
        return -1;
    }

    private void SetKey(int slot, bool down)
    {
        // Ignoring a state that does not change keeps HeldKeyCount in step with the held slots and
        // stops repeated key-down events from raising KeyDownFlag again.
        if (slot is <= 0 or >= Input.KeySlots || Input.KeyHeld[slot] == down)
            return;
        Input.KeyHeld[slot] = down;
        _touchedThisFrame[slot] = true;
        if (down)
        {
            Input.KeyDownFlag[slot] = true;
            Input.HeldKeyCount++;
            Input.anyKeyDown = true;
        }
        else
        {
            Input.KeyUpFlag[slot] = true;
            Input.HeldKeyCount--;
        }
    }

    /// <summary>
    /// Moves current towards raw by at most 3 units a second and lands on raw when within one step,
    /// so it does not overshoot. With dt 0.1 the step is 0.3: 0.8 with raw -1 first drops to 0,
    /// then gives -0.3.
    /// </summary>
    private static float Smooth(float current, float raw, float dt)
    {
        if (raw != 0f && current != 0f && MathF.Sign(raw) != MathF.Sign(current))
            current = 0f; // reversing snaps through zero
        float step = AxisSensitivity * dt;
        return Math.Abs(raw - current) <= step ? raw : current + MathF.Sign(raw - current) * step;
    }

    private static void ClearFrameFlags()
    {
        Array.Clear(Input.KeyDownFlag);
        Array.Clear(Input.KeyUpFlag);
        Input.anyKeyDown = false;
        Input.InputStringCore = string.Empty;
        Input.ScrollCore = Vector2.Zero;
    }
}
