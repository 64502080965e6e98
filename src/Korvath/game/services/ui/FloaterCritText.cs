/*
 * Runs a fixed timeline on a pooled text, whatever duration Animate is given; its last callback
 * starts the inherited fade, whose completion returns the floater to the pool.
 */
using System.Numerics;
using Korvath.Engine.Tweening;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The "Critical!" burst: its letters close up, it shakes twice and fades, on game time.</summary>
public class FloaterCritText : FloaterText
{
    private const float StartSpacing = 50f;

    private Sequence _seq;
    private Func<float>? _getSpacing;
    private Action<float>? _setSpacing;
    private Action? _disappear;

    public override void Prepare()
    {
        base.Prepare();
        _getSpacing ??= () => text!.characterSpacing;
        _setSpacing ??= v => text!.characterSpacing = v;
        // By now alpha is already 0, so this only waits 0.5 s plus 0.5 s before the pool return.
        _disappear ??= () => Disappear(0.5f, 0.5f);
    }

    public override void Animate(float duration)
    {
        if (text is null || !text)
            return;
        Prepare();
        _seq.Kill();
        text.characterSpacing = StartSpacing;
        _seq = Tween.Sequence()
            .Append(Tween.To(_getSpacing!, _setSpacing!, 0f, 0.4f).SetEase(Ease.OutQuad))
            .Append(text.transform.TweenShakeRotation(0.15f, new Vector3(0f, 0f, 10f), 15, 90f, true).SetLoops(2))
            .Append(Tween.To(GetAlpha, SetAlpha, 0f, 0.3f).SetTarget(text))
            .AppendCallback(_disappear!);
    }

    public override void OnDespawn()
    {
        // Killed before the resets, or a running step could overwrite them; the spacing tween has
        // no target set, so the base's kills by target don't cover it.
        _seq.Kill();
        if (text is not null && text)
        {
            text.characterSpacing = 0f;
            text.transform.localRotation = Quaternion.Identity;
        }
        base.OnDespawn();
    }
}
