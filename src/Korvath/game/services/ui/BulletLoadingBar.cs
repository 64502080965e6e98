using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>A loading bar whose marker slides across its parent: 0 at the left edge, 1 at the right.</summary>
public sealed class BulletLoadingBar : Behaviour
{
    public RectTransform? parent;
    public RectTransform? bullet;

    /// <summary>Moves the marker's anchored x to <paramref name="end"/> mapped from [0, 1] onto the parent's width (not clamped).</summary>
    public Tween MoveBullet(float end, float duration)
    {
        if (!parent || !bullet)
            return default;
        RectTransform b = bullet!;
        float width = parent!.rect.width;
        float x = -width / 2f + end * width;
        return Tween.To(() => b.anchoredPosition.X, v => b.anchoredPosition = b.anchoredPosition with { X = v }, x, duration)
            .SetTarget(b)
            .SetLink(gameObject);
    }
}
