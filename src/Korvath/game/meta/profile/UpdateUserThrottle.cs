/*
 * Holds at most one profile: each throttled call overwrites the held one, and delivery hands over
 * the last and empties the slot.
 */
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;

namespace _Game.Scripts.Scripts_Korvath.ThrottleSystem;

/// <summary>Keeps the latest profile of a window and delivers it once when the window ends.</summary>
public sealed class UpdateUserThrottle(float throttleDuration) : Throttle<ProfileCustomizationData>(throttleDuration)
{
    private ProfileCustomizationData? _profileCustomizationData;

    public bool HasPending => _profileCustomizationData is not null;

    public override void InvokeOnThrottledAction(ProfileCustomizationData value) => _profileCustomizationData = value;

    public override void InvokeThrottledAction(Action<ProfileCustomizationData>? action)
    {
        if (_profileCustomizationData is not { } held)
            return;
        // Emptied before the call, so a profile stored from inside the action stays pending
        // instead of being wiped.
        _profileCustomizationData = null;
        action?.Invoke(held);
    }
}
