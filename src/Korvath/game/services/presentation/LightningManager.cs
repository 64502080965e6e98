using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The one-off lighting show when the camp fire is lit: the fire's light flares up while daylight comes up,
/// then the fire slowly dies down. Reached through an editor binding of the camp fire's drop zone.
/// </summary>
public sealed class LightningManager : Singleton<LightningManager>
{
    /// <summary>Seconds before the show starts, of the flare, of the daylight and of the fire dying down.</summary>
    public const float StartDelaySeconds = 1f;
    public const float FlareSeconds = 1f;
    public const float DaylightSeconds = 1.5f;
    public const float DieDownSeconds = 10f;

    /// <summary>Range, metres, the camp fire flares to.</summary>
    public const float FlareRange = 7f;

    public Light? directionalLight;
    public Light? campFirelight2;

    /// <summary>The drop zone whose unlock lights the fire.</summary>
    public GameObject? campFireDropZone;

    public void OnCampFireDropZoneUnlocked()
    {
        if (!campFirelight2)
            return;
        Light fire = campFirelight2!;
        fire.gameObject.SetActive(true);
        fire.range = 0f;
        Sequence show = Tween.Sequence().AppendInterval(StartDelaySeconds)
            .Append(Tween.To(() => fire.range, r => fire.range = r, FlareRange, FlareSeconds).SetEase(Ease.Linear));
        if (directionalLight)
        {
            Light sun = directionalLight!;
            sun.intensity = 0f;
            show.Join(Tween.To(() => sun.intensity, i => sun.intensity = i, 1f, DaylightSeconds).SetEase(Ease.Linear));
        }
        show.Append(Tween.To(() => fire.range, r => fire.range = r, 0f, DieDownSeconds).SetEase(Ease.Linear))
            .AppendCallback(() => fire.gameObject.SetActive(false))
            .SetLink(gameObject);
    }

    /// <summary>Night again: the daylight off.</summary>
    public void Reset()
    {
        if (directionalLight)
            directionalLight!.intensity = 0f;
    }
}
