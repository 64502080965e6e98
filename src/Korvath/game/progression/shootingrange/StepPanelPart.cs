/*
 * Slides a result row sideways by tweening its anchored X, and opens the row's mini parts once the
 * slide in completes. The opened flag flips before the tween starts, so it tells where the row is
 * heading and not where it is, and a repeated call in the same state does nothing.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A sliding row of a result panel: it slides in to x 0 and out to the right by its own width.</summary>
public class StepPanelPart : Behaviour
{
    public RectTransform? rectTransform;
    public List<StepPanelMiniPart> miniParts = [];

    private bool _isOpened;

    public bool IsOpened => _isOpened;

    private RectTransform Rect => rectTransform ? rectTransform! : RectTransform.Of(gameObject);

    public void ResetPos()
    {
        RectTransform rect = Rect;
        rect.anchoredPosition = new Vector2(0f, rect.anchoredPosition.Y);
    }

    public void Open(float duration)
    {
        if (_isOpened)
            return;
        _isOpened = true;
        RectTransform rect = Rect;
        // Both directions tag their tween with the same rect, so this ends a slide still running
        // the other way before two tweens could write the same position.
        Tween.KillTarget(rect);
        rect.TweenAnchorPos(new Vector2(0f, rect.anchoredPosition.Y), duration).SetTarget(rect).OnComplete(OnOpened);
    }

    public void Close(float duration)
    {
        if (!_isOpened)
            return;
        _isOpened = false;
        RectTransform rect = Rect;
        Tween.KillTarget(rect);
        // A row 400 wide ends at X 400, with its Y unchanged.
        rect.TweenAnchorPos(new Vector2(rect.rect.width, rect.anchoredPosition.Y), duration).SetTarget(rect);
    }

    private void OnOpened()
    {
        for (int i = 0; i < miniParts.Count; i++)
            if (miniParts[i])
                miniParts[i].Open();
    }
}
