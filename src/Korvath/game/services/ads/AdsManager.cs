namespace _Game.Scripts.Scripts_Korvath.Managers;

// Stand-in: only what the callers need until the full component lands.
public static class AdsManager
{
    public static bool FirstInterPassed { get; private set; }

    public static void FirstInterConditionPassed() => FirstInterPassed = true;
}
