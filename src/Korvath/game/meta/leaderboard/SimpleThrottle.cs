using _Game.Scripts.Scripts_Korvath.ThrottleSystem;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>Paces a tick: the action runs at a call and once more at the end of its window, whatever came in between.</summary>
public sealed class SimpleThrottle(float throttleDuration) : Throttle<object>(throttleDuration)
{
    public override void InvokeOnThrottledAction(object value)
    {
    }

    public override void InvokeThrottledAction(Action<object>? action) => action?.Invoke(true);
}
