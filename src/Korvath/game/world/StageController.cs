using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The stages of the world. For now it carries only <see cref="currentStage"/>, which analytics events
/// read; the stage flow comes with the world economy.
/// </summary>
[ExecutionOrder(-100)]
public class StageController : Behaviour
{
    /// <summary>The stage the player is in, 1 to 3.</summary>
    public static int currentStage = 1;

    /// <summary>Raised when the player passes a stage door from the base.</summary>
    public static event Action? onPlayerGoesToStage;

    /// <summary>Announces that the player goes to a stage.</summary>
    public static void RaisePlayerGoesToStage() => onPlayerGoesToStage?.Invoke();
}
