using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Zones;

/// <summary>
/// A zone that first pulls the player onto its marker and turns them to the marker's facing
/// (<see cref="RotateDuration"/>), then fills. While locked it does nothing.
/// </summary>
public class SnapZone : Zone
{
    public const float RotateDuration = 0.3f;
    public const float UnlockDelaySeconds = 2f;

    public Transform? directionObject;
    public bool zoneLocked;
    public bool isSnapped;
    public bool isRotated;

    private Action? _unlock;

    protected override void Start()
    {
        if (directionObject)
            directionObject!.gameObject.SetActive(false);
    }

    public override void OnManuelUpdate()
    {
        if (zoneLocked)
            return;
        base.OnManuelUpdate();
    }

    public override void HandleZoneState(bool state, Action? onComplete)
    {
        if (!state)
        {
            base.HandleZoneState(false, onComplete);
            return;
        }
        KorvathTutorial.Current?.OnSnapZoneInteracted();
        IZoneInteractable? who = currentInteractable;
        if (who is null || !directionObject)
        {
            base.HandleZoneState(true, onComplete);
            return;
        }
        int id = GetInstanceID();
        Tween.Kill(id);
        Vector3 euler = Positive(directionObject!.eulerAngles);
        who.RotateTransform.TweenRotate(euler, RotateDuration).SetEase(Ease.Linear).SetId(id);
        who.Transform.TweenMove(directionObject.position, RotateDuration).SetEase(Ease.Linear).SetId(id)
            .OnComplete(() => base.HandleZoneState(true, onComplete));
    }

    private static Vector3 Positive(Vector3 euler) => new(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z));

    private static float Wrap(float angle)
    {
        angle %= 360f;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>Unlocks the zone 2 s (real time) after the call.</summary>
    public void UnlockZoneWithDelay() => CoroutineExecuter.InvokeDelayed(this, UnlockDelaySeconds, _unlock ??= () => zoneLocked = false);
}

/// <summary>The snap zone in front of the shooting range.</summary>
public class ShootingRangeZone : SnapZone
{
}
