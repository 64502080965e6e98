using System.Numerics;
using Korvath.Engine;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>
/// The kit's own player for scenes built with the kit: walks on the ground plane with the "Movement" stick at
/// its record's movement speed and turns towards where it walks.
/// </summary>
public sealed class IdlePlayerController : Character
{
    public const string JoystickName = "Movement";

    /// <summary>Degrees a second the body turns towards its walking direction.</summary>
    public float turnSpeed = 720f;

    /// <summary>Speed used when the character has no record.</summary>
    public float defaultSpeed = 6f;

    public bool IsMoving { get; private set; }

    /// <summary>The stick is let go.</summary>
    public override bool isCharacterStopped => !IsMoving;

    protected override void Update()
    {
        OnScreenJoystick? stick = Joysticks.Get(JoystickName);
        Vector2 axes = stick?.Direction ?? Vector2.Zero;
        IsMoving = axes.LengthSquared() > 1e-4f;
        if (!IsMoving)
        {
            StayInZone(Time.deltaTime);
            return;
        }
        LeaveZone();
        float speed = Data?.movementSpeed is float s && s > 0f ? s : defaultSpeed;
        var direction = new Vector3(axes.X, 0f, axes.Y);
        transform.position += direction * (speed * Time.deltaTime);
        Quaternion target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(axes.X, axes.Y));
        float step = Math.Clamp(turnSpeed * Time.deltaTime / 180f, 0f, 1f);
        transform.rotation = Quaternion.Slerp(transform.rotation, target, step);
    }
}
