using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>The point the swipes move sideways; the runner trails it.</summary>
public class RelativeFollower : Behaviour
{
    public bool ignoreTranslate;

    /// <summary>The movement tuning; the shipped one when unset.</summary>
    public RunnerSettings? settings;

    private RunnerSettings? _shipped;

    private RunnerSettings Tuning => settings ?? (_shipped ??= RunnerSettings.Current);

    /// <summary>
    /// Moves the local X by the swipe's X times the sensibility, clamped to the track; a swipe inside the
    /// dead zone moves nothing.
    /// </summary>
    public void TranslatePosition(Vector2 swipe)
    {
        if (ignoreTranslate || MathF.Abs(swipe.X) <= Tuning.relativeSwipeDeadZone)
            return;
        Vector3 local = transform.localPosition;
        local.X = Math.Clamp(local.X + swipe.X * Tuning.relativeSwipeSensibility, Tuning.playerTransformClampMin, Tuning.playerTransformClampMax);
        transform.localPosition = local;
    }
}
