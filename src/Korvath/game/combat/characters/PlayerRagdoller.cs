using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's ragdoll: a throw also turns the death camera's target to look along the throw.</summary>
public class PlayerRagdoller : Ragdoller
{
    /// <summary>Metres ahead along the throw the death camera's target looks at.</summary>
    public const float DeathLookAhead = 3f;

    public Transform? deathCamTarget;

    public override void MakeCharacterFly(Vector3 direction, Vector3 contactPoint)
    {
        if (deathCamTarget)
            deathCamTarget!.LookAt(transform.position + direction * DeathLookAhead, Vec3.up);
        base.MakeCharacterFly(direction, contactPoint);
    }
}
