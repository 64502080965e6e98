using System.Numerics;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.HelpingComponents;

/// <summary>
/// Moves its object in its own plane by the on-screen joystick's axes, within a box of local positions: a
/// push past an edge stops at the first frame beyond it.
/// </summary>
public class JoystickMover : Behaviour
{
    public float _sensitivity = 4f;

    /// <summary>Minimum (X) and maximum (Y) local x.</summary>
    public Vector2 clampX = new(-300f, 300f);

    /// <summary>Minimum (X) and maximum (Y) local y.</summary>
    public Vector2 clampY = new(-300f, 300f);

    protected override void Start()
    {
        if (GameManager.Instance is { } game && game && game.allSettings.shootingRangeSettings is { } settings && settings)
            _sensitivity = settings.sensitivity / 25f;
    }

    protected override void Update()
    {
        if (InputManager.Instance is not { } input || !input || input.joystick is not { } stick)
            return;
        float h = stick.Horizontal, v = stick.Vertical;
        Vector3 local = transform.localPosition;
        if ((local.X < clampX.X && h <= 0f) || (local.X > clampX.Y && h > 0f))
            h = 0f;
        if ((local.Y < clampY.X && v <= 0f) || (local.Y > clampY.Y && v > 0f))
            v = 0f;
        if (h == 0f && v == 0f)
            return;
        float step = Time.deltaTime * _sensitivity;
        transform.localPosition = local + new Vector3(h * step, v * step, 0f);
    }
}
