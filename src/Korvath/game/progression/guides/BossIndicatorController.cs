using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// The arrow that points at the boss of a boss room: beside the player toward the boss while the boss is off
/// screen (clear of the player's figure, as the tutorial's arrow), hidden while it is on screen. Any boss's death and the player's respawn switch it off.
/// </summary>
[ExecutionOrder(ExecutionOrder.AfterCamera)]
public class BossIndicatorController : Behaviour
{
    public const int PulseTweenId = 122315632;

    public Camera? mainCamera;
    public Transform? player;
    public RectTransform? playerFollower;
    public RectTransform? targetFollower;
    public RectTransform? mainFollower;
    public Image? image;
    public RectTransform? canvasRect;
    /// <summary>Gap in canvas units between the player's figure on screen and the arrow's graphic beside it.</summary>
    public float arrowOffset = 50f;
    public float arrowYOffset = 150f;

    /// <summary>Height of the player's figure in world units: the arrow keeps outside it.</summary>
    public float playerHeight = 2f;
    public float speed = 25f;

    private bool _isWorking;
    private Transform? _target;
    private Canvas? _canvas;
    private Action<string>? _onBossDeath;
    private Action? _onRespawn;

    public bool IsWorking => _isWorking;

    protected override void OnEnable()
    {
        Boss.OnBossDeath += _onBossDeath ??= _ => SetArrow(false, null, null);
        Player.onPlayerRespawn += _onRespawn ??= () => SetArrow(false, null, null);
    }

    protected override void OnDisable()
    {
        if (_onBossDeath is not null)
            Boss.OnBossDeath -= _onBossDeath;
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
    }

    /// <summary>Switches the arrow on the boss (the sprite is not used).</summary>
    public void SetArrow(bool state, Transform? target, Sprite? bossSprite)
    {
        _target = target;
        if (state == _isWorking)
            return;
        _isWorking = state;
        if (mainFollower)
            mainFollower!.gameObject.SetActive(state);
        if (image)
            image!.enabled = state;
        Tween.Kill(PulseTweenId);
        if (state && mainFollower && mainFollower!.transform.childCount > 0)
        {
            Transform pulse = mainFollower.transform.GetChild(0);
            pulse.localScale = Vector3.One;
            pulse.TweenScaleY(0.85f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetId(PulseTweenId).SetUpdate(true);
        }
    }

    protected override void LateUpdate()
    {
        if (!_isWorking || _target is null || !_target || player is null || !player || !mainFollower)
            return;
        Camera? cam = mainCamera ? mainCamera : Camera.main;
        if (!cam)
            return;
        Vector3 p = Screen(cam!, player.position + Vector3.UnitY, playerFollower);
        Vector3 t = Screen(cam!, _target.position, targetFollower);
        bool offScreen = t.Y < 0f || t.X < 0f || t.X > Korvath.Engine.Screen.width || t.Y > Korvath.Engine.Screen.height - UIArrowOnboarding.TopMargin;
        if (image)
            image!.enabled = offScreen;
        if (!offScreen)
            return;
        Vector3 d = t - p;
        d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        Transform follower = mainFollower!.transform;
        Vector3 goal = p + ScreenArrowPlacement.Direction(p, t) * ScreenArrowPlacement.Distance(cam, player.position, playerHeight, arrowOffset, image, canvasRect, ref _canvas);
        Vector3 now = Vector3.Lerp(follower.position, goal, Mathf.Clamp01(Time.deltaTime * speed));
        follower.position = new Vector3(now.X, now.Y, 0f);
        follower.rotation = Quat.Euler(0f, 0f, Mathf.Atan2(d.Y, d.X) * Mathf.Rad2Deg - 90f);
    }

    private static Vector3 Screen(Camera cam, Vector3 world, RectTransform? rect)
    {
        Vector3 screen = cam.WorldToScreenPoint(world);
        if (screen.Z < 0f)
            screen = -screen;
        if (rect)
            rect!.transform.position = new Vector3(screen.X, screen.Y, 0f);
        return screen;
    }
}
