using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Moves a virtual camera nearer (<see cref="zoomedVec"/>) or farther (<see cref="unZoomedVec"/>) by tweening its
/// follow offset. The state last asked for is <see cref="hasZoomed"/>; asking for it again does nothing.
/// </summary>
public class CameraZoomer : Behaviour
{
    private CameraTransposer? _cinemachineTransposer;
    public Vector3 unZoomedVec;
    public Vector3 zoomedVec;
    public float cameraZoomDuration = 0.5f;
    public bool hasZoomed = true;
    private bool _hasInit;
    private Func<Vector3>? _get;
    private Action<Vector3>? _set;

    protected override void Awake() => FindTransposer();

    /// <summary>Zooms in (true) or out (false) over <see cref="cameraZoomDuration"/>.</summary>
    public void Zoom(bool state)
    {
        if (state == hasZoomed)
            return;
        FindTransposer();
        Tween.Kill(GetInstanceID());
        hasZoomed = state;
        Zoom(state ? zoomedVec : unZoomedVec, cameraZoomDuration);
    }

    /// <summary>As <see cref="Zoom(bool)"/>, towards <paramref name="endValue"/>.</summary>
    public void Zoom(bool state, Vector3 endValue)
    {
        if (state == hasZoomed)
            return;
        FindTransposer();
        hasZoomed = state;
        Zoom(endValue, cameraZoomDuration);
    }

    /// <summary>Tweens the follow offset from where it is to <paramref name="endValue"/> over <paramref name="duration"/>.</summary>
    public void Zoom(Vector3 endValue, float duration)
    {
        FindTransposer();
        int id = GetInstanceID();
        Tween.Kill(id);
        if (!_cinemachineTransposer)
            return;
        _get ??= () => _cinemachineTransposer ? _cinemachineTransposer!.followOffset : Vector3.Zero;
        _set ??= v =>
        {
            if (_cinemachineTransposer)
                _cinemachineTransposer!.followOffset = v;
        };
        Tween.To(_get, _set, endValue, duration).SetId(id).SetLink(gameObject);
    }

    /// <summary>Sets the near or far offset at once.</summary>
    public void ZoomInstantly(bool state)
    {
        if (state == hasZoomed)
            return;
        FindTransposer();
        Tween.Kill(GetInstanceID());
        hasZoomed = state;
        if (_cinemachineTransposer)
            _cinemachineTransposer!.followOffset = state ? zoomedVec : unZoomedVec;
    }

    private void FindTransposer()
    {
        if (_hasInit && _cinemachineTransposer)
            return;
        _cinemachineTransposer = GetComponent<CameraTransposer>();
        _hasInit = true;
    }
}
