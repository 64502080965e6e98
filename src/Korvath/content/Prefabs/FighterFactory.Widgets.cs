using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Content.Prefabs;

/// <summary>
/// The screen widgets every enemy carries over its head on the floating-text canvas: a level badge and, but for a
/// boss (whose health is on the HUD's boss bar), a health bar. They are templates asleep in no scene; each enemy
/// copies its own when it wakes (<see cref="EnemyWidgetsAttacher"/>), so a camp's enemies have them as the
/// hand-placed ones do.
/// </summary>
public static partial class FighterFactory
{
    public const string EnemyWidgetsPath = "Fighters/EnemyWidgets";
    public const string BossWidgetsPath = "Fighters/BossWidgets";

    /// <summary>Canvas units over the bullet point per unit of the enemy's scale.</summary>
    public const float WidgetHeightPerScale = 75f;

    private static void AttachWidgets(Enemy enemy, bool boss)
    {
        string path = boss ? BossWidgetsPath : EnemyWidgetsPath;
        if (!Korvath.Engine.Prefabs.IsRegistered(path))
            Korvath.Engine.Prefabs.Register(path, boss ? () => BuildWidgets(false) : () => BuildWidgets(true));
        var attacher = enemy.gameObject.AddComponent<EnemyWidgetsAttacher>();
        attacher.enemy = enemy;
        attacher.widgetTemplate = Korvath.Engine.Prefabs.Get(path);
        attacher.heightPerScale = WidgetHeightPerScale;
    }

    private static GameObject BuildWidgets(bool withHealthBar)
    {
        var root = new GameObject("EnemyHud");
        RectTransform.Of(root).sizeDelta = new Vector2(160f, 60f);
        root.AddComponent<WorldObjectFollowerFromUI>();
        root.AddComponent<WorldWidgetOwner>().group = root.AddComponent<CanvasGroup>();
        if (withHealthBar)
            Level1Cast.Bar(RectTransform.Of(root), Vector2.Zero, new Vector2(130f, 18f), Level1Cast.EnemyBarFill, out _);
        Level1Cast.LevelBadge(root);
        return root;
    }
}
