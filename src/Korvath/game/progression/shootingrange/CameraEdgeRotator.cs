using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Turns the range's first-person camera rig when the crosshair nears a screen edge: the farther from the
/// centre, the faster, within the yaw limits; outside a dead zone around the centre only.
/// </summary>
public class CameraEdgeRotator : Behaviour
{
    public Transform? rotatingObject;
    public float rotationSpeed = 25f;
    public bool canRotate;

    /// <summary>Yaw limits in degrees of [0, 360): turning left stops at the left limit, right at the right one.</summary>
    public float maxLeftYRotation = 330f;
    public float maxRightYRotation = 30f;

    /// <summary>Dead zone around the screen centre, in pixels.</summary>
    public float centerThreshold = 50f;

    public RectTransform? crosshair;

    protected override void Start()
    {
        ShootingRangeSettings? settings = OlvoStudio.Managers.GameManager.Instance is { } game && game ? game.allSettings.shootingRangeSettings : null;
        rotationSpeed = settings?.cameraRotateSpeed ?? 5f;
        centerThreshold = settings?.cameraEdgeTresHold ?? 50f;
    }

    protected override void Update()
    {
        if (!canRotate || !rotatingObject || !crosshair)
            return;
        int half = Screen.width / 2;
        if (half <= 0)
            return;
        float d = crosshair!.transform.position.X - half;
        if (MathF.Abs(d) <= centerThreshold)
            return;
        Turn(d / half * rotationSpeed, Time.smoothDeltaTime);
    }

    /// <summary>One turn step at <paramref name="speed"/> over <paramref name="dt"/> seconds, kept within the yaw limits.</summary>
    public void Turn(float speed, float dt)
    {
        Transform t = rotatingObject!;
        Quaternion current = t.localRotation;
        Quaternion target = current * Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * dt * Mathf.Deg2Rad);
        t.localRotation = Quaternion.Lerp(current, target, Math.Clamp(MathF.Abs(speed) * dt, 0f, 1f));
        Vector3 euler = t.localEulerAngles;
        float yaw = ((euler.Y % 360f) + 360f) % 360f;
        if (yaw < maxLeftYRotation && yaw > maxRightYRotation)
            t.localEulerAngles = new Vector3(euler.X, speed > 0f ? maxRightYRotation : maxLeftYRotation, euler.Z);
    }

    /// <summary>Back to the rest rotation over 0.5 s.</summary>
    public void Reset()
    {
        if (rotatingObject)
            rotatingObject!.TweenLocalRotate(Vector3.Zero, 0.5f);
    }

    public void SetRotator(bool state) => canRotate = state;
}
