/*
 * Keeps a one-axis carousel resting on one of a list of points. Update watches the touch state: a
 * press cancels the glide, a release picks the resting point through SelectTarget, and the
 * container is then eased towards it until it arrives. The arrows reach the same glide through
 * Step, which holds touch handling off for a moment, while InstantScroll and OnEnable place the
 * content directly. They share _currentSnapContainer, the point aimed at or rested on.
 * SelectTarget reorders snapContainers, so a point is looked up by its index field, not by its
 * place in the list.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.UI.WardrobeSystem;

/// <summary>One resting point of the carousel: the content's local X that centres it, and its dot.</summary>
[Serializable]
public struct SnapContainer
{
    public float point;
    public GameObject? dot;
    public int index;
}

/// <summary>
/// Tells which arrows stay visible: Left leaves the left arrow alone, as at the last point, and
/// Right leaves the right one, as at the first.
/// </summary>
public enum SnapDirections
{
    Middle = 0,
    Left = 1,
    Right = 2,
}

/// <summary>
/// Turns a horizontal scroll view into a carousel: the finger drags freely, and on release the content glides
/// to a snap point; the arrows step one point. The current point keeps its place unless another is nearer by
/// more than <see cref="changeOffset"/>, so a small nudge does not flip the card.
/// </summary>
public sealed class ScrollSnapper : Behaviour
{
    public const float ArrowBusySeconds = 0.15f;
    public const float ArrivedDistance = 2f;

    public bool scrollLocked;
    public List<SnapContainer> snapContainers = [];
    public Transform? container;
    public float lerpSpeed = 7.5f;
    public float changeOffset = 550f;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    /// <summary>
    /// Must be true when a press begins for onClosestPointChange to be raised during that drag.
    /// </summary>
    public bool controlClosestPointChange;
    public Action<int>? onScrollSnapped;
    public Action<int>? onScrolled;
    public Action<int>? onClosestPointChange;
    public ScrollRect? scrollRect;

    private SnapContainer _currentSnapContainer;
    private SnapContainer _firstSnapContainer;
    private int _lastIndex;
    private bool _isPointerDown;
    private bool _hasTarget;
    /// <summary>
    /// Short hold after an arrow step, ended by Update at _busyUntil; scrollLocked is the separate
    /// lock set through LockScroll.
    /// </summary>
    private bool _lockScroll;
    private float _busyUntil;
    private bool _watching;
    private int _watchedIndex;

    public SnapContainer Current => _currentSnapContainer;

    public bool IsGliding => _hasTarget;

    protected override void Awake()
    {
        _firstSnapContainer = snapContainers.Count > 0 ? snapContainers[0] : default;
        // Read here, before SelectTarget moves entries about, since the last entry of the list
        // need not be the last card later on.
        _lastIndex = snapContainers.Count > 0 ? snapContainers[^1].index : 0;
    }

    protected override void OnEnable()
    {
        _lockScroll = false;
        // On the first enable the current point is still default with a null dot, which SetActive
        // passes over.
        SetDot(_currentSnapContainer, false);
        _currentSnapContainer = _firstSnapContainer;
        SetDot(_currentSnapContainer, true);
        PlaceAt(_currentSnapContainer.point);
    }

    protected override void OnDisable()
    {
        _currentSnapContainer = _firstSnapContainer;
        _watching = false;
    }

    /// <summary>
    /// A glide in progress is held, not dropped: _hasTarget stays set and Update resumes it after
    /// unlocking.
    /// </summary>
    public void LockScroll(bool state)
    {
        if (state == scrollLocked)
            return;
        scrollLocked = state;
        if (scrollRect)
            scrollRect!.enabled = !state;
        if (state)
            _watching = false;
    }

    protected override void Update()
    {
        if (scrollLocked)
            return;
        if (_lockScroll && Time.unscaledTime >= _busyUntil)
            _lockScroll = false;

        if (!_lockScroll)
        {
            bool touching = UniversalInput.touchCount > 0;
            if (!touching && _isPointerDown)
            {
                _watching = false;
                _isPointerDown = false;
                // An arrow tap also ends in a release; a glide still running then keeps the target
                // that Step chose.
                if (!_hasTarget)
                {
                    SelectTarget();
                    onScrolled?.Invoke(_currentSnapContainer.index);
                    _hasTarget = true;
                }
            }
            else if (touching && !_isPointerDown)
            {
                if (controlClosestPointChange)
                {
                    _watching = true;
                    _watchedIndex = _currentSnapContainer.index;
                }
                _hasTarget = false;
                _isPointerDown = true;
            }
        }

        if (_hasTarget && container)
        {
            Vector3 local = container!.localPosition;
            // Moves a share of the remaining way: at lerpSpeed 7.5 and a frame of 0.02 s the share
            // is 0.15, so 400 units off becomes 340. The clamp stops a long frame from
            // overshooting the point.
            float x = local.X + (_currentSnapContainer.point - local.X) * Math.Clamp(lerpSpeed * Time.deltaTime, 0f, 1f);
            container.localPosition = new Vector3(x, local.Y, local.Z);
            // The content may come to rest just under 2 units off the point, since the remainder
            // is not closed.
            if (MathF.Abs(_currentSnapContainer.point - x) < ArrivedDistance)
            {
                _hasTarget = false;
                onScrollSnapped?.Invoke(_currentSnapContainer.index);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!_watching)
            return;
        SnapContainer closest = GetClosestSnapContainer();
        if (closest.index == _watchedIndex)
            return;
        _watchedIndex = closest.index;
        onClosestPointChange?.Invoke(closest.index);
    }

    /// <summary>The point to rest on: the nearest, with the current point favoured by <see cref="changeOffset"/>.</summary>
    public SnapContainer GetClosestSnapContainer()
    {
        SnapContainer best = _currentSnapContainer;
        float minDif = float.MaxValue;
        float x = container ? container!.localPosition.X : 0f;
        for (int i = 0; i < snapContainers.Count; i++)
        {
            SnapContainer candidate = snapContainers[i];
            float d = MathF.Abs(x - candidate.point);
            // The current point, known by its dot reference, must beat the best point before it in
            // the list by more than changeOffset. With 550, the current point at 0 and another at
            // -800, x = -100 gives 100 < 700 - 550 and stays, while x = -200 gives 200 against 600
            // - 550 = 50 and moves on. Points therefore need distinct dots.
            float threshold = ReferenceEquals(candidate.dot, _currentSnapContainer.dot) ? minDif - changeOffset : minDif;
            if (d < threshold)
            {
                best = candidate;
                minDif = d;
            }
        }
        return best;
    }

    // The current point goes to the end of the list, so every other point is weighed before it.
    private void SelectTarget()
    {
        SetDot(_currentSnapContainer, false);
        int at = IndexInList(_currentSnapContainer.index);
        if (at >= 0)
        {
            SnapContainer moved = snapContainers[at];
            snapContainers.RemoveAt(at);
            snapContainers.Add(moved);
        }
        _currentSnapContainer = GetClosestSnapContainer();
        SetDot(_currentSnapContainer, true);
        if (leftArrow)
            SetArrows(_currentSnapContainer.index == _lastIndex ? SnapDirections.Left : _currentSnapContainer.index == 0 ? SnapDirections.Right : SnapDirections.Middle);
    }

    public void GoRightTab() => Step(+1);

    public void GoLeftTab() => Step(-1);

    private void Step(int direction)
    {
        if (_lockScroll)
            return;
        SoundManager.Instance?.PlaySound(SoundType.ArrowClick);
        _lockScroll = true;
        _busyUntil = Time.unscaledTime + ArrowBusySeconds;

        int target = _currentSnapContainer.index + direction;
        if (direction > 0)
        {
            if (_lastIndex == target)
                SetActive(rightArrow, false);
            SetActive(leftArrow, true);
        }
        else
        {
            if (target == 0)
                SetActive(leftArrow, false);
            SetActive(rightArrow, true);
        }

        _hasTarget = true;
        SetDot(_currentSnapContainer, false);
        int at = IndexInList(target);
        // A target missing from the list leaves the current point in place, yet onScrolled is
        // still raised with its index.
        if (at >= 0)
            _currentSnapContainer = snapContainers[at];
        onScrolled?.Invoke(_currentSnapContainer.index);
        SetDot(_currentSnapContainer, true);
    }

    /// <summary>Jumps to a point without gliding; the dots stay as they are.</summary>
    public void InstantScroll(int index)
    {
        // No callback is raised, so the caller updates its own selection. The arrow tests take the
        // indexes to run from 0 to Count - 1: with 5 points, index 4 hides the right arrow.
        SetActive(leftArrow, index != 0);
        SetActive(rightArrow, index + 1 != snapContainers.Count);
        int at = IndexInList(index);
        if (at >= 0)
            _currentSnapContainer = snapContainers[at];
        if (container)
            container!.localPosition = new Vector3(_currentSnapContainer.point, 0f, 0f);
        _hasTarget = false;
    }

    private void SetArrows(SnapDirections direction)
    {
        SetActive(leftArrow, direction is SnapDirections.Middle or SnapDirections.Left);
        SetActive(rightArrow, direction is SnapDirections.Middle or SnapDirections.Right);
    }

    private int IndexInList(int index)
    {
        for (int i = 0; i < snapContainers.Count; i++)
        {
            if (snapContainers[i].index == index)
                return i;
        }
        return -1;
    }

    private void PlaceAt(float x)
    {
        if (container)
        {
            Vector3 local = container!.localPosition;
            container.localPosition = new Vector3(x, local.Y, local.Z);
        }
    }

    private static void SetDot(SnapContainer point, bool state) => SetActive(point.dot, state);

    private static void SetActive(GameObject? go, bool state)
    {
        if (go)
            go!.SetActive(state);
    }
}
