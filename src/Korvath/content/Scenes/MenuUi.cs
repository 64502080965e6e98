/*
 * Assembles the menu's whole object tree in code and stores its parts in the fields of one
 * MenuManager. Build creates the manager and canvas, then calls one private method per screen;
 * each returns its component with child references and button handlers already set. The panels,
 * the money bar and the settings panel all hang under the single GameUI node, so its CanvasGroup
 * covers them together. Positions are given as fractions of the parent, followed by a size and
 * sometimes an offset in canvas units. Result panels and the settings popup are left inactive, to
 * be shown later.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;
using CurrencyBar = OlvoStudio.UIElements.CurrencyBar;

namespace Korvath.Content.Scenes;

/// <summary>
/// The framework menu's screens in the managers' scene: a main canvas holding the game UI (the level HUD
/// with its settings button, the tutorial, level-failed and level-succeeded panels, the money bar) under
/// one canvas group, and the settings panel with its popup, all handed to the menu manager. The menu
/// manager starts the game UI invisible and untouchable; the level events show it.
/// </summary>
public static class MenuUi
{
    public const string MainCanvasName = "MenuCanvas";

    /// <summary>Sorting order of the menu's canvas: under the game's popups and the developer canvas.</summary>
    public const int SortingOrder = 10;

    /// <summary>Builds the menu manager and its screens (nothing is awake yet).</summary>
    public static MenuManager Build(SceneBuilder scene)
    {
        var menu = scene.Create<MenuManager>(nameof(MenuManager));
        Canvas canvas = UiParts.Canvas(scene, MainCanvasName, SortingOrder);
        menu.mainCanvas = canvas.gameObject;

        // This node carries the CanvasGroup the manager receives. A screen parented elsewhere
        // under the canvas would not fade or block touches with the rest.
        RectTransform gameUi = UiParts.Stretched(scene, "GameUI", canvas.transform);
        menu.gameUICanvasGroup = gameUi.gameObject.AddComponent<CanvasGroup>();
        menu.gamePanel = GamePanel(scene, gameUi.transform);
        menu.tutorialPanel = TutorialPanel(scene, gameUi.transform);
        // The wiring lambda receives the concrete panel type, which lets one generic builder serve
        // both results although their tap methods have different names.
        menu.levelFailedPanel = ResultPanel<LevelFailedPanel>(scene, gameUi.transform, "LEVEL FAILED", "TRY AGAIN", (p, b) =>
            b.onClick.AddPersistentListener(p, panel => panel.TryAgainButtonTapped()));
        menu.levelSucceededPanel = ResultPanel<LevelSucceededPanel>(scene, gameUi.transform, "LEVEL COMPLETE", "NEXT", (p, b) =>
            b.onClick.AddPersistentListener(p, panel => panel.NextButtonTapped()));
        menu.moneyCurrencyBar = MoneyBar(scene, gameUi.transform);
        // Built last, so the full-screen overlay inside it comes after the other GameUI children.
        menu.settingsPanel = SettingsPanel(scene, gameUi.transform);
        return menu;
    }

    private static GamePanel GamePanel(SceneBuilder scene, Transform parent)
    {
        RectTransform root = UiParts.Stretched(scene, nameof(GamePanel), parent);
        var panel = root.gameObject.AddComponent<GamePanel>();
        panel.levelText = UiParts.Label(scene, "LevelText", root.transform, new Vector2(0.5f, 0.95f), new Vector2(600f, 90f), 64f, "LEVEL 1");
        panel.levelText.bold = true;

        RectTransform bar = UiParts.Box(scene, "ProgressBar", root.transform, new Vector2(0.5f, 0.9f), new Vector2(560f, 32f));
        UiParts.Fill(bar, UiParts.Muted);
        RectTransform fill = UiParts.Stretched(scene, "Fill", bar.transform);
        // The fill is decoration and leaves presses alone, as does the slider, which is made
        // non-interactable below because it only displays progress.
        UiParts.Fill(fill, UiParts.Accent, catchesPointer: false);
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.value = 0.06f;
        panel.progressBar = slider;
        // The level numbers are children of the bar and move with it. Anchored to its ends and
        // pushed 60 units outwards, an 80 unit wide label leaves a 20 unit gap beside the bar.
        panel.currentLevelText = UiParts.Label(scene, "CurrentLevel", bar.transform, new Vector2(0f, 0.5f), new Vector2(80f, 80f), 44f, "1", new Vector2(-60f, 0f));
        panel.nextLevelText = UiParts.Label(scene, "NextLevel", bar.transform, new Vector2(1f, 0.5f), new Vector2(80f, 80f), 44f, "2", new Vector2(60f, 0f));

        Button settings = UiParts.Button(scene, "SettingsButton", root.transform, new Vector2(0.88f, 0.95f), new Vector2(180f, 90f), UiParts.PlainButton, "MENU");
        settings.onClick.AddPersistentListener(panel, p => p.SettingsButtonTapped());
        panel.settingsButton = settings.gameObject;
        return panel;
    }

    private static TutorialPanel TutorialPanel(SceneBuilder scene, Transform parent)
    {
        RectTransform root = UiParts.Stretched(scene, nameof(TutorialPanel), parent);
        var panel = root.gameObject.AddComponent<TutorialPanel>();
        // The hint has no button or handler. The starting tap comes from the input manager, which
        // ManagersScene offers each touch that begins.
        Text hint = UiParts.Label(scene, "Hint", root.transform, new Vector2(0.5f, 0.25f), new Vector2(900f, 100f), 60f, "TAP TO PLAY");
        hint.bold = true;
        return panel;
    }

    /// <summary>
    /// Builds a dimmed full-screen result with a title and one button. The object is named after T,
    /// and wire runs once both panel and button exist, so the caller can connect them with the
    /// panel's own type.
    /// </summary>
    private static T ResultPanel<T>(SceneBuilder scene, Transform parent, string title, string caption, Action<T, Button> wire)
        where T : Panel, new()
    {
        RectTransform root = UiParts.Stretched(scene, typeof(T).Name, parent);
        UiParts.Fill(root, new Color(0f, 0f, 0f, 0.6f));
        var panel = root.gameObject.AddComponent<T>();
        Text heading = UiParts.Label(scene, "Title", root.transform, new Vector2(0.5f, 0.62f), new Vector2(900f, 140f), 96f, title);
        heading.bold = true;
        heading.color = UiParts.Accent;
        Button button = UiParts.Button(scene, "Button", root.transform, new Vector2(0.5f, 0.42f), new Vector2(420f, 130f), UiParts.ConfirmButton, caption);
        wire(panel, button);
        // Switched off once the tree is complete, so neither result covers the game when the scene
        // opens.
        root.gameObject.SetActive(false);
        return panel;
    }

    private static CurrencyBar MoneyBar(SceneBuilder scene, Transform parent)
    {
        RectTransform root = UiParts.Box(scene, "MoneyBar", parent, new Vector2(0.16f, 0.95f), new Vector2(300f, 90f));
        // The backdrop, like the icon, does not catch the pointer, so presses on the money bar
        // pass to whatever lies beneath.
        UiParts.Fill(root, new Color(0f, 0f, 0f, 0.35f), catchesPointer: false);
        var bar = root.gameObject.AddComponent<CurrencyBar>();
        RectTransform icon = UiParts.Box(scene, "Icon", root.transform, new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(45f, 0f));
        bar.icon = UiParts.Fill(icon, Color.white, catchesPointer: false);
        bar.icon.sprite = Sprites.Get("Coin");
        bar.icon.preserveAspect = true;
        bar.text = UiParts.Label(scene, "Amount", root.transform, new Vector2(0.6f, 0.5f), new Vector2(200f, 80f), 52f, "0");
        return bar;
    }

    private static SettingsPanel SettingsPanel(SceneBuilder scene, Transform parent)
    {
        // The root stays active and holds both SettingsPanel and UIPopup, while its two visible
        // children, Overlay and Body, are switched off. Deactivating the root instead would also
        // switch off the components meant to open the popup.
        RectTransform root = UiParts.Stretched(scene, nameof(SettingsPanel), parent);
        var panel = root.gameObject.AddComponent<SettingsPanel>();

        RectTransform overlay = UiParts.Stretched(scene, "Overlay", root.transform);
        var popup = root.gameObject.AddComponent<UIPopup>();
        // The dim starts at zero alpha and is handed to Modal with the popup and the body, so both
        // must exist before that call.
        Image dim = UiParts.Fill(overlay, new Color(0f, 0f, 0f, 0f));
        overlay.gameObject.SetActive(false);

        RectTransform body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), new Vector2(820f, 900f));
        UiParts.Sliced(body, UiParts.PanelSprite);
        UiParts.Modal(popup, body, dim);
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 0.9f), new Vector2(700f, 110f), 80f, "SETTINGS");
        title.bold = true;
        // The rows step down by 0.16 of the 900 unit body, which is 144 units. With rows 110 high
        // that leaves 34 units between them.
        panel.audioToggle = Switch(scene, body.transform, "Sound", 0.72f);
        panel.musicToggle = Switch(scene, body.transform, "Music", 0.56f);
        panel.vibrationToggle = Switch(scene, body.transform, "Vibration", 0.40f);
        panel.versionText = UiParts.Label(scene, "Version", body.transform, new Vector2(0.5f, 0.27f), new Vector2(700f, 60f), 36f, "Version " + Application.version);
        panel.versionText.color = new Color(0.7f, 0.72f, 0.78f, 1f);
        Button close = UiParts.Button(scene, "CloseButton", body.transform, new Vector2(0.5f, 0.11f), new Vector2(360f, 120f), UiParts.ConfirmButton, "CLOSE");
        // The tap goes to the panel, not straight to the popup, so the panel's own closing code
        // runs.
        close.onClick.AddPersistentListener(panel, p => p.CloseButtonTapped());
        panel.popup = popup;
        body.gameObject.SetActive(false);
        return panel;
    }

    // A labelled on/off switch: a standard toggle whose handle slides inside its track.
    private static SwitchToggle Switch(SceneBuilder scene, Transform parent, string caption, float y)
    {
        RectTransform row = UiParts.Box(scene, caption + "Row", parent, new Vector2(0.5f, y), new Vector2(700f, 110f));
        // The invariant culture keeps the caption the same on every device; Turkish casing, for
        // example, would put dotted capitals into "VIBRATION".
        Text label = UiParts.Label(scene, "Label", row.transform, new Vector2(0.3f, 0.5f), new Vector2(400f, 90f), 52f, caption.ToUpperInvariant());
        label.alignment = TextAlignment.Left;
        RectTransform track = UiParts.Box(scene, "Track", row.transform, new Vector2(0.82f, 0.5f), new Vector2(180f, 80f));
        UiParts.Fill(track, UiParts.Muted);
        // The handle starts in the off position. With a 180 unit track and a 70 unit handle, an
        // offset of -45 leaves 10 units at the left end, and +45 mirrors that at the right.
        RectTransform handle = UiParts.Box(scene, "Handle", track.transform, new Vector2(0.5f), new Vector2(70f, 70f), new Vector2(-45f, 0f));
        UiParts.Fill(handle, new Color(0.8f, 0.82f, 0.86f, 1f), catchesPointer: false);
        // Toggle and SwitchToggle share the track object. The track catches the pointer and the
        // handle does not, so a press on the handle also lands on the track.
        var toggle = track.gameObject.AddComponent<Toggle>();
        var switcher = track.gameObject.AddComponent<SwitchToggle>();
        switcher.uiHandleRectTransform = handle;
        switcher.backgroundActiveColor = UiParts.Confirm;
        switcher.handleActiveColor = Color.white;
        toggle.isOn = false;
        return switcher;
    }
}
