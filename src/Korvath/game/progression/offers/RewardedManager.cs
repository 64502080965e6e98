using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public sealed class RewardedManager : Singleton<RewardedManager>
{
    public void OnStageDoorPassed()
    {
    }
}
