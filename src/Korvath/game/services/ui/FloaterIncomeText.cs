using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A loot amount with its currency's icon: it fades in quickly while it pops and rises.</summary>
public class FloaterIncomeText : FloaterText
{
    public CanvasGroup? canvasGroup;

    public override void Animate(float duration)
    {
        if (canvasGroup is not null && canvasGroup)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.TweenAlpha(1f, 0.1f);
        }
        base.Animate(duration);
    }

    /// <summary>The text fades over <paramref name="duration"/> after 0.5 s, whatever delay is asked.</summary>
    public override void Disappear(float duration, float delay) => base.Disappear(duration, 0.5f);

    public override void OnDespawn()
    {
        if (canvasGroup is not null && canvasGroup)
        {
            Tween.KillTarget(canvasGroup);
            canvasGroup.alpha = 1f;
        }
        base.OnDespawn();
    }
}
