using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>Copies the player's position every late frame.</summary>
public class PlayerFollower : Behaviour
{
    public Transform? player;

    protected override void LateUpdate()
    {
        if (player != null)
            transform.position = player.position;
    }
}
