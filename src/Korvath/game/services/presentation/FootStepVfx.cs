/*
 * Runs a coroutine that lays footprints and gives each print a tween sequence of its own. Play
 * starts the loop and Stop ends it, both guarded by _isPlaying, so repeated calls do nothing. Each
 * print's sequence is linked to the pooled copy, not to this component, so prints already laid
 * finish fading after Stop.
 */
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Footprints: while playing, a pooled print of the left, then the right foot appears every half second (game
/// time) where the foot templates are, fades in, holds and fades out, and goes back to its pool.
/// </summary>
public class FootStepVfx : Behaviour
{
    public const float FadeInSeconds = 0.5f;
    public const float HoldSeconds = 1.35f;
    /// <summary>
    /// With the fade-in and hold, a print lives 0.5 + 1.35 + 1 = 2.85 s, so at one print per 0.5 s
    /// about six show at once.
    /// </summary>
    public const float FadeOutSeconds = 1f;
    public const float PrintAlpha = 0.6f;

    public SpriteRenderer? leftFoot;
    public SpriteRenderer? rightFoot;
    private bool _isLeft = true;
    private static readonly WaitForSeconds Step = new(0.5f);
    private Coroutine? _routine;
    private bool _isPlaying;

    public bool IsPlaying => _isPlaying;

    public void Play()
    {
        if (_isPlaying)
            return;
        _isPlaying = true;
        _routine = StartCoroutine(Prints());
    }

    public void Stop()
    {
        if (!_isPlaying)
            return;
        _isPlaying = false;
        if (_routine is not null)
            StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator Prints()
    {
        while (_isPlaying)
        {
            SpriteRenderer? template = _isLeft ? leftFoot : rightFoot;
            // Flips even when the template is missing, so an unassigned foot leaves a gap in the
            // trail instead of doubling the other foot.
            _isLeft = !_isLeft;
            if (template)
                Print(template!);
            yield return Step;
        }
    }

    private static void Print(SpriteRenderer template)
    {
        PoolObject? copy = ObjectPools.CreateObject(template.gameObject, template.transform.position, template.transform.rotation);
        if (copy is null || !copy.TryGetComponent(out SpriteRenderer? print))
            return;
        if (PoolManager.Instance is { } pools && pools)
            copy.transform.SetParent(pools.transform, true);
        copy.transform.SetPositionAndRotation(template.transform.position, template.transform.rotation);
        // Zeroed before activation, because a reused copy still carries the colour of its last use
        // and would flash.
        print.color = new Color(1f, 1f, 1f, 0f);
        copy.gameObject.SetActive(true);
        Tween.Sequence()
            .Append(Fade(print, PrintAlpha, FadeInSeconds))
            .AppendInterval(HoldSeconds)
            .Append(Fade(print, 0f, FadeOutSeconds))
            .AppendCallback(() => ObjectPools.DestroyObject(copy))
            .SetLink(copy.gameObject);
    }

    private static Tween Fade(SpriteRenderer print, float alpha, float seconds) =>
        Tween.To(() => print.color.a, a =>
        {
            // Reads the current colour back so that only alpha changes.
            Color c = print.color;
            c.a = a;
            print.color = c;
        }, alpha, seconds);
}
