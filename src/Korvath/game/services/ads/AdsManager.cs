using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Managers;

// Stand-in: only what the callers need until the full component lands.
public sealed class AdsManager : Singleton<AdsManager>
{
    public bool FirstInterPassed { get; private set; }

    public void FirstInterConditionPassed() => FirstInterPassed = true;
}
