using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Ties a widget of the floating-text canvas (a fighter's health bar and badge) to the world object it shows:
/// the widget is removed in the frame after its owner is gone, so removed fighters leave nothing behind.
/// </summary>
public sealed class WorldWidgetOwner : Behaviour
{
    public GameObject? owner;

    protected override void LateUpdate()
    {
        if (!owner)
            Destroy(gameObject);
    }
}
