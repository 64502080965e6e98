using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The helicopter invasions.</summary>
public static class InvadeController
{
    /// <summary>An invasion is running.</summary>
    public static bool hasInvade;

    /// <summary>The next respawn turns into an invasion.</summary>
    public static bool willInvadeNextRespawn;

    /// <summary>Raised once, when the first invasion of the player's life has been made.</summary>
    public static event Action? onFirstInvadeMade;

    public static bool IsFirstInvadeMade => Preferences.HasKey(PlayerPrefKeys.FirstInvadeBeenMade);

    [StaticReset]
    private static void ResetStatics()
    {
        hasInvade = false;
        willInvadeNextRespawn = false;
        onFirstInvadeMade = null;
    }

    internal static void RaiseFirstInvadeMade() => onFirstInvadeMade?.Invoke();
}
