using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Ties a widget of the floating-text canvas (a fighter's health bar and badge) to the world object it shows:
/// the widget is removed in the frame after its owner is gone, so removed fighters leave nothing behind, and
/// with a <see cref="group"/> it is hidden while its owner is switched off (a fighter asleep far from the player).
/// </summary>
public sealed class WorldWidgetOwner : Behaviour
{
    public GameObject? owner;

    /// <summary>Optional: faded out while the owner is switched off.</summary>
    public CanvasGroup? group;

    protected override void LateUpdate()
    {
        if (!owner)
        {
            Destroy(gameObject);
            return;
        }
        if (group is null)
            return;
        float alpha = owner!.activeInHierarchy ? 1f : 0f;
        if (group.alpha != alpha)
            group.alpha = alpha;
    }
}
