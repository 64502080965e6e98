using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The scene's camera director. One real camera shows the live virtual camera (highest priority) and blends
/// between them over the brain's default blend. The director owns the main shot that follows the player through
/// <see cref="cameraFollower"/>, the death, first-person and climbing shots, and a pool of spare cameras for
/// "look at" shots. Look requests that arrive during a look wait in a queue and play one after another, each once,
/// in arrival order; the joystick is off while they play. Every wait of a shot is in real time.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public const int EnabledPriority = 11;
    public const int DisabledPriority = 0;

    /// <summary>Seconds of the brain's blend between shots when nobody asks otherwise.</summary>
    public const float DefaultBlendDuration = 2f;

    /// <summary>Real seconds an instant cut keeps the default blend at 0.</summary>
    public const float InstantCutSeconds = 0.1f;

    /// <summary>Real seconds after a rotation reset before the camera lookers turn.</summary>
    public const float ResetLookerDelaySeconds = 0.5f;

    public CameraZoomer? cameraZoomer;

    /// <summary>The real camera; the scene's main camera when not set.</summary>
    public Camera? mainCamera;
    public CameraBrain? mainCameraBrain;
    public VirtualCamera? mainVCamera;

    /// <summary>Carries the player camera's position and rotation; the joystick input is turned by it.</summary>
    public Transform? cameraFollower;

    /// <summary>Seconds of <see cref="RotateCamera"/>.</summary>
    public float cameraRotateDuration = 1f;
    public VirtualCamera? deathCamera;
    public VirtualCamera? fpsCamera;
    public VirtualCamera? climbCamera;
    public List<AvailableCamData> availableCams = [];

    private readonly Queue<AvailableCamData> _availableCamsQueue = new();
    private readonly Queue<LookTargetData> _lookTargetQueue = new();
    private bool _isCameraLooking;
    private Action? _resetCameraRotation;
    private Action? _restoreDefaultBlend;
    private Action? _raiseCameraRotate;

    /// <summary>Raised when the follower's rotation was set at once.</summary>
    public static event Action? OnCameraRotate;

    [StaticReset]
    private static void ResetStatics()
    {
        OnCameraRotate = null;
    }

    /// <summary>The real camera, or the scene's main camera when none is set.</summary>
    public Camera? MainCamera => mainCamera ? mainCamera : Camera.main;

    /// <summary>True while a look shot plays.</summary>
    public bool IsCameraLooking => _isCameraLooking;

    /// <summary>Look requests waiting (the playing one included when it was not started from the queue).</summary>
    public int QueuedLooks => _lookTargetQueue.Count;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        for (int i = 0; i < availableCams.Count; i++)
            if (availableCams[i] is { } cam)
                _availableCamsQueue.Enqueue(cam);
    }

    protected override void OnEnable()
    {
        _resetCameraRotation ??= ResetCameraRotation;
        Player.onPlayerRespawn += _resetCameraRotation;
    }

    protected override void OnDisable() => Player.onPlayerRespawn -= _resetCameraRotation;

    /// <summary>Switches a virtual camera live (priority 11) or off (priority 0, inactive).</summary>
    public void ActivateCamera(VirtualCamera? virtualCamera, bool state)
    {
        if (!virtualCamera)
            return;
        virtualCamera!.gameObject.SetActive(state);
        virtualCamera.Priority = state ? EnabledPriority : DisabledPriority;
    }

    /// <summary>As <see cref="ActivateCamera"/>, cutting without a blend; the 2 s default blend is back 0.1 s of real time later.</summary>
    public void ActivateCameraInstantly(VirtualCamera? virtualCamera, bool state)
    {
        SetDefaultBlend(0f);
        ActivateCamera(virtualCamera, state);
        _restoreDefaultBlend ??= () => SetDefaultBlend(DefaultBlendDuration);
        CoroutineExecuter.InvokeDelayed(this, InstantCutSeconds, _restoreDefaultBlend);
    }

    public void SetActivateFpsCamera(bool state, float blendDuration)
    {
        SetDefaultBlend(blendDuration);
        ActivateCamera(fpsCamera, state);
    }

    /// <summary>The climbing shot, kept inside <paramref name="clampCollider"/> when one is given.</summary>
    public void SetActivateClimbCamera(bool state, float blendDuration, BoxCollider? clampCollider)
    {
        SetDefaultBlend(blendDuration);
        if (clampCollider && climbCamera)
            climbCamera!.Confiner = clampCollider;
        ActivateCamera(climbCamera, state);
    }

    /// <summary>Plays the death shot (no callbacks), blending back to the shot before it.</summary>
    public void ActivateDeathCam(float waitDuration, float blendDuration) =>
        StartCoroutine(ChangeCameraCor(deathCamera, waitDuration, blendDuration, null, null, true));

    /// <summary>
    /// Shows <paramref name="target"/> for a while with a spare camera. Callers pass <paramref name="isQueElement"/>
    /// false; a request made during a look waits in the queue.
    /// </summary>
    public void LookTarget(Transform target, float waitDuration, float blendDuration, bool zoom, float zoomValue,
        Action? onBlendFinished, Action? onComplete, bool returnToOriginalCam, bool isQueElement = false)
    {
        var data = new LookTargetData
        {
            target = target,
            waitDuration = waitDuration,
            blendDuration = blendDuration,
            zoom = zoom,
            zoomValue = zoomValue,
            onBlendFinished = onBlendFinished,
            onComplete = onComplete,
            returnToOriginalCam = returnToOriginalCam,
        };
        LookTarget(data, isQueElement);
    }

    /// <summary>Turns the follower to <paramref name="eulerAngles"/> over <see cref="cameraRotateDuration"/> (out-quad).</summary>
    public void RotateCamera(Vector3 eulerAngles)
    {
        if (!cameraFollower)
            return;
        Tween.KillTarget(cameraFollower!);
        cameraFollower!.TweenRotate(eulerAngles, cameraRotateDuration).SetEase(Ease.OutQuad);
    }

    /// <summary>Sets the follower's rotation at once and raises <see cref="OnCameraRotate"/>.</summary>
    public void RotateCameraInstantly(Vector3 eulerAngles) => RotateCameraInstantly(Quat.Euler(eulerAngles));

    /// <summary>As the Euler form, without the round trip through angles.</summary>
    public void RotateCameraInstantly(Quaternion rotation)
    {
        if (cameraFollower)
            cameraFollower!.rotation = rotation;
        OnCameraRotate?.Invoke();
    }

    public Quaternion GetCurrentRotation() => cameraFollower ? cameraFollower!.rotation : Quaternion.Identity;

    /// <summary>
    /// Back to the unturned view (every player respawn): the main shot rides along while the follower's rotation
    /// goes to identity, and the camera lookers turn 0.5 s of real time later.
    /// </summary>
    public void ResetCameraRotation()
    {
        if (!cameraFollower)
            return;
        if (mainVCamera)
        {
            Transform shot = mainVCamera!.transform;
            Transform? parent = shot.parent;
            shot.SetParent(cameraFollower, true);
            cameraFollower!.rotation = Quaternion.Identity;
            shot.SetParent(parent, true);
        }
        else
        {
            cameraFollower!.rotation = Quaternion.Identity;
        }
        _raiseCameraRotate ??= RaiseCameraRotate;
        CoroutineExecuter.InvokeDelayed(this, ResetLookerDelaySeconds, _raiseCameraRotate);
    }

    private void LookTarget(LookTargetData data, bool isQueElement)
    {
        if (!isQueElement)
            _lookTargetQueue.Enqueue(data);
        if (_isCameraLooking)
            return;
        _isCameraLooking = true;
        AvailableCamData? cam = GetLookTargetCam(data);
        StartCoroutine(PlayLook(data, cam, isQueElement));
    }

    private AvailableCamData? GetLookTargetCam(LookTargetData data)
    {
        if (InputManager.Instance is { } input && input)
            input.SetJoystickActive(false);
        if (_availableCamsQueue.Count == 0)
        {
            Log.Warning("CameraManager: no spare camera for a look shot; the shot only waits.", this);
            return null;
        }
        AvailableCamData cam = _availableCamsQueue.Dequeue();
        _availableCamsQueue.Enqueue(cam);
        if (cam.targetFollower)
        {
            TargetFollower follower = cam.targetFollower!;
            if (mainVCamera && mainVCamera!.Follow)
                follower.transform.rotation = mainVCamera.Follow!.rotation;
            follower.target = data.target;
            if (data.target)
                follower.transform.position = data.target!.position;
            follower.enabled = true;
        }
        Vector3 offset = FollowOffsetOf(mainVCamera);
        if (cam.virtualCamera)
        {
            if (cam.virtualCamera!.TryGetComponent(out CameraTransposer? transposer))
                transposer.followOffset = offset;
            if (data.zoom && cam.virtualCamera.TryGetComponent(out CameraZoomer? zoomer))
                zoomer.Zoom(true, offset * data.zoomValue);
        }
        return cam;
    }

    private IEnumerator PlayLook(LookTargetData data, AvailableCamData? cam, bool isQueElement)
    {
        yield return ChangeCameraCor(cam?.virtualCamera, data.waitDuration, data.blendDuration, data.onBlendFinished, null, data.returnToOriginalCam);

        if (InputManager.Instance is { } input && input)
            input.SetJoystickActive(true);
        if (cam is not null)
        {
            if (cam.targetFollower)
                cam.targetFollower!.enabled = false;
            if (data.zoom && cam.virtualCamera && cam.virtualCamera!.TryGetComponent(out CameraZoomer? zoomer))
                zoomer.Zoom(false);
        }
        data.onComplete?.Invoke();
        if (!isQueElement && _lookTargetQueue.Count > 0)
            _lookTargetQueue.Dequeue();
        _isCameraLooking = false;
        if (_lookTargetQueue.Count > 0)
            LookTarget(_lookTargetQueue.Dequeue(), isQueElement: true);
    }

    /// <summary>One shot: blend to the camera, hold, switch it off, optionally wait the blend back, then the default blend again.</summary>
    private IEnumerator ChangeCameraCor(VirtualCamera? virtualCamera, float waitDuration, float blendDuration,
        Action? onBlendComplete, Action? onComplete, bool returnToOriginalCam)
    {
        SetDefaultBlend(blendDuration);
        ActivateCamera(virtualCamera, true);
        yield return new WaitForSecondsRealtime(blendDuration);
        onBlendComplete?.Invoke();
        yield return new WaitForSecondsRealtime(waitDuration);
        ActivateCamera(virtualCamera, false);
        if (returnToOriginalCam)
            yield return new WaitForSecondsRealtime(blendDuration);
        SetDefaultBlend(DefaultBlendDuration);
        onComplete?.Invoke();
    }

    private void SetDefaultBlend(float seconds)
    {
        CameraBrain? brain = mainCameraBrain ? mainCameraBrain : (MainCamera is { } cam && cam ? cam.GetComponent<CameraBrain>() : null);
        if (brain)
            brain!.DefaultBlend.Time = seconds;
    }

    private static Vector3 FollowOffsetOf(VirtualCamera? virtualCamera)
    {
        if (!virtualCamera)
            return Vector3.Zero;
        return virtualCamera!.TryGetComponent(out CameraTransposer? transposer) ? transposer.followOffset : virtualCamera.FollowOffset;
    }

    private static void RaiseCameraRotate() => OnCameraRotate?.Invoke();
}
