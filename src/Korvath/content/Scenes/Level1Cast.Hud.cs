using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>The fight's screen parts: the HUD's boss bar, the player's health bar and, over every fighter of the cast, its health bar and level badge.</summary>
public static partial class Level1Cast
{
    private static readonly Color BarTrack = new(0.08f, 0.09f, 0.12f, 0.85f);
    private static readonly Color BarPassive = new(1f, 0.85f, 0.55f, 1f);
    internal static readonly Color EnemyBarFill = new(0.9f, 0.2f, 0.18f, 1f);
    private static readonly Color BossBarFill = new(0.72f, 0.12f, 0.55f, 1f);
    private static readonly Color PlayerBarFill = new(0.32f, 0.85f, 0.36f, 1f);

    /// <summary>Height over the player's feet, in metres, of the point its health bar hangs over.</summary>
    public const float PlayerBarHeightMetres = 2.3f;
    private static readonly Color BadgeColor = new(0.15f, 0.16f, 0.2f, 0.92f);

    /// <summary>
    /// The boss bar under the top of the HUD, with the boss's name over it and its icon on its left; hidden until a
    /// boss is engaged. It sits below the profile button (and its name) and between the currency bars on the left
    /// edge and the side buttons on the right edge, so none of them hides another at any window size.
    /// </summary>
    private static void BossBar(Canvas hud)
    {
        var hub = new GameObject(nameof(UIController)).AddComponent<UIController>();
        RectTransform root = Level1Hud.Rect("BossHealthBar", hud, new Vector2(0.5f, 1f), new Vector2(100f, -490f), new Vector2(540f, 100f));
        HealthBar bar = Bar(root, new Vector2(0f, -20f), new Vector2(440f, 34f), BossBarFill, out GameObject container);
        Text name = Level1Hud.Label("BossName", container.transform, new Vector2(0f, 40f), new Vector2(440f, 44f), 34f, Color.white);
        bar.hasNameText = true;
        bar.nameText = name;
        RectTransform iconRect = Level1Hud.Rect("BossIcon", container.transform, new Vector2(0f, 0.5f), new Vector2(-46f, 0f), new Vector2(72f, 72f));
        Image icon = iconRect.gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        icon.enabled = false;
        var boss = root.gameObject.AddComponent<BossHealthBarUIController>();
        boss.healthBar = bar;
        boss.icon = icon;
        hub.bossHealthBarUIController = boss;
    }

    /// <summary>A health bar (not for a boss) and level badge over <paramref name="enemy"/> on the floating-text canvas, gone with the enemy.</summary>
    private static void EnemyWidgets(Transform canvas, Enemy enemy, int level)
    {
        var root = new GameObject(enemy.name + "Hud");
        root.transform.SetParent(canvas, false);
        RectTransform.Of(root).sizeDelta = new Vector2(160f, 60f);
        var follower = root.AddComponent<WorldObjectFollowerFromUI>();
        follower.target = enemy.targetable && enemy.targetable!.bulletPoint ? enemy.targetable.bulletPoint : enemy.transform;
        follower.offset = new Vector3(0f, 75f * enemy.transform.localScale.Y, 0f);
        root.AddComponent<WorldWidgetOwner>().owner = enemy.gameObject;

        // A boss's health shows on the HUD's boss bar instead.
        if (enemy is not Boss && enemy.characterHealthController)
            enemy.characterHealthController!.healthBar = Bar(RectTransform.Of(root), Vector2.Zero, new Vector2(130f, 18f), EnemyBarFill, out _);

        EnemyLevelShower shower = LevelBadge(root);
        shower.SetCharacterRef(enemy);
        shower.SetText(level + 1);
        enemy.enemyLevelShower = shower;
    }

    /// <summary>
    /// The player's health bar over its head on the floating-text canvas: hidden until the first hit opens it, closed
    /// again when the player dies or comes back.
    /// </summary>
    private static void PlayerWidgets(Transform canvas, Player player)
    {
        if (!player.characterHealthController)
            return;
        var point = new GameObject("HealthBarPoint");
        point.transform.SetParent(player.transform, false);
        point.transform.localPosition = new Vector3(0f, PlayerBarHeightMetres, 0f);
        var root = new GameObject("PlayerHud");
        root.transform.SetParent(canvas, false);
        RectTransform.Of(root).sizeDelta = new Vector2(160f, 30f);
        var follower = root.AddComponent<WorldObjectFollowerFromUI>();
        follower.target = point.transform;
        player.characterHealthController!.healthBar = Bar(RectTransform.Of(root), Vector2.Zero, new Vector2(150f, 20f), PlayerBarFill, out _);
    }

    // The bar object stays active (it animates the container); the container holds the track and both fills.
    /// <summary>An enemy's level badge on <paramref name="root"/>, its widgets' object, with the shower that places it.</summary>
    internal static EnemyLevelShower LevelBadge(GameObject root)
    {
        RectTransform badge = Level1Hud.Rect("LevelBadge", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        Image circle = badge.gameObject.AddComponent<Image>();
        circle.spriteName = "Circle";
        circle.color = BadgeColor;
        circle.raycastTarget = false;
        Text text = Level1Hud.Label("Level", badge, Vector2.Zero, new Vector2(46f, 46f), 28f, Color.white);
        var shower = root.AddComponent<EnemyLevelShower>();
        shower.container = badge.transform;
        shower.text = text;
        // Over the bar while it shows; in the bar's place while it is hidden.
        shower.normalPosition = 0f;
        shower.healthBarPosition = 38f;
        return shower;
    }

    /// <summary>A health bar: a track and a passive fill behind the fill, in a container the bar animates.</summary>
    internal static HealthBar Bar(RectTransform parent, Vector2 position, Vector2 size, Color fillColor, out GameObject container)
    {
        RectTransform holder = Level1Hud.Rect("HealthBar", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        RectTransform box = Level1Hud.Rect("Container", holder, new Vector2(0.5f, 0.5f), position, size);
        container = box.gameObject;
        Image track = box.gameObject.AddComponent<Image>();
        track.spriteName = "PanelDark";
        track.type = Image.Type.Sliced;
        track.color = BarTrack;
        track.raycastTarget = false;
        Image passive = Fill("PassiveFill", box, BarPassive);
        Image fill = Fill("Fill", box, fillColor);
        var bar = holder.gameObject.AddComponent<HealthBar>();
        bar.container = container;
        bar.fill = fill;
        bar.passiveFill = passive;
        bar.HideInstantly();
        return bar;
    }

    private static Image Fill(string name, RectTransform parent, Color color)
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

    private static Canvas? FindCanvas(Korvath.Engine.Scenes.SceneBuilder scene, string name)
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].name == name && roots[i].GetComponent<Canvas>() is { } canvas)
                return canvas;
        return null;
    }
}
