/*
 * Moves the crosshair by dragging with one finger. When a touch begins, Update stores the
 * crosshair's position and the finger's offset from it, and each later move is computed from those
 * two values instead of from the previous frame. LocalPoint brings the finger into the parent's
 * coordinates, and Clamp keeps the result inside the margins.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Drags the crosshair with the first finger: the crosshair moves by the finger's displacement times
/// <see cref="sensitivity"/>, clamped inside its parent rectangle less the four margins.
/// </summary>
public class CrosshairMovementController : Behaviour
{
    public RectTransform? crosshair;
    public float leftOffset;
    public float rightOffset;
    public float bottomOffset = 10f;
    public float topOffset = 10f;
    public float sensitivity = 1f;
    public bool canMove = true;

    private Vector2 _touchStartOffset;
    private bool _isDragging;
    private Vector2 _initialPosition;

    public bool IsDragging => _isDragging;

    protected override void Update()
    {
        if (!canMove || !crosshair || Input.touchCount == 0)
            return;
        Touch touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _isDragging = false;
                break;
            case TouchPhase.Began:
                // If the point cannot be converted, no drag begins, and later moves are ignored
                // while _isDragging is false.
                if (!LocalPoint(touch.position, out Vector2 start))
                    return;
                _initialPosition = crosshair!.anchoredPosition;
                _touchStartOffset = start - _initialPosition;
                _isDragging = true;
                break;
            case TouchPhase.Moved:
                // The bracket reduces to the finger's travel since the touch began, so the
                // crosshair never jumps to the finger. Crosshair at 40, finger from 300 to 320,
                // sensitivity 1.5: the offset is 260, the travel 320 - 260 - 40 = 20, the result
                // 40 + 30 = 70.
                if (_isDragging && LocalPoint(touch.position, out Vector2 local))
                    crosshair!.anchoredPosition = Clamp(_initialPosition + (local - _touchStartOffset - _initialPosition) * sensitivity);
                break;
        }
    }

    private bool LocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        return crosshair!.transform.parent is { } parent && parent.GetComponent<RectTransform>() is { } area
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, null, out local);
    }

    /// <summary><paramref name="position"/> kept inside the parent rectangle less the margins.</summary>
    public Vector2 Clamp(Vector2 position)
    {
        // Without a parent rectangle there is nothing to limit against, so the position comes back
        // unchanged.
        if (!crosshair || crosshair!.transform.parent is not { } parent || parent.GetComponent<RectTransform>() is not { } area)
            return position;
        Rect r = area.rect;
        float halfW = r.width * 0.5f;
        float halfH = r.height * 0.5f;
        // Bounds count from the parent's centre: 600 high with margins of 10 allows -290 to 290.
        // Math.Clamp throws when the minimum exceeds the maximum, so Math.Max lifts the upper
        // bound: 20 wide with side margins of 15 gives 5 and -5, and the crosshair is held at 5.
        return new Vector2(
            Math.Clamp(position.X, leftOffset - halfW, Math.Max(leftOffset - halfW, halfW - rightOffset)),
            Math.Clamp(position.Y, bottomOffset - halfH, Math.Max(bottomOffset - halfH, halfH - topOffset)));
    }

    public void ResetCrosshairPosition()
    {
        if (crosshair)
            crosshair!.anchoredPosition = Vector2.Zero;
    }

    public void SetCrosshairMovement(bool state) => canMove = state;
}
