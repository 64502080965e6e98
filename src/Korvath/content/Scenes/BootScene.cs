/*
 * Builds the loading screen under the boot manager and hands the manager the parts it needs to
 * reach: the canvas group, the bar and the status text, along with the scene list and the IAP
 * settings. Create does the work and returns the manager; Build drops that result. The bar starts
 * empty and nothing here advances it.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Managers.Scene;
using BootManager = OlvoStudio.Managers.Scene.SceneManager;

namespace Korvath.Content.Scenes;

/// <summary>
/// The boot scene: the boot manager, and under it the loading canvas (dark backdrop, logo, a bar that
/// fills in twenty steps, a status line). The canvas lives under the manager so it outlives the scene.
/// </summary>
public static class BootScene
{
    public const string LogoText = "KORVATH";

    public static void Build(SceneBuilder scene) => Create(scene);

    /// <summary>Builds the scene and returns its boot manager (not awake yet).</summary>
    public static BootManager Create(SceneBuilder scene)
    {
        // nameof on the using alias gives "BootManager", not the name of the class behind it.
        GameObject root = scene.Create(nameof(BootManager));
        var boot = root.AddComponent<BootManager>();
        boot.sceneContainersList =
        [
            new SceneContainer { index = 0, sceneType = SceneType.Splash },
            new SceneContainer { index = 1, sceneType = SceneType.Managers },
            new SceneContainer { index = 2, sceneType = SceneType.Level1 },
        ];
        // The path is plain concatenation, so the folder constant must bring its own separator,
        // and renaming the settings class changes the path that is looked up.
        boot.iapSettings = Resources.Load<IAPSettings>(Settings.ResourcesFolder + nameof(IAPSettings));

        GameObject canvasObject = scene.Create("LoadingCanvas", root.transform);
        RectTransform.Of(canvasObject);
        var canvas = canvasObject.AddComponent<Canvas>();
        // Lower than AppVersionUi.SortingOrder (900), so the version popups sort above the loading
        // screen.
        canvas.sortingOrder = 500;
        canvasObject.AddComponent<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        // One group on the canvas root covers backdrop, logo, bar and status together.
        boot.canvasGroup = canvasObject.AddComponent<CanvasGroup>();

        RectTransform backdrop = UiParts.Stretched(scene, "Backdrop", canvasObject.transform);
        var backdropImage = backdrop.gameObject.AddComponent<Image>();
        backdropImage.color = new Color(0.08f, 0.09f, 0.11f, 1f);

        Text logo = Label(scene, "Logo", canvasObject.transform, new Vector2(0.5f, 0.62f), new Vector2(900f, 220f), 150f);
        logo.text = LogoText;
        logo.bold = true;
        logo.color = new Color(0.96f, 0.74f, 0.25f, 1f);

        RectTransform barFrame = Box(scene, "LoadingBar", canvasObject.transform, new Vector2(0.5f, 0.3f), new Vector2(760f, 44f));
        barFrame.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.22f, 0.26f, 1f);
        RectTransform fillRect = UiParts.Stretched(scene, "Fill", barFrame.transform);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.color = new Color(0.96f, 0.74f, 0.25f, 1f);
        // Filled mode makes fillAmount decide how much of the image is drawn while the rect keeps
        // its size: 0.25 shows 190 of the frame's 760 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var bar = barFrame.gameObject.AddComponent<BulletFilledLoadingBar>();
        bar.fill = fill;
        boot.bulletLoadingBar = bar;

        Text status = Label(scene, "Status", canvasObject.transform, new Vector2(0.5f, 0.24f), new Vector2(900f, 120f), 36f);
        status.text = "Loading...";
        status.richText = true;
        status.color = new Color(0.8f, 0.82f, 0.86f, 1f);
        boot.loadingText = status;
        return boot;
    }

    /// <summary>
    /// Both anchors are the same point, so sizeDelta is the real size; with separate anchors it
    /// would be added to the parent's span. The zero position then puts the pivot exactly on the
    /// anchor.
    /// </summary>
    private static RectTransform Box(SceneBuilder scene, string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        RectTransform rt = RectTransform.Of(scene.Create(name, parent));
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Returns a label with no text set; callers fill in text, colour and weight.
    /// </summary>
    private static Text Label(SceneBuilder scene, string name, Transform parent, Vector2 anchor, Vector2 size, float fontSize)
    {
        RectTransform rt = Box(scene, name, parent, anchor, size);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAlignment.Center;
        // Keeps the label from taking pointer input.
        text.raycastTarget = false;
        return text;
    }
}
