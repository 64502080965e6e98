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

    private static readonly Color WidgetBarTrack = new(0.08f, 0.09f, 0.12f, 0.85f);
    private static readonly Color WidgetBarPassive = new(1f, 0.85f, 0.55f, 1f);
    private static readonly Color WidgetBarFill = new(0.9f, 0.2f, 0.18f, 1f);
    private static readonly Color WidgetBadgeColor = new(0.15f, 0.16f, 0.2f, 0.92f);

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
            WidgetBar(RectTransform.Of(root), new Vector2(130f, 18f));

        RectTransform badge = Level1Hud.Rect("LevelBadge", RectTransform.Of(root), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        Image circle = badge.gameObject.AddComponent<Image>();
        circle.spriteName = "Circle";
        circle.color = WidgetBadgeColor;
        circle.raycastTarget = false;
        Text text = Level1Hud.Label("Level", badge, Vector2.Zero, new Vector2(46f, 46f), 28f, Color.white);
        var shower = root.AddComponent<EnemyLevelShower>();
        shower.container = badge.transform;
        shower.text = text;
        // Over the bar while it shows; in the bar's place while it is hidden.
        shower.normalPosition = 0f;
        shower.healthBarPosition = 38f;
        return root;
    }

    // The bar object stays active (it animates the container); the container holds the track and both fills.
    private static void WidgetBar(RectTransform parent, Vector2 size)
    {
        RectTransform holder = Level1Hud.Rect("HealthBar", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        RectTransform box = Level1Hud.Rect("Container", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image track = box.gameObject.AddComponent<Image>();
        track.spriteName = "PanelDark";
        track.type = Image.Type.Sliced;
        track.color = WidgetBarTrack;
        track.raycastTarget = false;
        Image passive = WidgetFill("PassiveFill", box, WidgetBarPassive);
        Image fill = WidgetFill("Fill", box, WidgetBarFill);
        var bar = holder.gameObject.AddComponent<HealthBar>();
        bar.container = box.gameObject;
        bar.fill = fill;
        bar.passiveFill = passive;
        bar.HideInstantly();
    }

    private static Image WidgetFill(string name, RectTransform parent, Color color)
    {
        RectTransform rt = Level1Hud.Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, parent.sizeDelta - new Vector2(6f, 6f));
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 1f;
        image.raycastTarget = false;
        return image;
    }
}
