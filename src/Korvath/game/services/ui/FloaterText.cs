using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A floating text: it fades its text rather than a canvas group.</summary>
public class FloaterText : FloaterUI
{
    public Text? text;

    // The fade starts in mid-flight (when the rise ends): its accessors are made once, not per fade.
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;

    /// <summary>The text's alpha accessors for tweens, made once per text.</summary>
    protected Func<float> GetAlpha => _getAlpha ??= () => text!.color.a;

    protected Action<float> SetAlpha => _setAlpha ??= a => UITweens.SetAlpha(text!, a);

    public override void Prepare()
    {
        base.Prepare();
        _ = GetAlpha;
        _ = SetAlpha;
    }

    public override void Disappear(float duration, float delay)
    {
        if (text is null || !text)
        {
            ReturnToPool();
            return;
        }
        Tween.To(GetAlpha, SetAlpha, 0f, duration).SetTarget(text).SetDelay(delay).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(ReturnToPoolAction);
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
