using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// The tutorial's screen arrow: while the target is off screen it sits beside the player, clear of the player's
/// figure by <see cref="arrowOffset"/> canvas units, and points at it;
/// once the target is on screen it hangs over the target pointing down, hidden while the player stands within
/// <see cref="distanceToHide"/> of it. <c>mainFollower</c> carries the graphic as child (turn), grandchild
/// (offset) and great-grandchild (the pulsing image).
/// </summary>
[ExecutionOrder(ExecutionOrder.AfterCamera)]
public class UIArrowOnboarding : Behaviour
{
    /// <summary>Pixels from the top of the screen that still count as off screen.</summary>
    public const float TopMargin = 150f;

    public Camera? mainCamera;
    public Transform? player;
    public Transform? target;
    public RectTransform? playerFollower;
    public RectTransform? targetFollower;
    public RectTransform? mainFollower;
    public Image? image;

    /// <summary>The rest of the arrow's graphic, shown and hidden with <see cref="image"/>.</summary>
    public List<Graphic> extraGraphics = [];
    public RectTransform? canvasRect;

    /// <summary>Gap in canvas units between the player's figure on screen and the arrow's graphic beside it (edge mode).</summary>
    public float arrowOffset = 50f;

    /// <summary>Height of the player's figure in world units: the arrow beside the player keeps outside it.</summary>
    public float playerHeight = 2f;
    public float arrowYOffset = 150f;
    public float speed = 25f;
    public float distanceToHide = 1f;

    public bool isActive;
    public bool showLock;
    public bool byPassOffScreen;

    public event Action<bool>? onArrowActivityChanged;

    private Transform? _realPlayerTrans;
    private Canvas? _canvas;

    /// <summary>Whether the last late frame drew the arrow in edge mode.</summary>
    public bool IsInEdgeMode { get; private set; }

    protected override void Awake()
    {
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } p && p)
            _realPlayerTrans = p.transform;
    }

    /// <summary>Switches the arrow; the target and offset are taken in every case.</summary>
    public void SetArrow(bool state, Transform? newTarget, float yOffset)
    {
        target = newTarget;
        arrowYOffset = yOffset;
        if (state == isActive)
            return;
        isActive = state;
        if (mainFollower)
            mainFollower!.gameObject.SetActive(state);
        onArrowActivityChanged?.Invoke(state);
        if (state)
        {
            StartPulse();
        }
        else
        {
            byPassOffScreen = false;
            Tween.Kill(GetInstanceID());
        }
    }

    private void StartPulse()
    {
        Tween.Kill(GetInstanceID());
        if (Pulse() is not { } pulse)
            return;
        pulse.localScale = Vector3.One;
        pulse.TweenScaleY(0.85f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetId(GetInstanceID()).SetUpdate(true);
    }

    private Transform? Turn() => mainFollower && mainFollower!.transform.childCount > 0 ? mainFollower.transform.GetChild(0) : null;

    private Transform? Offset() => Turn() is { } turn && turn.childCount > 0 ? turn.GetChild(0) : null;

    private Transform? Pulse() => Offset() is { } offset && offset.childCount > 0 ? offset.GetChild(0) : null;

    /// <summary>The screen point of a world point (mirrored when behind the camera), with the rectangle placed on it.</summary>
    public Vector3 SetTargetWorldToUi(Vector3 world, RectTransform? rect)
    {
        Camera? cam = mainCamera ? mainCamera : Camera.main;
        if (!cam)
            return Vector3.Zero;
        Vector3 screen = cam!.WorldToScreenPoint(world);
        if (screen.Z < 0f)
            screen = -screen;
        if (rect)
            rect!.transform.position = new Vector3(screen.X, screen.Y, 0f);
        return screen;
    }

    protected override void LateUpdate()
    {
        if (!isActive || target is null || !target || !mainFollower)
            return;
        if (showLock)
        {
            SetImage(false);
            return;
        }
        Transform? from = player ? player : _realPlayerTrans;
        if (from is null || !from)
            return;
        Vector3 p = SetTargetWorldToUi(from.position + Vector3.UnitY, playerFollower);
        Vector3 t = SetTargetWorldToUi(target.position, targetFollower);
        Vector3 d = t - p;
        d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);

        Transform follower = mainFollower!.transform;
        if (t.Y < 0f || t.X < 0f || t.X > Screen.width || t.Y > Screen.height - TopMargin || byPassOffScreen)
        {
            IsInEdgeMode = true;
            SetImage(true);
            Vector3 goal = p + ScreenArrowPlacement.Direction(p, t) * ScreenArrowPlacement.Distance(mainCamera ? mainCamera : Camera.main, from.position, playerHeight, arrowOffset, image, canvasRect, ref _canvas);
            Vector3 now = Vector3.Lerp(follower.position, goal, Mathf.Clamp01(Time.deltaTime * speed));
            follower.position = new Vector3(now.X, now.Y, 0f);
            follower.rotation = Quat.Euler(0f, 0f, Mathf.Atan2(d.Y, d.X) * Mathf.Rad2Deg - 90f);
            if (Turn() is { } turn)
                turn.localRotation = Quat.Euler(0f, 180f, 0f);
            if (Offset() is { } offset)
                RectTransform.Of(offset.gameObject).anchoredPosition = Vector2.Zero;
            return;
        }

        IsInEdgeMode = false;
        follower.position = new Vector3(t.X, t.Y, 0f);
        follower.rotation = Quaternion.Identity;
        if (Turn() is { } down)
            down.localRotation = Quat.Euler(0f, 180f, 180f);
        if (Offset() is { } lift)
        {
            RectTransform rect = RectTransform.Of(lift.gameObject);
            rect.anchoredPosition = new Vector2(0f, -rect.rect.height - arrowYOffset);
        }
        Transform real = _realPlayerTrans && _realPlayerTrans ? _realPlayerTrans! : from;
        Vector3 a = real.position, b = target.position;
        a.Y = 0f;
        b.Y = 0f;
        SetImage(Vector3.Distance(a, b) > distanceToHide);
    }

    /// <summary>Whether the arrow's graphic is drawn.</summary>
    public bool IsImageShown => image && image!.enabled;

    private void SetImage(bool state)
    {
        if (!image || image!.enabled == state)
            return;
        image.enabled = state;
        for (int i = 0; i < extraGraphics.Count; i++)
            if (extraGraphics[i])
                extraGraphics[i].enabled = state;
    }
}
