namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's respawn as the world hears it. The player's respawn raises it; the unique pickups and the
/// condition controller listen.
/// </summary>
public static class PlayerRespawnRelay
{
    public static event Action? onPlayerRespawn;

    public static void Raise() => onPlayerRespawn?.Invoke();
}
