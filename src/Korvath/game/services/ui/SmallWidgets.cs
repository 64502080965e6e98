/*
 * Small, mostly independent UI behaviours: toggles, looping attention animations, text fitting,
 * canvas re-parenting, drag locking, an aiming cross and button press feedback. The animated ones
 * hold a bool for their state and run tweens on a transform. Before starting a new tween or
 * resetting, they generally kill or complete the old ones, so that two tweens do not drive the
 * same value. Looping animations must be stopped through their own stop path, since that clears
 * the state flag together with the tweens.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A round toggle that grows (1.3) and shows its fill while on.</summary>
public sealed class SliderCircle : Behaviour
{
    public GameObject? fill;

    private bool _isOpened;

    public bool IsOpened => _isOpened;

    /// <summary>
    /// Repeating the current state does nothing, so a running grow or shrink is not restarted. On a
    /// real change the old tween is killed first and the new one starts from whatever scale was
    /// reached, which keeps a quick on-off smooth.
    /// </summary>
    public void SetCircle(bool state)
    {
        if (state == _isOpened)
            return;
        _isOpened = state;
        if (fill is not null)
            fill.SetActive(state);
        Tween.KillTarget(transform);
        transform.TweenScale(state ? 1.3f : 1f, 0.2f);
    }
}

/// <summary>Three dots that rise and fall one after another, then rest for two steps, endlessly.</summary>
public sealed class DotLoadingAnimator : Behaviour
{
    public GameObject[] dots = [];
    public float upDistance = 1f;
    public float duration = 1f;
    public bool autoPlay;

    private Sequence? _sequence;
    private bool _currentState;

    public bool IsPlaying => _currentState;

    /// <summary>
    /// Starting is left to Play. Stopping drops the sequence and puts the dots back at local y 0,
    /// keeping x and z, because a killed tween leaves a dot wherever it was.
    /// </summary>
    public void SetAnimation(bool state)
    {
        if (state == _currentState)
            return;
        if (state)
        {
            Play();
            return;
        }
        _currentState = false;
        _sequence?.Kill();
        _sequence = null;
        for (int i = 0; i < dots.Length; i++)
        {
            if (dots[i] is { } dot)
            {
                Tween.KillTarget(dot.transform);
                Vector3 p = dot.transform.localPosition;
                dot.transform.localPosition = new Vector3(p.X, 0f, p.Z);
            }
        }
    }

    /// <summary>
    /// The state check prevents a second endless sequence over the same dots when one is already
    /// running.
    /// </summary>
    protected override void OnEnable()
    {
        if (autoPlay && !_currentState)
            Play();
    }

    protected override void OnDisable() => SetAnimation(false);

    private void Play()
    {
        _currentState = true;
        Sequence sequence = Tween.Sequence();
        for (int i = 0; i < dots.Length; i++)
        {
            if (dots[i] is not { } dot)
                continue;
            // Dot i rises during step i and falls during step i + 1, so each dot's fall overlaps
            // the next one's rise. With three dots and a duration of 1, the rises start at 0, 1
            // and 2 and the last fall ends at 4.
            sequence.Insert(i * duration, dot.transform.TweenLocalMoveY(upDistance, duration).SetEase(Ease.OutQuad));
            sequence.Insert((i + 1) * duration, dot.transform.TweenLocalMoveY(0f, duration).SetEase(Ease.InQuad));
        }
        // The interval is appended after the last fall, so with those numbers the loop restarts at
        // 6.
        sequence.AppendInterval(2f * duration);
        sequence.SetLoops(-1, LoopType.Restart);
        _sequence = sequence;
    }
}

/// <summary>A pulsing exclamation mark: shown, then every 2.5 s two quick swells to 1.08.</summary>
public class ExclamationAnimator : Behaviour
{
    public GameObject? questionMark;

    private bool _isAnimating;
    private Action? _pulse;

    public bool IsAnimating => _isAnimating;

    public void StartAnimate()
    {
        if (_isAnimating)
            return;
        _isAnimating = true;
        Pulse();
    }

    /// <summary>
    /// The mark is hidden even if no animation was running, so this also serves to hide a mark that
    /// starts out visible.
    /// </summary>
    public void StopAnimate()
    {
        if (questionMark is not null)
            questionMark.SetActive(false);
        if (!_isAnimating)
            return;
        _isAnimating = false;
        // Kills the pulse by the id set in Pulse, which covers the waiting intervals as well as
        // the swells.
        Tween.Kill(GetInstanceID());
    }

    /// <summary>
    /// Plays one cycle and starts itself again on completion, instead of using a looping sequence.
    /// A cycle lasts 2.5 + 4 × 0.235 + 0.12 = 3.56 s, and the wait comes first, so the mark shows
    /// still before it first swells. The flag check ends the chain once StopAnimate has run.
    /// </summary>
    private void Pulse()
    {
        if (!_isAnimating || questionMark is null)
            return;
        questionMark.SetActive(true);
        Transform t = questionMark.transform;
        Sequence pulse = Tween.Sequence();
        pulse.AppendInterval(2.5f);
        pulse.Append(t.TweenScale(1.08f, 0.235f).SetEase(Ease.Linear));
        pulse.Append(t.TweenScale(1f, 0.235f).SetEase(Ease.Linear));
        pulse.AppendInterval(0.12f);
        pulse.Append(t.TweenScale(1.08f, 0.235f).SetEase(Ease.Linear));
        pulse.Append(t.TweenScale(1f, 0.235f).SetEase(Ease.Linear));
        pulse.SetId(GetInstanceID());
        pulse.OnComplete(_pulse ??= Pulse);
    }
}

/// <summary>The shop button's exclamation: pulses from its first frame until the button is pressed.</summary>
public sealed class ShopExclamationAnimator : ExclamationAnimator
{
    public void OnClicked() => StopAnimate();

    protected override void Start() => StartAnimate();
}

/// <summary>Sizes its rectangle to the rendered size of its text.</summary>
public sealed class TextFitter : Behaviour
{
    public Text? text;

    public void ResizeToFitText()
    {
        if (text is null)
            return;
        // The mesh is brought up to date before measuring, so the size belongs to the current
        // string. Text changed while the widget stays enabled needs another call to
        // ResizeToFitText.
        text.ForceMeshUpdate();
        Vector2 size = text.GetPreferredValues();
        RectTransform.Of(gameObject).sizeDelta = size;
    }

    protected override void OnEnable() => ResizeToFitText();
}

/// <summary>Moves a world-space widget under the scene hub's world-to-screen canvas at its first frame.</summary>
public sealed class WorldToUIConverter : Behaviour
{
    public Vector3 uiScale = Vector3.One;
    public Transform? parent;

    protected override void Start()
    {
        if (parent is null || MiniGameManager.Instance is not { worldToUiCanvas: { } canvas })
            return;
        parent.SetParent(canvas, worldPositionStays: true);
        // Scale and rotation are set after the re-parenting because keeping the world pose
        // recomputes the local values, which would overwrite them.
        parent.localScale = uiScale;
        parent.localRotation = Quaternion.Identity;
    }
}

/// <summary>A scene singleton without members.</summary>
public sealed class UIToUIMover : OlvoStudio.Utilities.Singleton<UIToUIMover>
{
}

/// <summary>A scroll view whose dragging can be locked by keys; the drag's end always goes through.</summary>
public sealed class LockableScrollRect : ScrollRect
{
    /// <summary>
    /// Keys currently holding the lock, each stored once. Locking with 1, 2 and 1 again, then
    /// releasing 1, leaves the view locked by 2; releasing 2 unlocks it.
    /// </summary>
    private readonly List<int> _locks = [];
    private bool _isInputLocked;

    public bool IsInputLocked => _isInputLocked;

    public void SetLock(bool state, int key)
    {
        if (state)
        {
            if (!_locks.Contains(key))
                _locks.Add(key);
            _isInputLocked = true;
            return;
        }
        _locks.Remove(key);
        if (_locks.Count == 0)
            _isInputLocked = false;
    }

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!_isInputLocked)
            base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!_isInputLocked)
            base.OnBeginDrag(eventData);
    }

    /// <summary>
    /// A lock taken in the middle of a drag freezes the content here, while the inherited end
    /// handler still runs and lets the scroll view finish its drag.
    /// </summary>
    public override void OnDrag(PointerEventData eventData)
    {
        if (!_isInputLocked)
            base.OnDrag(eventData);
    }
}

/// <summary>The aiming crosshair: shown or hidden, and pointed at a world target.</summary>
public sealed class FpsUiController : Behaviour
{
    public RectTransform? cross;
    public WorldObjectFollowerFromUI? crossFollower;

    public void SetCross(bool state)
    {
        if (cross is not null)
            cross.gameObject.SetActive(state);
    }

    public void SetCrossTarget(Transform transform1)
    {
        if (crossFollower is not null)
            crossFollower.target = transform1;
    }
}

/// <summary>Presses a button: it shrinks while held, springs back on release and shakes when the press is dragged off.</summary>
public sealed class ButtonAnimator : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public Transform? transformToAnimate;

    private Button? _button;
    private Vector3 _firstScale = Vector3.One;
    private float _downScaleRatio = 0.85f;
    private bool _isClicked;
    private bool _isDowned;
    private Action? _clickEnd;

    private Transform Target => transformToAnimate ?? transform;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Usable())
            return;
        _isDowned = true;
        _firstScale = Target.localScale;
        // Completing must come before the new tween is made: both have the same target, so the
        // other order would finish the new one at once.
        Tween.CompleteTarget(Target);
        Target.TweenScale(_firstScale * _downScaleRatio, 0.15f).SetEase(Ease.OutQuart);
    }

    /// <summary>
    /// Only a held press that has not become a click reacts. The shrink jumps to its end, then the
    /// button shakes while growing back, for example from 0.85 to 1.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (!_isDowned || _isClicked)
            return;
        _isDowned = false;
        Tween.CompleteTarget(Target);
        Shake();
        Target.TweenScale(_firstScale, 0.1f).SetEase(Ease.InQuart);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_isDowned)
            return;
        _isClicked = true;
        _isDowned = false;
        Tween.CompleteTarget(Target);
        Action end = _clickEnd ??= () => _isClicked = false;
        // The flag is cleared on completion and on kill alike, since a tween cut short would
        // otherwise leave it set and OnPointerExit would ignore later presses.
        Target.TweenScale(_firstScale, 0.1f).SetEase(Ease.InQuart).OnComplete(end).OnKill(end);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A usable button returns with _isDowned untouched, because OnPointerClick needs it to
        // accept the press. The rest runs only when the button became unusable while held.
        if (Usable() || !_isDowned)
            return;
        _isDowned = false;
        Tween.CompleteTarget(Target);
        Shake();
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        Vector3 scale = Target.localScale;
        _firstScale = scale == Vector3.Zero ? Vector3.One : transform.localScale;
    }

    private bool Usable() => _button is { } button && button.enabled && button.IsInteractable();

    /// <summary>
    /// Rotates around z only, so it can run beside a scale tween on the same target.
    /// </summary>
    private void Shake() => Target.TweenShakeRotation(0.2f, new Vector3(0f, 0f, 15f), 4, 1f, true);
}
