namespace Korvath.Engine;

/// <summary>
/// The input snapshot of the current frame, taken in step 2. Down and Up flags hold for the whole frame for
/// every caller; nothing consumes them. On the desktop the mouse is touch 0, so
/// <see cref="touchSupported"/> is true and game code takes its touch path.
/// </summary>
/// <remarks>
/// This class lives in the root namespace (beside <see cref="Time"/> and <see cref="Screen"/>) because a
/// <c>Korvath.Engine.Input</c> namespace would clash with it; the rest of the input module shares it.
/// </remarks>
public static class Input
{
    internal const int KeySlots = 512;

    internal static readonly Touch[] Touches = new Touch[16];
    internal static int TouchCountCore;
    internal static readonly bool[] KeyHeld = new bool[KeySlots];
    internal static readonly bool[] KeyDownFlag = new bool[KeySlots];
    internal static readonly bool[] KeyUpFlag = new bool[KeySlots];
    internal static Vector2 MousePos;
    internal static Vector2 MouseDeltaCore;
    internal static Vector2 Stick;
    internal static Vector2 ScrollCore;
    internal static string InputStringCore = string.Empty;
    internal static float AxisH;
    internal static float AxisV;
    internal static int HeldKeyCount;

    /// <summary>True: the mouse is touch 0.</summary>
    public static bool touchSupported => true;

    public static bool multiTouchEnabled { get; set; } = true;

    public static int touchCount => TouchCountCore;

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; touchCount), in press order.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCountCore)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Index out of bounds of the current touches.");
        return Touches[index];
    }

    /// <summary>Pointer position in screen pixels (z = 0).</summary>
    public static Vector3 mousePosition => new(MousePos.X, MousePos.Y, 0f);

    /// <summary>Pointer movement since the previous frame in pixels.</summary>
    public static Vector2 mouseDelta => MouseDeltaCore;

    /// <summary>Mouse wheel movement this frame.</summary>
    public static Vector2 mouseScrollDelta => ScrollCore;

    /// <summary>Text typed this frame; '\b' for an erase and '\n' for Enter.</summary>
    public static string inputString => InputStringCore;

    public static bool anyKey => HeldKeyCount > 0;

    public static bool anyKeyDown { get; internal set; }

    public static bool GetMouseButton(int button) => IsMouse(button) && KeyHeld[(int)KeyCode.Mouse0 + button];

    public static bool GetMouseButtonDown(int button) => IsMouse(button) && KeyDownFlag[(int)KeyCode.Mouse0 + button];

    public static bool GetMouseButtonUp(int button) => IsMouse(button) && KeyUpFlag[(int)KeyCode.Mouse0 + button];

    public static bool GetKey(KeyCode key) => Slot(key) is var s && s >= 0 && KeyHeld[s];

    public static bool GetKeyDown(KeyCode key) => Slot(key) is var s && s >= 0 && KeyDownFlag[s];

    public static bool GetKeyUp(KeyCode key) => Slot(key) is var s && s >= 0 && KeyUpFlag[s];

    /// <summary>"Horizontal" or "Vertical", smoothed towards the raw value (3 units/s, snapping through 0 on reversal).</summary>
    public static float GetAxis(string axisName)
    {
        if (axisName == "Horizontal")
            return AxisH;
        if (axisName == "Vertical")
            return AxisV;
        InputButtons.WarnUnknownAxis(axisName);
        return 0f;
    }

    /// <summary>"Horizontal" (A/D, arrows, stick x) or "Vertical" (S/W, arrows, stick y), in [−1, 1] without smoothing.</summary>
    public static float GetAxisRaw(string axisName)
    {
        if (axisName == "Horizontal")
            return RawHorizontal();
        if (axisName == "Vertical")
            return RawVertical();
        InputButtons.WarnUnknownAxis(axisName);
        return 0f;
    }

    /// <summary>A named button from the "buttons" section of the engine settings is held.</summary>
    public static bool GetButton(string buttonName) => InputButtons.Any(buttonName, KeyHeld);

    public static bool GetButtonDown(string buttonName) => InputButtons.Any(buttonName, KeyDownFlag);

    public static bool GetButtonUp(string buttonName) => InputButtons.Any(buttonName, KeyUpFlag);

    /// <summary>The gamepad's left stick as last reported.</summary>
    public static Vector2 gamepadStick => Stick;

    internal static float RawHorizontal()
    {
        float keys = (Held(KeyCode.D) || Held(KeyCode.RightArrow) ? 1f : 0f) - (Held(KeyCode.A) || Held(KeyCode.LeftArrow) ? 1f : 0f);
        return Math.Clamp(keys + Stick.X, -1f, 1f);
    }

    internal static float RawVertical()
    {
        float keys = (Held(KeyCode.W) || Held(KeyCode.UpArrow) ? 1f : 0f) - (Held(KeyCode.S) || Held(KeyCode.DownArrow) ? 1f : 0f);
        return Math.Clamp(keys + Stick.Y, -1f, 1f);
    }

    /// <summary>Direction keys only (WASD and arrows), each axis −1, 0 or 1.</summary>
    internal static Vector2 KeyDirection() => new(
        (Held(KeyCode.D) || Held(KeyCode.RightArrow) ? 1f : 0f) - (Held(KeyCode.A) || Held(KeyCode.LeftArrow) ? 1f : 0f),
        (Held(KeyCode.W) || Held(KeyCode.UpArrow) ? 1f : 0f) - (Held(KeyCode.S) || Held(KeyCode.DownArrow) ? 1f : 0f));

    internal static bool AnyDirectionKeyHeld() =>
        Held(KeyCode.W) || Held(KeyCode.A) || Held(KeyCode.S) || Held(KeyCode.D) ||
        Held(KeyCode.UpArrow) || Held(KeyCode.DownArrow) || Held(KeyCode.LeftArrow) || Held(KeyCode.RightArrow);

    private static bool Held(KeyCode key) => KeyHeld[(int)key];

    private static bool IsMouse(int button) => button is >= 0 and <= 2;

    private static int Slot(KeyCode key)
    {
        int k = (int)key;
        return k is > 0 and < KeySlots ? k : -1;
    }

    internal static void Reset()
    {
        Array.Clear(Touches);
        TouchCountCore = 0;
        Array.Clear(KeyHeld);
        Array.Clear(KeyDownFlag);
        Array.Clear(KeyUpFlag);
        MousePos = default;
        MouseDeltaCore = default;
        Stick = default;
        ScrollCore = default;
        InputStringCore = string.Empty;
        AxisH = AxisV = 0f;
        HeldKeyCount = 0;
        anyKeyDown = false;
        multiTouchEnabled = true;
        InputButtons.Reset();
    }
}
