using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace OlvoStudio.UIElements;

/// <summary>
/// Value tweens of UI properties (alpha, fill, colour, anchored position), each targeted at the widget it
/// changes so <see cref="Tween.KillTarget"/> on that widget stops it. Shared by the framework's and the
/// game's UI bases.
/// </summary>
public static class UITweens
{
    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        Tween.To(() => graphic.color.a, a => SetAlpha(graphic, a), endValue, duration).SetTarget(graphic);

    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        Tween.To(() => group.alpha, a => group.alpha = a, endValue, duration).SetTarget(group);

    public static Tween TweenFill(this Image image, float endValue, float duration) =>
        Tween.To(() => image.fillAmount, f => image.fillAmount = f, endValue, duration).SetTarget(image);

    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.color, c => graphic.color = c, endValue, duration).SetTarget(graphic);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, endValue, duration).SetTarget(rect);

    /// <summary>Sets a graphic's alpha, keeping its colour.</summary>
    public static void SetAlpha(Graphic graphic, float alpha)
    {
        Color c = graphic.color;
        c.a = alpha;
        graphic.color = c;
    }
}
