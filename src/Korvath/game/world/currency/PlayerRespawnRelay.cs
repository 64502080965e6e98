using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's respawn as the world hears it: raised by <see cref="Player.Respawn"/> right after its own
/// event, so the unique pickups and the condition controller can be driven without a whole player in tests.
/// </summary>
public static class PlayerRespawnRelay
{
    public static event Action? onPlayerRespawn;

    [StaticReset]
    private static void ResetStatics()
    {
        onPlayerRespawn = null;
    }

    public static void Raise() => onPlayerRespawn?.Invoke();
}
