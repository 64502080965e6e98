using Korvath.Engine;
using Korvath.Engine.Animation;
using OlvoStudio.ArcadeIdleSystem.Utils.Road;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>
/// Drives a customer's animator from its walk along the road: "Magnitude" follows the follower's speed, and
/// "Dancing" is switched by a (road controller, bool) payload aimed at this customer.
/// </summary>
public sealed class CustomerAnimatorController : Behaviour
{
    public static readonly int MagnitudeId = Animator.StringToHash("Magnitude");
    public static readonly int DancingId = Animator.StringToHash("Dancing");

    public RoadController? roadController;
    public Animator? animator;
    public float divideNumber = 10f;

    protected override void FixedUpdate()
    {
        if (animator == null || roadController?.Follower is not { } follower || divideNumber == 0f)
            return;
        animator.SetFloat(MagnitudeId, follower.speed / divideNumber);
    }

    /// <summary>Starts or stops dancing when the payload is a (road controller, bool) pair for this customer.</summary>
    public void Twerk(object? payload)
    {
        if (animator == null || payload is not ValueTuple<RoadController, bool> pair || pair.Item1 != roadController)
            return;
        animator.SetBool(DancingId, pair.Item2);
    }
}
