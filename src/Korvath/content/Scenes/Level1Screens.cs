using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The HUD hub's last wiring, once every other builder has made its screens: every panel and popup of the
/// level, and of the scenes loaded before it (the managers' update popups and settings), in the hub's lists
/// (so "is any screen open" sees them all); the toast panel, the guides' widgets and the cinematic bars on the
/// hub, the level's shadow switch on the scene hub; and the right edge's side buttons in one column that
/// closes up when a button slides away. Tuning: "Hud/SideButtons".
/// </summary>
public static class Level1Screens
{
    public const string TuningPath = "Hud/SideButtons";
    public const string ColumnName = "SideButtons";
    public const string HiddenColumnName = "HiddenSideButtons";

    /// <summary>The guides' hand: over the popups and the tutorial's iris, under the shop and the meta screens.</summary>
    public const int HandSortingOrder = 130;

    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        GameUIManager? ui = Find<GameUIManager>(roots);
        Canvas? hud = FindRoot(roots, "HudCanvas")?.GetComponent<Canvas>();
        if (ui is null || hud is null)
        {
            Log.Warning("Level1: no HUD hub or HUD canvas; the screens are not wired to the hub.");
            return;
        }
        ListScreens(ui, roots);
        ListScreens(ui, OtherLoadedRoots(scene.Scene));
        if (Find<MiniGameManager>(roots) is { } hub)
            hub.shadowHandler ??= Find<ShadowHandler>(roots);
        HudParts(ui, roots);
        Guides(scene, ui, hud, roots);
        SideButtons(scene, hud, roots, SideButtonsTuning.Load());
    }

    // Every panel and popup of the level, each once, after the ones already listed.
    private static void ListScreens(GameUIManager ui, List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (UIPanel panel in roots[i].GetComponentsInChildren<UIPanel>(true))
            {
                // The object spotlight is a guide over the HUD, not a screen: the profile tour may keep it up
                // while the player plays on, and the inactivity popup and the offers must not wait for it.
                if (panel is UIObjectSpotLighter)
                    continue;
                if (!ui.panels.Contains(panel))
                    ui.panels.Add(panel);
            }
            foreach (UIPopup popup in roots[i].GetComponentsInChildren<UIPopup>(true))
            {
                if (!ui.popUps.Contains(popup))
                    ui.popUps.Add(popup);
            }
        }
    }

    // The roots of the scenes already loaded beside the level (the managers' scene loads first and stays).
    private static List<GameObject> OtherLoadedRoots(Scene level)
    {
        var roots = new List<GameObject>();
        var sceneRoots = new List<GameObject>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            Scene other = SceneManager.GetSceneAt(i);
            if (other == level || !other.isLoaded)
                continue;
            other.GetRootGameObjects(sceneRoots);
            roots.AddRange(sceneRoots);
        }
        return roots;
    }

    // The HUD pieces the shooting range and the invasion's cut scene fade with the level bar and settings.
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly (string Name, UIPartTypes Kind)[] FadedParts =
    [
        ("CurrencyBars", UIPartTypes.Currencies),
        ("InviteButtonHolder", UIPartTypes.ScreenButtons),
        ("CompassButton", UIPartTypes.ScreenButtons),
        ("ProfileButton", UIPartTypes.ScreenButtons),
    ];

    private static void HudParts(GameUIManager ui, List<GameObject> roots)
    {
        foreach (var (name, kind) in FadedParts)
        {
            GameObject? piece = FindDeep(roots, name);
            if (piece is null)
            {
                Log.Warning("Level1: the HUD piece '" + name + "' is not in the level; the modes that fade the HUD leave it be.");
                continue;
            }
            if (piece.GetComponent<UIPart>() is { } existing && ui.uiParts.Contains(existing))
                continue;
            var part = piece.GetComponent<UIPart>() ?? piece.AddComponent<UIPart>();
            part.uiPartTypes = kind;
            part.canvasGroup ??= piece.GetComponent<CanvasGroup>() ?? piece.AddComponent<CanvasGroup>();
            ui.uiParts.Add(part);
        }
    }

    private static GameObject? FindDeep(List<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (RectTransform rect in roots[i].GetComponentsInChildren<RectTransform>(true))
            {
                if (rect.gameObject.name == name)
                    return rect.gameObject;
            }
        }
        return null;
    }

    private static void Guides(SceneBuilder scene, GameUIManager ui, Canvas hud, List<GameObject> roots)
    {
        ui.uiTextFeedBacker ??= Find<_Game.Scripts.Scripts_Korvath.IAPShop.UITextFeedBacker>(roots);
        ui.circleMaskEffectHandler ??= Find<CircleMaskEffectHandler>(roots);
        ui.uiSpotLighter ??= Find<UISpotLighter>(roots);
        ui.uiHandOnBoarding ??= Find<UIHandOnBoarding>(roots) ?? Hand(scene);
        ui.uiObjectSpotLighter ??= Find<UIObjectSpotLighter>(roots) ?? ObjectSpotLighter(scene, hud, roots);
        if (ui.cinematicEffectHandler is null)
        {
            CinematicEffectHandler handler = Find<CinematicEffectHandler>(roots) ?? scene.Create<CinematicEffectHandler>(nameof(CinematicEffectHandler));
            handler.movieEffect ??= Find<MovieEffect>(roots);
            ui.cinematicEffectHandler = handler;
        }
    }

    // The pointing hand: the hand pictogram with a ring that shows where it taps; hidden until a guide needs it. It
    // has a canvas of its own over the popups, since a guide may point into one (the profile's name field).
    private static UIHandOnBoarding Hand(SceneBuilder scene)
    {
        Canvas canvas = UiParts.Canvas(scene, "GuideHandCanvas", HandSortingOrder);
        GameObject holder = scene.Create("UIHandOnBoarding", canvas.transform);
        RectTransform hand = UiParts.Box(scene, "Hand", holder.transform, new Vector2(0.5f), new Vector2(110f, 110f));
        Image handImage = UiParts.Icon(hand, "IconHand");
        RectTransform ring = UiParts.Box(scene, "Click", hand.transform, new Vector2(0.5f), new Vector2(150f, 150f));
        Image click = UiParts.Fill(ring, new Color(1f, 1f, 1f, 0f), catchesPointer: false);
        click.spriteName = "Circle";
        ring.transform.localScale = Vector3.Zero;
        hand.gameObject.SetActive(false);
        var onBoarding = holder.AddComponent<UIHandOnBoarding>();
        onBoarding.hand = hand;
        onBoarding.handImage = handImage;
        onBoarding.click = click;
        return onBoarding;
    }

    // The dim panel that lifts a copy of one screen object above it; closed until a guide opens it. It dims the whole
    // HUD: it is drawn on the canvas of the HUD's top buttons (profile, invite, leaderboard), over them and every
    // canvas under it, and under that canvas's own screens (the profile and leaderboard popups the lit buttons open).
    private static UIObjectSpotLighter ObjectSpotLighter(SceneBuilder scene, Canvas hud, List<GameObject> roots)
    {
        Transform top = FindRoot(roots, "LeaderBoardCanvas")?.transform ?? hud.transform;
        RectTransform root = UiParts.Stretched(scene, "UIObjectSpotLighter", top);
        root.transform.SetSiblingIndex(FirstScreen(top));
        root.gameObject.SetActive(false);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        RectTransform content = UiParts.Stretched(scene, "Content", root.transform);
        // The dim lets touches through: the lit button (on the screens' canvas above) takes the tap, and the
        // stick keeps working under a tour the player leaves for later.
        UiParts.Fill(content, new Color(0f, 0f, 0f, 0.6f), catchesPointer: false);
        content.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<UIObjectSpotLighter>();
        panel.canvasGroup = group;
        panel.closingObj = content.gameObject;
        panel.content = content.transform;
        panel.fadeDuration = 1f;
        root.gameObject.SetActive(true);
        return panel;
    }

    // The place of the first child holding a panel or a popup (the end when there is none).
    private static int FirstScreen(Transform canvas)
    {
        for (int i = 0; i < canvas.childCount; i++)
        {
            GameObject child = canvas.GetChild(i).gameObject;
            if (child.GetComponentInChildren<UIPanel>(true) is not null || child.GetComponentInChildren<UIPopup>(true) is not null)
                return i;
        }
        return canvas.childCount;
    }

    // The right edge's buttons in one column, in the designer's order; a button that slides away leaves no gap.
    private static void SideButtons(SceneBuilder scene, Canvas hud, List<GameObject> roots, SideButtonsTuning t)
    {
        var found = new Dictionary<string, UIScreenButton>(StringComparer.Ordinal);
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (UIScreenButton button in roots[i].GetComponentsInChildren<UIScreenButton>(true))
                found.TryAdd(button.gameObject.name, button);
        }

        RectTransform column = UiParts.Box(scene, ColumnName, hud.transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, t.top));
        column.gameObject.AddComponent<ScreenButtonColumn>().spacing = t.spacing;
        RectTransform hidden = UiParts.Box(scene, HiddenColumnName, hud.transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, t.top));
        var handler = column.gameObject.AddComponent<ScreenButtonHandler>();
        handler.openedParent = column.transform;
        handler.closedParent = hidden.transform;
        for (int i = 0; i < t.order.Count; i++)
        {
            if (!found.TryGetValue(t.order[i], out UIScreenButton? button))
            {
                Log.Warning("Level1: the side button '" + t.order[i] + "' is not in the level; the column goes on without it.");
                continue;
            }
            // The button keeps its place across the edge (its slide) and takes its height from the column.
            RectTransform rect = RectTransform.Of(button.gameObject);
            Vector2 at = rect.anchoredPosition;
            rect.transform.SetParent(column.transform, false);
            rect.anchorMin = new Vector2(0.5f);
            rect.anchorMax = new Vector2(0.5f);
            rect.anchoredPosition = new Vector2(at.X, -t.spacing * handler.buttons.Count);
            handler.buttons.Add(button);
        }
    }

    private static T? Find<T>(List<GameObject> roots) where T : Component
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<T>(true) is { } found)
                return found;
        }
        return null;
    }

    private static GameObject? FindRoot(List<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == name)
                return roots[i];
        }
        return null;
    }
}

/// <summary>The designer's numbers for the right edge's column of side buttons.</summary>
public sealed class SideButtonsTuning
{
    /// <summary>Height of the top button's centre above the screen's middle, in canvas units.</summary>
    public float top = 430f;

    /// <summary>Distance between two buttons' centres.</summary>
    public float spacing = 176f;

    /// <summary>The buttons' object names, top to bottom.</summary>
    public List<string> order = [];

    public static SideButtonsTuning Load() => Resources.LoadJson<SideButtonsTuning>(Level1Screens.TuningPath) ?? new SideButtonsTuning();
}
