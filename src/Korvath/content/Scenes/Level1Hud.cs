using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Poolings;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's screen widgets, built in code as a scene file would hold them: the HUD canvas with
/// the level bar, the floating-text canvas with its creator and the pooled text templates, and price
/// buttons. Sizes are canvas units of the 1080 × 1920 reference screen. Every builder returns its part
/// unwoken when it is called from a scene builder, and woken when it is called on a running host (tests).
/// </summary>
public static class Level1Hud
{
    public const int HudSortingOrder = 10;

    /// <summary>
    /// Canvas order of the labels that follow world objects (fighters' bars and badges, zone prices, floating
    /// texts): they belong to the world, so every screen part (the joystick, the HUD, popups) draws over them.
    /// </summary>
    public const int FloaterSortingOrder = 1;

    /// <summary>Canvas order of the world guides (the tutorial's arrows): over the world's labels, under every screen part.</summary>
    public const int WorldGuideSortingOrder = 2;

    private static readonly Color PanelDark = new(0.12f, 0.14f, 0.19f, 0.92f);
    private static readonly Color XpYellow = new(0.98f, 0.77f, 0.18f, 1f);
    private static readonly Color XpPassive = new(1f, 0.95f, 0.75f, 0.9f);

    /// <summary>An overlay canvas scaled from the reference screen, stretched over the window.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return canvas;
    }

    /// <summary>The HUD's level bar at the top of the screen, as its HUD part: level badge, "xp/threshold" and the two fills.</summary>
    public static LevelBar LevelBar(Component hud)
    {
        RectTransform root = Rect("LevelBar", hud, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(720f, 76f));
        root.gameObject.SetActive(false);
        var part = root.gameObject.AddComponent<UIPart>();
        part.uiPartTypes = UIPartTypes.LevelBar;
        part.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();

        Image frame = UiParts.Stretched("Frame", root).gameObject.AddComponent<Image>();
        frame.spriteName = "PanelDark";
        frame.type = Image.Type.Sliced;
        frame.color = PanelDark;
        frame.raycastTarget = false;

        RectTransform track = Rect("Track", root, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(600f, 40f));
        Image passive = UiParts.Stretched("PassiveFill", track).gameObject.AddComponent<Image>();
        passive.color = XpPassive;
        Filled(passive);
        Image fill = UiParts.Stretched("Fill", track).gameObject.AddComponent<Image>();
        fill.color = XpYellow;
        Filled(fill);

        Text xp = Label("Xp", track, Vector2.Zero, new Vector2(600f, 40f), 34f, Color.white);
        xp.text = "0/0";

        RectTransform badge = Rect("Badge", root, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(104f, 104f));
        Image circle = badge.gameObject.AddComponent<Image>();
        circle.spriteName = "Circle";
        circle.color = XpYellow;
        circle.raycastTarget = false;
        Text level = Label("Level", badge, Vector2.Zero, new Vector2(104f, 104f), 52f, new Color(0.12f, 0.1f, 0.05f, 1f));
        level.outlineWidth = 0f;
        level.text = "1";

        var bar = root.gameObject.AddComponent<LevelBar>();
        bar.fill = fill;
        bar.passiveFill = passive;
        bar.levelText = level;
        bar.xpText = xp;
        root.gameObject.SetActive(true);
        return bar;
    }

    /// <summary>The experience table shipped with the game, or a small one when the file is missing.</summary>
    public static XpDataPerLevel LevelTable() =>
        Resources.Load<XpDataPerLevel>(XpDataPerLevel.ResourcePath) ?? new XpDataPerLevel { _xpDatas = [100, 250, 500] };

    /// <summary>The floating-text creator over the whole screen of <paramref name="canvas"/>, with its pooled templates and damage looks.</summary>
    public static FloaterTextCreator FloaterCreator(Canvas canvas)
    {
        RectTransform root = UiParts.Stretched(nameof(FloaterTextCreator), canvas.transform);
        root.gameObject.SetActive(false);
        var creator = root.gameObject.AddComponent<FloaterTextCreator>();
        creator.rectTransform = root;
        creator.damageUiPropsList =
        [
            new DamageUiProps { damageType = DamageTypes.Normal, color = Color.white, scaleSize = 1.3f },
            new DamageUiProps { damageType = DamageTypes.Middle, color = new Color(1f, 0.62f, 0.15f, 1f), scaleSize = 1.6f },
            new DamageUiProps { damageType = DamageTypes.Critical, color = new Color(1f, 0.22f, 0.2f, 1f), scaleSize = 2f },
        ];

        Transform templates = new GameObject("Templates").transform;
        templates.SetParent(root.transform, false);
        creator.damageText = Floater<FloaterDamageText>("DamageText", templates, 68f);
        creator.cirtText = Floater<FloaterCritText>("CritText", templates, 60f);
        creator.regenText = Floater<FloaterRegenText>("RegenText", templates, 56f);
        FloaterIncomeText income = Floater<FloaterIncomeText>("IncomeText", templates, 64f);
        income.canvasGroup = income.gameObject.AddComponent<CanvasGroup>();
        creator.incomeText = income;
        creator.multipleFloaterIncomeHolder = Holder(templates);
        root.gameObject.SetActive(true);
        return creator;
    }

    /// <summary>A price button: a green face over a darker background and a rich-text price label; the face is muted while the price cannot be paid.</summary>
    public static CostButton CostButton(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform root = Rect(name, parent, anchor, position, size);
        root.gameObject.SetActive(false);
        Image background = UiParts.Stretched("Background", root).gameObject.AddComponent<Image>();
        background.spriteName = "ButtonGrey";
        background.type = Image.Type.Sliced;
        RectTransform face = UiParts.Stretched("Face", root);
        Image faceImage = face.gameObject.AddComponent<Image>();
        faceImage.spriteName = "ButtonGreen";
        faceImage.type = Image.Type.Sliced;
        Text label = Label("Price", face, Vector2.Zero, size, 44f, Color.white);
        label.richText = true;

        var button = root.gameObject.AddComponent<CostButton>();
        button.buttonRectTransform = face;
        button.bgRectTransform = RectTransform.Of(background.gameObject);
        button.buttonImage = faceImage;
        button.backgroundImage = background;
        button.hasText = true;
        button.tmpText = label;
        button.unaffordableSprite = Sprites.Get("ButtonMuted");
        root.gameObject.SetActive(true);
        return button;
    }

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A bold, outlined, centred label.</summary>
    public static Text Label(string name, Component parent, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        RectTransform rt = Rect(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.bold = true;
        text.alignment = TextAlignment.Center;
        text.color = color;
        text.outlineWidth = 0.25f;
        text.outlineColor = new Color(0f, 0f, 0f, 0.85f);
        text.raycastTarget = false;
        return text;
    }

    private static void Filled(Image image)
    {
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0f;
        image.raycastTarget = false;
    }

    // An inactive template: root (follower, pool marker, the floater), a body that scales and rises, the text in it.
    private static T Floater<T>(string name, Transform parent, float fontSize)
        where T : FloaterText, new()
    {
        RectTransform root = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 110f));
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<PoolObject>();
        var follower = root.gameObject.AddComponent<WorldObjectFollowerFromUI>();
        follower.enabled = false;
        RectTransform body = Rect("Body", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 110f));
        Text text = Label("Text", body, Vector2.Zero, new Vector2(520f, 110f), fontSize, Color.white);
        text.richText = true;
        var floater = root.gameObject.AddComponent<T>();
        floater.followerFromUI = follower;
        floater.body = body.transform;
        floater.text = text;
        return floater;
    }

    private static MultipleIncomeFloaterUI Holder(Transform parent)
    {
        RectTransform root = Rect("MultipleIncome", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 360f));
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<PoolObject>();
        var follower = root.gameObject.AddComponent<WorldObjectFollowerFromUI>();
        follower.enabled = false;
        RectTransform body = Rect("Body", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 360f));
        body.gameObject.AddComponent<CanvasGroup>();
        var layout = body.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 6f;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var holder = root.gameObject.AddComponent<MultipleIncomeFloaterUI>();
        holder.followerFromUI = follower;
        holder.body = body.transform;
        holder.layoutGroup = layout;
        return holder;
    }
}
