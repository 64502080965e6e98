using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Letterbox bars: opening slides both bars in (anchored y to 0), closing slides them out by their own height,
/// with a quadratic ease-out in game time. A new call stops the running slide and goes on from where the bars are.
/// </summary>
public class MovieEffect : CinematicEffect
{
    public Image? top;
    public Image? bottom;

    protected override void HandleOpening() => Slide(true);

    protected override void HandleClosing() => Slide(false);

    private void Slide(bool open)
    {
        int id = GetInstanceID();
        Tween.Kill(id);
        Bar(bottom, open, -1f, id);
        Bar(top, open, 1f, id);
    }

    private void Bar(Image? bar, bool open, float side, int id)
    {
        if (!bar)
            return;
        RectTransform rect = bar!.rectTransform;
        GameObject go = bar.gameObject;
        float y = open ? 0f : side * rect.rect.height;
        Vector2 end = new(rect.anchoredPosition.X, y);
        Tween.Sequence()
            .AppendCallback(() => go.SetActive(true))
            .Append(rect.TweenAnchorPos(end, openingDuration).SetEase(Ease.OutQuad))
            .AppendCallback(() => go.SetActive(open))
            .SetId(id)
            .SetLink(gameObject);
    }
}
