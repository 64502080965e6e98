using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>The icon beside the boss health bar; the boss room sets the boss's picture.</summary>
public class BossHealthBarUIController : Behaviour
{
    public Behaviour? healthBar;
    public Image? icon;

    public void SetIcon(Sprite? sprite)
    {
        if (icon)
            icon!.sprite = sprite;
    }
}
