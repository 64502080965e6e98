using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>Ground the player falls off: walking in throws its ragdoll along <see cref="directionObj"/>'s forward axis and kills it.</summary>
public class PlayerFallArea : Behaviour
{
    public Transform? directionObj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LandMine.IsPlayer(other))
            return;
        Player? player = other.GetComponentInParent<Player>();
        if (!player || !player!.isAlive)
            return;
        Vector3 at = player.transform.position;
        at.Y = 1f;
        Vector3 direction = directionObj ? directionObj!.forward : transform.forward;
        if (player.ragdoller)
            player.ragdoller!.MakeCharacterFly(direction, at);
        player.Die();
    }
}
