using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Keeps an object turned to the camera: it takes the camera's yaw and roll, and the camera's pitch mirrored, so a
/// flat label leans back towards the lens. It turns when enabled and whenever the camera rotates, and skips turns of
/// less than 5 degrees in all.
/// </summary>
[ExecutionOrder(ExecutionOrder.AfterCamera)]
public class CameraLooker : Behaviour
{
    /// <summary>Degrees (as a three-axis distance) below which a turn is skipped.</summary>
    public const float SkipDegrees = 5f;

    private Transform? _target;
    private Action? _turn;

    protected override void OnEnable()
    {
        Camera? camera = CameraManager.Instance is { } cameras && cameras ? cameras.MainCamera : Camera.main;
        _target = camera ? camera!.transform : null;
        Turn();
        _turn ??= Turn;
        CameraManager.OnCameraRotate += _turn;
    }

    protected override void OnDisable() => CameraManager.OnCameraRotate -= _turn;

    /// <summary>Turns to the camera now (unless already within 5 degrees).</summary>
    public void Turn()
    {
        if (!_target)
            return;
        Vector3 camera = _target!.eulerAngles;
        var wanted = new Vector3(Positive(-camera.X), camera.Y, camera.Z);
        Vector3 own = transform.eulerAngles;
        if (Vector3.Distance(own, wanted) <= SkipDegrees)
            return;
        transform.rotation = Quat.Euler(wanted);
    }

    private static float Positive(float degrees) => Mathf.Repeat(degrees, 360f);
}
