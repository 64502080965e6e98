using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The short "HEADSHOT" text at a head shot: it closes its letters, wobbles twice, fades and removes itself.</summary>
public class HeadShotTextFeedBack : Behaviour
{
    public Text? text;

    public void Init()
    {
        if (!text)
        {
            Destroy(gameObject);
            return;
        }
        Text t = text!;
        t.characterSpacing = 50f;
        GameObject self = gameObject;
        Tween.Sequence()
            .Append(Tween.To(() => t.characterSpacing, v => t.characterSpacing = v, 0f, 0.4f).SetEase(Ease.OutQuad))
            .Append(t.transform.TweenShakeRotation(0.15f, new Vector3(0f, 0f, 10f), 15, 90f, true).SetLoops(2))
            .Append(t.TweenAlpha(0f, 0.3f))
            .AppendCallback(() => Destroy(self))
            .SetLink(self);
    }
}
