using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The scene's hub of the boss HUD: the boss health bar that every boss of the level fills. Bosses take the bar
/// from here when they are created.
/// </summary>
public sealed class UIController : Singleton<UIController>
{
    public BossHealthBarUIController? bossHealthBarUIController;
}
