using System.Numerics;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A damage number: it shrinks from its grade's start scale and turns upright; the creator fades it at the same time, so it lives about 1 s.</summary>
public class FloaterDamageText : FloaterText
{
    public override void Animate(float duration)
    {
        transform.TweenScale(Vector3.One, duration).SetUpdate(true);
        transform.TweenLocalRotate(Vector3.Zero, duration).SetUpdate(true);
    }
}
