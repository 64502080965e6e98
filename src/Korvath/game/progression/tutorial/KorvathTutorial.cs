using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class KorvathTutorial : Behaviour
{
    public static event Action<Transform>? ChestPopped;

    public static void OnChestPopped(Transform chest) => ChestPopped?.Invoke(chest);
}
