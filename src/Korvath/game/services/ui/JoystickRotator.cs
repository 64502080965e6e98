using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The movement stick's direction arrow: every frame it turns to where the stick points (the arrow drawn pointing
/// up) and is shown only while the stick is pushed.
/// </summary>
public class JoystickRotator : Behaviour
{
    /// <summary>Squared stick length below which the arrow is hidden.</summary>
    public const float HiddenBelowSquared = 1e-10f;

    public Image? image;

    protected override void Update()
    {
        Vector2 stick = PlayerMovement.GetJoystickInputVec2();
        bool pushed = stick.LengthSquared() >= HiddenBelowSquared;
        if (image)
            image!.color = new Color(1f, 1f, 1f, pushed ? 1f : 0f);
        if (pushed)
            transform.localRotation = Quat.Euler(0f, 0f, MathF.Atan2(stick.Y, stick.X) * Mathf.Rad2Deg - 90f);
    }
}
