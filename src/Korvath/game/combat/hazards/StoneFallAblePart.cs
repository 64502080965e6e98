using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>A stone of a crumbling floor, on its own navigation area: stepped on, it shakes, falls a moment later and is gone 5 s after.</summary>
public class StoneFallAblePart : FallablePart
{
    public const float FallImpulse = -10f;
    public const float HideAfterSeconds = 5f;

    public int areaIndex;
    public bool hasFall;
    public bool _isTingled;

    public int AreaMask => KorvathExtensions.GetAreaMaskFromAreaID(areaIndex);

    /// <summary>The first step starts the shake and the fall; later steps do nothing.</summary>
    public void OnStepped()
    {
        if (_isTingled)
            return;
        _isTingled = true;
        TingleOptions options = StoneFallableArea.TingleOptions;
        transform.TweenShakeRotation(options.duration, options.strength, options.vibration, 90f, false).SetLink(gameObject);
        if (gameObject.activeInHierarchy)
            StartCoroutine(FallLater(options.duration));
    }

    private IEnumerator FallLater(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Fall(false);
    }

    public override void Fall(bool dontDestroy)
    {
        if (rb)
        {
            rb!.isKinematic = false;
            rb.AddForce(new Vector3(0f, FallImpulse, 0f), ForceMode.Impulse);
        }
        hasFall = true;
        if (gameObject.activeInHierarchy)
            StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(HideAfterSeconds);
        gameObject.SetActive(false);
    }
}
