using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// The iris transition of the HUD: a full-screen dim whose round hole closes on a world point, calls back while
/// the screen is dark, re-centres on the point and opens again. One transition at a time; a second request
/// while one runs is dropped.
/// </summary>
public class CircleMaskEffectHandler : Behaviour
{
    public const float OpenRadius = 0.7f;
    public const float DarkPauseSeconds = 0.2f;
    public const float HoldSeconds = 0.75f;
    public const float EndPauseSeconds = 0.1f;

    private static readonly int HoleRadiusId = Shader.PropertyToID("_HoleRadius");
    private static readonly int HoleCenterId = Shader.PropertyToID("_HoleCenter");
    private static readonly int OverlayColorId = Shader.PropertyToID("_OverlayColor");

    public GameObject? circleObject;
    public Material? holeMaterial;
    /// <summary>Seconds of one half (closing or opening).</summary>
    public float duration = 0.5f;
    public Image? image;

    private Camera? _camera;
    private bool _isOpened;
    private bool _byPassOnce;
    private Material? _material;

    /// <summary>The iris of the running level; none outside a level.</summary>
    public static CircleMaskEffectHandler? Instance { get; private set; }

    [StaticReset]
    private static void ResetStatics()
    {
        Instance = null;
    }

    /// <summary>A transition is running.</summary>
    public bool IsRunning => _isOpened;

    public float Radius => _material is { } m ? m.GetFloat(HoleRadiusId) : 0f;

    public Vector2 Center => _material is { } m ? new Vector2(m.GetVector(HoleCenterId).X, m.GetVector(HoleCenterId).Y) : Vector2.Zero;

    protected override void Awake()
    {
        Instance = this;
        EnsureMaterial();
    }

    protected override void Start() => _camera = CameraManager.Instance is { } cameras && cameras ? cameras.MainCamera : Camera.main;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    private void EnsureMaterial()
    {
        if (_material is not null || image is null || !image)
            return;
        Material template = holeMaterial ?? new Material(Shader.Find("UI/CircleIris")!);
        _material = new Material(template);
        _material.SetColor(OverlayColorId, Color.black);
        image.material = _material;
    }

    /// <summary>The normalised screen point of a world point.</summary>
    public Vector4 CenterOf(Vector3 world)
    {
        Camera? cam = _camera ? _camera : CameraManager.Instance is { } cameras && cameras ? cameras.MainCamera : Camera.main;
        if (!cam)
            return new Vector4(0.5f, 0.5f, 0f, 0f);
        Vector3 screen = cam!.WorldToScreenPoint(world);
        return new Vector4(screen.X / Math.Max(1, Screen.width), screen.Y / Math.Max(1, Screen.height), 0f, 0f);
    }

    public void SetHoleCenter(Vector4 center)
    {
        if (_byPassOnce)
        {
            _byPassOnce = false;
            return;
        }
        _material?.SetVector(HoleCenterId, center);
    }

    /// <summary>Centres the hole and keeps that centre through the next automatic re-centring.</summary>
    public void SetCenterWithByPass(Vector4 center)
    {
        SetHoleCenter(center);
        _byPassOnce = true;
    }

    public void SetRadius(float r) => _material?.SetFloat(HoleRadiusId, r);

    /// <summary>
    /// Closes on <paramref name="target"/>, calls <paramref name="onDark"/> while dark, opens again and calls
    /// <paramref name="onComplete"/>. Answers false (and calls nothing) while a transition runs; without an
    /// image there is nothing to draw, so both callbacks run at once rather than leaving the caller waiting.
    /// </summary>
    public bool MakeCircleEffect(Transform? target, Action? onDark, Action? onComplete)
    {
        if (_isOpened)
            return false;
        EnsureMaterial();
        if (image is null || !image || _material is null)
        {
            onDark?.Invoke();
            onComplete?.Invoke();
            return true;
        }
        _isOpened = true;
        Vector3 at = target ? target!.position : Vector3.Zero;
        SetHoleCenter(CenterOf(at));
        SetRadius(1f);
        if (circleObject)
            circleObject!.SetActive(true);
        Tween.Kill(GetInstanceID());
        Tween.Sequence()
            .Append(Tween.To(static () => OpenRadius, SetRadius, 0f, duration).SetEase(Ease.InQuad))
            .AppendInterval(DarkPauseSeconds)
            .AppendCallback(() => onDark?.Invoke())
            .AppendInterval(HoldSeconds)
            .AppendCallback(() => SetHoleCenter(CenterOf(target ? target!.position : at)))
            .Append(Tween.To(() => Radius, SetRadius, OpenRadius, duration).SetEase(Ease.OutQuad))
            .AppendInterval(EndPauseSeconds)
            .AppendCallback(() => onComplete?.Invoke())
            .OnComplete(() =>
            {
                if (circleObject)
                    circleObject!.SetActive(false);
            })
            .OnKill(() => _isOpened = false)
            .SetUpdate(true)
            .SetId(GetInstanceID());
        return true;
    }
}
