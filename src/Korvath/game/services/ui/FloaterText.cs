using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A floating text: it fades its text rather than a canvas group.</summary>
public class FloaterText : FloaterUI
{
    public Text? text;

    public override void Disappear(float duration, float delay)
    {
        if (text is null || !text)
        {
            ReturnToPool();
            return;
        }
        text.TweenAlpha(0f, duration).SetDelay(delay).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(ReturnToPoolAction);
    }

    public override void OnDespawn()
    {
        if (text is not null && text)
        {
            Tween.KillTarget(text.transform);
            Tween.KillTarget(text);
            UITweens.SetAlpha(text, 1f);
        }
        base.OnDespawn();
    }
}
