/*
 * Turns pointer input and a timer into one slide value between -1 and 1 that drives the character
 * carousel. Drags, flicks, releases and the auto-slide coroutine all end in SlideIt, either
 * directly or through a tween, and SlideIt moves the offer and swaps the character near either
 * end. Tweens carry this object's instance id, so a new slide or a press can kill the running one.
 * Input counts only between an accepted OnPointerDown and the matching release or completed flick,
 * and the auto-slide is stopped during that time.
 */
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.IAPShop.SpecialCharacters;

/// <summary>
/// The carousel's input: horizontal drags slide it, a quick flick completes a slide, a release snaps to the
/// nearest of -1, 0 and 1, vertical drags are handed to the shop's scroll, and every 3.5 s it slides on by
/// itself. Holding the buy button stops it.
/// </summary>
public sealed class SpecialCharacterDragHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler,
    IBeginDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public const float AutoSlideSeconds = 3.5f;

    public float sensitivity = 1f;
    public float horizontalDragThreshold = 10f;
    public float verticalDragThreshold = 1f;
    public float maxTimeDelta = 0.2f;
    public float minSwipeDistance = 50f;
    public float minSwipeDistance2 = 200f;
    public float tweenDuration = 0.35f;
    public SpecialCharacterOffer? specialCharacterOffer;
    public AnimatedButton? buttonToExclude;
    public ScrollRect? parentScrollRect;

    /// <summary>
    /// Pixels that make up one full unit of slide, at sensitivity 1. On a 1080-pixel-wide screen it
    /// is 540, so a 270-pixel drag moves the value by 0.5; the minimum of 1 keeps the division
    /// valid.
    /// </summary>
    private float _dragRange;
    private float _currentSlideValue;
    private bool _canSlide = true;
    private bool _isPointerDown;
    private bool _isDraggingHorizontal;
    private bool _isDraggingVertical;
    private float _startHorizontalPointerPosition;
    private float _lastHorizontalPointerPosition;
    private float _lastVerticalPointerPosition;
    private float _startTime;
    private WaitForSeconds? _autoTweenWfs;
    private Coroutine? _autoTweenCor;
    private Action? _lock;
    private Action? _unlock;
    private Action<float>? _slideIt;

    public float CurrentSlideValue => _currentSlideValue;

    /// <summary>
    /// Also false without an offer or with a single character, which turns off both dragging and
    /// the timer's slides.
    /// </summary>
    public bool CanSlide => _canSlide && specialCharacterOffer && specialCharacterOffer!.hasMoreThanOneCharacter;

    protected override void Awake()
    {
        _dragRange = Math.Max(1f, Screen.width * 0.5f);
        _autoTweenWfs = new WaitForSeconds(AutoSlideSeconds);
        _slideIt = SlideIt;
    }

    protected override void OnEnable()
    {
        StartAutoSlide();
        if (buttonToExclude)
        {
            buttonToExclude!.onClickedButton += _lock ??= Lock;
            buttonToExclude.onReleasedButton += _unlock ??= Unlock;
        }
    }

    protected override void OnDisable()
    {
        StopAutoSlide();
        if (buttonToExclude)
        {
            buttonToExclude!.onClickedButton -= _lock;
            buttonToExclude.onReleasedButton -= _unlock;
        }
    }

    public void StartAutoSlide()
    {
        // Stopping first keeps a single coroutine alive and restarts the full wait, so the
        // carousel does not move right after the player lets go.
        StopAutoSlide();
        if (isActiveAndEnabled)
            _autoTweenCor = StartCoroutine(AutoSlide());
    }

    public void StopAutoSlide()
    {
        if (_autoTweenCor is not null)
            StopCoroutine(_autoTweenCor);
        _autoTweenCor = null;
    }

    private IEnumerator AutoSlide()
    {
        while (true)
        {
            yield return _autoTweenWfs;
            if (CanSlide)
                SlideWithTween(-1f);
        }
    }

    /// <summary>
    /// While the button is held, CanSlide is false, so pointer events are ignored as well as the
    /// timer.
    /// </summary>
    private void Lock()
    {
        StopAutoSlide();
        _canSlide = false;
    }

    private void Unlock()
    {
        StartAutoSlide();
        _canSlide = true;
    }

    public void SlideWithTween(float to)
    {
        int id = GetInstanceID();
        // Two tweens writing the same value would fight, so the old one goes first; the new one
        // starts from the current value.
        Tween.Kill(id);
        Tween.To(() => _currentSlideValue, _slideIt!, to, tweenDuration).SetId(id);
    }

    public void SlideIt(float value)
    {
        _currentSlideValue = value;
        if (!specialCharacterOffer)
            return;
        specialCharacterOffer!.Slide(value);
        specialCharacterOffer.SetSliderCircle(value >= 0.5f ? SliderDirections.Left : value <= -0.5f ? SliderDirections.Right : SliderDirections.Mid);
        // The ends trigger at 0.99 rather than 1, so a tween need not land exactly. The tween is
        // killed before the value returns to 0, otherwise it would go on writing values near the
        // end and could change the character again.
        if (value >= 0.99f)
        {
            Tween.Kill(GetInstanceID());
            specialCharacterOffer.ChangeCharacter(true);
            _currentSlideValue = 0f;
        }
        else if (value <= -0.99f)
        {
            Tween.Kill(GetInstanceID());
            specialCharacterOffer.ChangeCharacter(false);
            _currentSlideValue = 0f;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CanSlide || _isPointerDown)
            return;
        StopAutoSlide();
        _isPointerDown = true;
        // The finger takes over from wherever the running slide has got to.
        Tween.Kill(GetInstanceID());
        _startHorizontalPointerPosition = eventData.position.X;
        _lastHorizontalPointerPosition = eventData.position.X;
        _lastVerticalPointerPosition = eventData.position.Y;
        _isDraggingHorizontal = false;
        _isDraggingVertical = false;
        _startTime = Time.time;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!CanSlide || !_isPointerDown)
            return;
        float x = eventData.position.X;
        float y = eventData.position.Y;

        // A flick finishes without waiting for release if this move would bring the value to 0.97
        // or more either way. With a range of 540 and sensitivity 1, a value of 0.4 and a further
        // 310 pixels give about 0.97, so it slides to 1.
        if (Time.time - _startTime < maxTimeDelta && MathF.Abs(x - _startHorizontalPointerPosition) > minSwipeDistance2)
        {
            float v = Math.Clamp(_currentSlideValue + (x - _lastHorizontalPointerPosition) / _dragRange * sensitivity, -1f, 1f);
            if (MathF.Abs(v) >= 0.97f)
            {
                SlideWithTween(v > 0f ? 1f : -1f);
                StartAutoSlide();
                // Ends the gesture here, so later drags and the release are ignored and cannot
                // replace the slide just started.
                _isPointerDown = false;
                return;
            }
        }

        // Until this passes, the last position is still the press position, so small moves add up.
        // Afterwards it follows the finger and each event adds only its own step.
        if (!_isDraggingHorizontal && MathF.Abs(x - _lastHorizontalPointerPosition) > horizontalDragThreshold)
            _isDraggingHorizontal = true;
        if (_isDraggingHorizontal)
        {
            SlideIt(Math.Clamp(_currentSlideValue + (x - _lastHorizontalPointerPosition) / _dragRange * sensitivity, -1f, 1f));
            _lastHorizontalPointerPosition = x;
        }

        // The vertical position is never updated during a drag, so the distance is measured from
        // the press. Both directions can be active at once.
        if (!_isDraggingVertical && MathF.Abs(y - _lastVerticalPointerPosition) > verticalDragThreshold)
            _isDraggingVertical = true;
        if (_isDraggingVertical)
            parentScrollRect?.OnDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!CanSlide || !_isPointerDown)
            return;
        _isPointerDown = false;
        // A short swipe goes by the sign of the slide value, not by nearness. With a range of 540,
        // 80 quick pixels from 0 give about 0.15: Nearest would return 0, but the swipe goes on to
        // 1.
        float target = Time.time - _startTime < maxTimeDelta && MathF.Abs(eventData.position.X - _startHorizontalPointerPosition) > minSwipeDistance
            ? (_currentSlideValue > 0f ? 1f : -1f)
            : Nearest(_currentSlideValue);
        StartAutoSlide();
        SlideWithTween(target);
    }

    /// <summary>The nearest of -1, 0 and 1; a tie goes to -1, then to 0.</summary>
    public static float Nearest(float value)
    {
        // Strict comparisons settle the ties: -0.5 is 0.5 away from both -1 and 0, so -1 stays;
        // 0.5 is equally far from 0 and 1, so 0 stays.
        float best = -1f;
        float distance = MathF.Abs(value + 1f);
        if (MathF.Abs(value) < distance)
        {
            best = 0f;
            distance = MathF.Abs(value);
        }
        if (MathF.Abs(value - 1f) < distance)
            best = 1f;
        return best;
    }

    /// <summary>
    /// Begin, end and potential-drag events are passed on whatever the direction; only OnDrag waits
    /// for the vertical threshold.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => parentScrollRect?.OnBeginDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => parentScrollRect?.OnEndDrag(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => parentScrollRect?.OnInitializePotentialDrag(eventData);
}
