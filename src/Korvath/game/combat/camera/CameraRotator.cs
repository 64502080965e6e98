using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A corridor trigger that turns the player camera while the player walks between two arrows: the camera's
/// rotation follows the player's position along the corridor, from the back arrow's rotation to the front
/// arrow's. One-way corridors never turn back. The control ends one corridor length beyond either end.
/// </summary>
public class CameraRotator : Behaviour
{
    /// <summary>Seconds the camera takes to catch up with the corridor's rotation.</summary>
    public static float SmoothTime = 0.2f;

    [StaticReset]
    private static void ResetStatics()
    {
        SmoothTime = 0.2f;
    }

    /// <summary>Tag of the player's collider.</summary>
    public const string PlayerTag = "IdlePlayer";

    public Transform? frontArrow;
    public Transform? backArrow;
    public Renderer? model;
    public Renderer? model2;
    private static readonly WaitForEndOfFrame _waitForEndOfFrame = new();
    private bool _isAlreadyControlling;
    private float? _lastRotateVal;
    public bool oneWay;

    public bool IsControlling => _isAlreadyControlling;

    protected override void Start()
    {
        if (model)
            model!.enabled = false;
        if (model2)
            model2!.enabled = false;
        if (frontArrow)
            frontArrow!.gameObject.SetActive(false);
        if (backArrow)
            backArrow!.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        _isAlreadyControlling = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isAlreadyControlling || !other.gameObject.CompareTag(PlayerTag))
            return;
        _isAlreadyControlling = true;
        StartCoroutine(Control(other.transform));
    }

    /// <summary>Forgets the last corridor position and sets one-way (a door's lock).</summary>
    public void SetOneWay(bool state)
    {
        _lastRotateVal = null;
        oneWay = state;
    }

    private IEnumerator Control(Transform player)
    {
        while (true)
        {
            yield return _waitForEndOfFrame;
            if (!player || !frontArrow || !backArrow || CameraManager.Instance is not { } cameras || !cameras)
                break;
            float t = KorvathExtensions.GetNormalizedPositionBetween(player.position, backArrow!.position, frontArrow!.position);
            if (oneWay && _lastRotateVal.HasValue && t <= _lastRotateVal.Value)
                continue;
            _lastRotateVal = t;
            Quaternion wanted = Quat.Lerp(backArrow.rotation, frontArrow.rotation, Mathf.Clamp01(t));
            Quaternion now = Quat.Slerp(cameras.GetCurrentRotation(), wanted, Time.deltaTime / SmoothTime);
            cameras.RotateCameraInstantly(now);
            if (t > 2f || t < -1f)
                break;
        }
        _lastRotateVal = null;
        _isAlreadyControlling = false;
    }
}
