namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The helicopter invasions.</summary>
public static class InvadeController
{
    /// <summary>An invasion is running.</summary>
    public static bool hasInvade;
}
