namespace Korvath.Engine;

/// <summary>
/// The door through which a host feeds raw input: tests call it directly, the desktop backend forwards the
/// window's mouse, keys, typed characters and gamepad to it. Calls are queued and become visible to
/// <see cref="Input"/> in step 2 of the next frame, in call order. The mouse is touch 0.
/// </summary>
public sealed class InputDriver
{
    internal enum EventKind
    {
        Press,
        Move,
        Release,
        Mouse,
        MouseButton,
        KeyDown,
        KeyUp,
        Text,
        Stick,
        Scroll,
        FocusLost,
    }

    internal struct InputEvent
    {
        public EventKind Kind;
        public int Id;
        public Vector2 Position;
        public KeyCode Key;
        public bool Down;
        public string? Text;
    }

    internal readonly List<InputEvent> Queue = new(64);

    /// <summary>A finger touches the screen at <paramref name="position"/> (pixels, origin bottom-left). Finger 0 is the mouse's left button.</summary>
    public void PressTouch(int fingerId, Vector2 position) =>
        Queue.Add(new InputEvent { Kind = EventKind.Press, Id = fingerId, Position = position });

    /// <summary>Finger 0 (the left mouse button) goes down.</summary>
    public void PressTouch(Vector2 position) => PressTouch(0, position);

    public void MoveTouch(int fingerId, Vector2 position) =>
        Queue.Add(new InputEvent { Kind = EventKind.Move, Id = fingerId, Position = position });

    public void MoveTouch(Vector2 position) => MoveTouch(0, position);

    /// <summary>The finger lifts where it last was.</summary>
    public void ReleaseTouch(int fingerId = 0) =>
        Queue.Add(new InputEvent { Kind = EventKind.Release, Id = fingerId, Position = new Vector2(float.NaN) });

    /// <summary>The finger moves to <paramref name="position"/> and lifts.</summary>
    public void ReleaseTouch(int fingerId, Vector2 position) =>
        Queue.Add(new InputEvent { Kind = EventKind.Release, Id = fingerId, Position = position });

    /// <summary>Moves the mouse pointer; while the left button is held this moves touch 0 too.</summary>
    public void SetMouse(Vector2 position) =>
        Queue.Add(new InputEvent { Kind = EventKind.Mouse, Position = position });

    /// <summary>Right (1) and middle (2) mouse buttons; button 0 is driven through the touch calls.</summary>
    public void SetMouseButton(int button, bool down) =>
        Queue.Add(new InputEvent { Kind = EventKind.MouseButton, Id = button, Down = down });

    public void KeyDown(KeyCode key) => Queue.Add(new InputEvent { Kind = EventKind.KeyDown, Key = key });

    public void KeyUp(KeyCode key) => Queue.Add(new InputEvent { Kind = EventKind.KeyUp, Key = key });

    /// <summary>Characters typed this frame ('\b' erases, '\n' submits), for <see cref="Input.inputString"/>.</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text))
            Queue.Add(new InputEvent { Kind = EventKind.Text, Text = text });
    }

    /// <summary>The gamepad's left stick, each axis in [−1, 1].</summary>
    public void SetGamepadStick(Vector2 stick) => Queue.Add(new InputEvent { Kind = EventKind.Stick, Position = stick });

    /// <summary>The mouse wheel turned (y positive away from the user).</summary>
    public void Scroll(Vector2 delta) => Queue.Add(new InputEvent { Kind = EventKind.Scroll, Position = delta });

    /// <summary>The window lost focus: held touches are cancelled and held keys released.</summary>
    public void FocusLost() => Queue.Add(new InputEvent { Kind = EventKind.FocusLost });

    /// <summary>Drives a registered on-screen joystick directly (tests, bots), as <see cref="OnScreenJoystick.SetAxes"/>.</summary>
    public void SetJoystick(string name, float x, float y)
    {
        var j = Joysticks.Get(name);
        if (j is not null)
            j.SetAxes(x, y);
        else
            Log.Warning($"Input: no joystick named '{name}' is registered.");
    }
}
