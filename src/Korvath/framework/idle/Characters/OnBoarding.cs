using Korvath.Engine;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>
/// The onboarding arrow of the kit as the carry stack uses it: the targets it is told to point at or leave.
/// The arrow itself belongs with the kit's guided onboarding.
/// </summary>
public sealed class OnBoarding : Singleton<OnBoarding>
{
    public Transform? firstTree;
    public Transform? firstBlenderInput;

    /// <summary>The target last added with <c>add</c> true, or null after it was left.</summary>
    public Transform? CurrentTarget { get; private set; }

    /// <summary>Points at <paramref name="target"/> (<paramref name="add"/> true) or leaves it.</summary>
    public static void AddTarget(Transform? target, int step, int order, bool add)
    {
        OnBoarding? onBoarding = FindFirstObjectByType<OnBoarding>();
        if (onBoarding == null || target == null)
            return;
        if (add)
            onBoarding.CurrentTarget = target;
        else if (onBoarding.CurrentTarget == target)
            onBoarding.CurrentTarget = null;
    }
}
