using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>The point the swipes move sideways; the runner trails it.</summary>
public class RelativeFollower : Behaviour
{
    public bool ignoreTranslate;

    private RunnerSettings _settings = RunnerSettings.Current;

    protected override void Awake() => _settings = RunnerSettings.Current;

    /// <summary>
    /// Moves the local X by the swipe's X times the sensibility, clamped to the track; a swipe inside the
    /// dead zone moves nothing.
    /// </summary>
    public void TranslatePosition(Vector2 swipe)
    {
        if (ignoreTranslate || MathF.Abs(swipe.X) <= _settings.relativeSwipeDeadZone)
            return;
        Vector3 local = transform.localPosition;
        local.X = Math.Clamp(local.X + swipe.X * _settings.relativeSwipeSensibility, _settings.playerTransformClampMin, _settings.playerTransformClampMax);
        transform.localPosition = local;
    }
}
