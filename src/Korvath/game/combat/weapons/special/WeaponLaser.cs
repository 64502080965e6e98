using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The sniper's aiming line from <see cref="laserStartPoint"/> to its target. While frozen it stops following the
/// target and stays on the point it had (cast forward onto whatever stands in the way); <see cref="target"/> marks
/// the line's end, so the shot can be aimed at the frozen point.
/// </summary>
public class WeaponLaser : ManualUpdateBehaviour, IWeaponSetter, ISniperAttachment, IWeaponAttachment
{
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    /// <summary>The marker of the line's end ("cache"), made before the first frame.</summary>
    public Transform? target;

    public bool freezeLaser;
    public Transform? laserStartPoint;
    public LineRenderer? lineRenderer;

    private Transform? _laserEndPoint;
    private Vector3 _laserTargetPos;
    private float _laserRange;
    private Vector3? _frozenPos;
    private MaterialPropertyBlock? _block;

    public Sniper? Sniper { get; set; }

    /// <summary>Whether the line is shown.</summary>
    public bool IsOpen => lineRenderer ? lineRenderer!.enabled : IsWorking;

    /// <summary>The colour the line was last given.</summary>
    public Color CurrentColor { get; private set; } = Yellow;

    /// <summary>Where the line ends now.</summary>
    public Vector3 EndPoint => _laserTargetPos;

    public void SetWeaponRef(Weapon weapon)
    {
        Sniper = weapon as Sniper;
        if (lineRenderer)
            lineRenderer!.useWorldSpace = true;
    }

    protected override void Awake()
    {
        if (target)
            return;
        var cache = new GameObject("cache");
        if (GameManager.Instance is { } game && game)
            cache.transform.SetParent(game.transform, false);
        target = cache.transform;
    }

    /// <summary>The line on towards <paramref name="to"/>.</summary>
    public void OpenLaser(Transform? to)
    {
        _laserEndPoint = to;
        _laserRange = 0f;
        SetLine(true);
    }

    /// <summary>The line on, <paramref name="range"/> metres along the start point's forward.</summary>
    public void OpenLaser(float range)
    {
        _laserRange = range;
        SetLine(true);
    }

    public void CloseLaser()
    {
        SetLine(false);
        _frozenPos = null;
    }

    public void ChangeTarget(Transform? to) => _laserEndPoint = to;

    public void ChangeRange(float range) => _laserRange = range;

    public void ChangeColor(bool red)
    {
        CurrentColor = red ? Red : Yellow;
        if (!lineRenderer)
            return;
        _block ??= new MaterialPropertyBlock();
        lineRenderer!.GetPropertyBlock(_block);
        _block.SetColor(ColorId, CurrentColor);
        lineRenderer.SetPropertyBlock(_block);
        lineRenderer.startColor = CurrentColor;
        lineRenderer.endColor = CurrentColor;
    }

    /// <summary>The look from the start point to the frozen point; none while not frozen.</summary>
    public Quaternion? GetLaserRotation()
    {
        if (_frozenPos is null || !laserStartPoint)
            return null;
        Vector3 d = _laserTargetPos - laserStartPoint!.position;
        return d.LengthSquared() < 1e-10f ? null : Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    public override void OnManuelUpdate()
    {
        Vector3 start = laserStartPoint ? laserStartPoint!.position : transform.position;
        if (freezeLaser)
        {
            _frozenPos ??= _laserTargetPos;
            Vector3 d = _frozenPos.Value - start;
            if (d.LengthSquared() > 1e-10f && Physics.Raycast(start, Vector3.Normalize(d), out RaycastHit hit))
                _laserTargetPos = hit.point;
        }
        else
        {
            _frozenPos = null;
            if (_laserEndPoint)
                _laserTargetPos = _laserEndPoint!.position;
            else if (_laserRange > 0f)
                _laserTargetPos = start + (laserStartPoint ? laserStartPoint!.forward : transform.forward) * _laserRange;
        }
        if (lineRenderer)
        {
            lineRenderer!.SetPosition(0, start);
            lineRenderer.SetPosition(1, _laserTargetPos);
        }
        if (target)
            target!.localPosition = _laserTargetPos;
    }

    private void SetLine(bool state)
    {
        if (lineRenderer)
        {
            if (lineRenderer!.positionCount != 2)
                lineRenderer.positionCount = 2;
            lineRenderer.enabled = state;
        }
        SetUpdate(state);
    }
}
