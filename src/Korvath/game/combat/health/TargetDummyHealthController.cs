namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The health of the stand-alone target dummy in the fight area: plain damage, no body parts and no head shots
/// (those belong to the shooting range's dummies, <see cref="DummyHealthController"/>).
/// </summary>
public sealed class TargetDummyHealthController : HealthController
{
}
