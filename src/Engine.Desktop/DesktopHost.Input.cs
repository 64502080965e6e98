using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

public static partial class DesktopHost
{
    /// <summary>Stick deflection below which the gamepad reports centre (worn sticks drift).</summary>
    private const float StickDeadZone = 0.15f;

    private static readonly StringBuilder Typed = new(16);
    private static bool _touchHeld;
    private static Vector2 _lastMouse;
    private static Vector2 _lastStick;
    private static bool _rightHeld, _middleHeld;

    /// <summary>
    /// What the last poll saw belongs to the host it fed: the next host starts with no touch, button or stick
    /// held, so its first poll reports what is down as new.
    /// </summary>
    [StaticReset]
    private static void ForgetPolledInput()
    {
        _touchHeld = false;
        _lastMouse = default;
        _lastStick = default;
        _rightHeld = false;
        _middleHeld = false;
    }

    static partial void PollInput(EngineHost host)
    {
        var input = host.Input;
        var mouse = CoordinateMirror.MouseToScreen(Raylib.GetMousePosition(), Screen.height);
        if (mouse != _lastMouse)
            input.SetMouse(mouse);

        // Button 0 is touch 0, so game code takes its touch path on the desktop.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_touchHeld)
            input.PressTouch(0, mouse);
        else if (down && mouse != _lastMouse)
            input.MoveTouch(0, mouse);
        else if (!down && _touchHeld)
            input.ReleaseTouch(0, mouse);
        _touchHeld = down;
        _lastMouse = mouse;

        bool right = Raylib.IsMouseButtonDown(MouseButton.Right), middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (right != _rightHeld)
            input.SetMouseButton(1, right);
        if (middle != _middleHeld)
            input.SetMouseButton(2, middle);
        _rightHeld = right;
        _middleHeld = middle;

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            input.Scroll(wheel);

        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (Raylib.IsKeyPressed(pairs[i].Raylib))
                input.KeyDown(pairs[i].Key);
            else if (Raylib.IsKeyReleased(pairs[i].Raylib))
                input.KeyUp(pairs[i].Key);
        }

        // Typed characters, with erase and submit as the control characters the input fields read.
        Typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            Typed.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            Typed.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            Typed.Append('\n');
        if (Typed.Length > 0)
            input.TypeText(Typed.ToString());

        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            // Raylib's stick y grows downwards; ours grows up.
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
                stick = Vector2.Zero;
            else if (stick.LengthSquared() > 1f)
                stick = Vector2.Normalize(stick);
        }
        if (stick != _lastStick)
            input.SetGamepadStick(stick);
        _lastStick = stick;
    }

    static partial void OnFocusChanged(EngineHost host, bool focused)
    {
        if (!focused)
        {
            host.Input.FocusLost();
            _touchHeld = false;
        }
    }

    static partial void ReadVSync(ref bool vsync) => vsync = Rendering.QualitySettings.vSyncCount > 0;
}
