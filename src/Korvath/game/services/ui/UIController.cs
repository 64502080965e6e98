using _Game.Scripts.Scripts_Korvath.UI;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public sealed class UIController : Singleton<UIController>
{
    public BossHealthBarUIController? bossHealthBarUIController;
    public BossIndicatorController? bossIndicatorController;
}
