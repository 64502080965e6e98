using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The HUD's boss health bar: the bar the boss's health drives, with the boss's icon beside it.</summary>
public sealed class BossHealthBarUIController : Behaviour
{
    public HealthBar? healthBar;

    /// <summary>The boss's portrait; hidden while no sprite is set.</summary>
    public Image? icon;

    /// <summary>Shows <paramref name="sprite"/> as the boss's icon (none hides it).</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (!icon)
            return;
        icon!.sprite = sprite;
        icon.enabled = sprite is not null;
    }
}
