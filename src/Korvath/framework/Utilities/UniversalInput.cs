using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>
/// The touch-input facade every touch reader goes through: the engine's touches where a touchscreen is
/// reported (on the desktop the mouse is touch 0), otherwise one touch simulated from the mouse.
/// </summary>
public static class UniversalInput
{
    /// <summary>Forces the touchscreen answer (tests of the simulated path); null asks the engine.</summary>
    internal static bool? TouchSupportedOverride { get; set; }

    [StaticReset]
    private static void ResetStatics()
    {
        TouchSupportedOverride = null;
    }

    public static bool TouchSupported => TouchSupportedOverride ?? Input.touchSupported;

    public static Touch? FakeTouch => SimulateTouchWithMouse.Instance.FakeTouch;

    public static int touchCount
    {
        get
        {
            if (TouchSupported)
                return Input.touchCount;
            return FakeTouch.HasValue ? 1 : 0;
        }
    }

    /// <summary>The touch at <paramref name="index"/>; without a touchscreen the simulated one (the index is ignored).</summary>
    /// <exception cref="InvalidOperationException">No touchscreen and no simulated touch: read <see cref="touchCount"/> first.</exception>
    public static Touch GetTouch(int index)
    {
        if (TouchSupported)
            return Input.GetTouch(index);
        return FakeTouch ?? throw new InvalidOperationException("UniversalInput: there is no touch.");
    }

    public static Touch[] Touches
    {
        get
        {
            if (TouchSupported)
            {
                var touches = new Touch[Input.touchCount];
                for (int i = 0; i < touches.Length; i++)
                    touches[i] = Input.GetTouch(i);
                return touches;
            }
            return FakeTouch is { } fake ? [fake] : [];
        }
    }

    public static bool GetButton(string buttonName) => Input.GetButton(buttonName);

    public static bool GetButtonDown(string buttonName) => Input.GetButtonDown(buttonName);

    public static bool GetButtonUp(string buttonName) => Input.GetButtonUp(buttonName);

    public static bool GetMouseButton(int button) => Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);
}
