using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The dot on the ground that shows where the joystick points: while the player walks it sits up to
/// <see cref="maxRadius"/> from the player in the stick's direction as the camera sees it; it hides when the player stands.
/// </summary>
public class JoyStickDot : Behaviour
{
    public float maxRadius = 2f;
    public Renderer? model;
    private Transform? _playerTarget;
    private bool _isWorking;
    private Action<bool>? _onMovementStateChange;
    private CameraManager? _cameras;

    public bool IsWorking => _isWorking;

    protected override void Start() => _playerTarget = PlayerMovement.PlayerTransform;

    protected override void OnEnable()
    {
        _onMovementStateChange ??= OnMovementStateChange;
        PlayerMovement.OnPlayerMovementStateChange += _onMovementStateChange;
    }

    protected override void OnDisable() => PlayerMovement.OnPlayerMovementStateChange -= _onMovementStateChange;

    protected override void LateUpdate()
    {
        if (!_isWorking)
            return;
        if (!_playerTarget)
            _playerTarget = PlayerMovement.PlayerTransform;
        if (!_playerTarget)
            return;
        if (!_cameras)
            _cameras = CameraManager.Instance;
        Quaternion rotation = _cameras && _cameras!.cameraFollower ? _cameras.cameraFollower!.rotation : Quaternion.Identity;
        transform.position = _playerTarget!.position + Vector3.Transform(PlayerMovement.GetJoystickInput(), rotation) * maxRadius;
    }

    private void OnMovementStateChange(bool moving)
    {
        _isWorking = moving;
        if (model)
            model!.enabled = moving;
    }
}
