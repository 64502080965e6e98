using System.Numerics;
using Korvath.Engine;
using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>
/// An offer picked up in the world (the special axe, the med kit): it rises out of the ground where it is
/// shown and sinks when hidden; standing in its zone opens the offer's popup, leaving closes it.
/// </summary>
public abstract class WorldRewarded : Behaviour
{
    public const float RiseSeconds = 0.5f;
    public const float SunkHeight = -3f;

    public bool isOpened;
    public GameObject? openingobject;
    public GameObject? zone;

    protected override void Awake()
    {
        if (openingobject)
            openingobject!.SetActive(false);
        if (zone)
            zone!.SetActive(false);
    }

    public abstract void OnZoneInteracted();

    public abstract void OnZoneUnInteracted();

    public virtual void Show(Vector3 position)
    {
        if (isOpened)
            return;
        if (zone)
            zone!.SetActive(true);
        isOpened = true;
        transform.position = position;
        if (!openingobject)
            return;
        Transform model = openingobject!.transform;
        Tween.KillTarget(model);
        openingobject.SetActive(true);
        model.localPosition = new Vector3(model.localPosition.X, SunkHeight, model.localPosition.Z);
        model.TweenLocalMoveY(0f, RiseSeconds).SetEase(Ease.OutBack);
    }

    public virtual void Hide()
    {
        if (!isOpened)
            return;
        if (zone)
        {
            // A player still standing there when the pickup comes back must be able to fill the zone again.
            if (zone!.GetComponent<Zone>() is { } spot && spot)
                spot.FreezeZone(false);
            zone.SetActive(false);
        }
        isOpened = false;
        if (!openingobject)
            return;
        GameObject shown = openingobject!;
        Transform model = shown.transform;
        Tween.KillTarget(model);
        model.TweenLocalMoveY(SunkHeight, RiseSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            // A show that came during the sink keeps the model up.
            if (!isOpened && shown)
                shown.SetActive(false);
        });
    }
}
