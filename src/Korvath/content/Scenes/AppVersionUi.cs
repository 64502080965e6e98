/*
 * Assembles the version-check UI in code: Build creates the canvas, puts the checker on a child of
 * it, hangs two update popups and a thank-you popup under that child, and stores them in the
 * checker's fields. The popups share one shape: a root carrying the popup component, an overlay
 * made inactive, and a body made inactive once its contents are in place. The roots stay active,
 * so code that shows a popup has to bring back both overlay and body. Nothing here opens a popup
 * or picks a layout; that is left to the checker and whoever holds it.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;
using OlvoStudio.Utilities.AppVersionChecker;

namespace Korvath.Content.Scenes;

/// <summary>
/// The app-version check in the managers' scene: the checker on a canvas above the game, its update
/// popups (with an icon, without one; the one with the icon is also its own child popup for layouts it
/// has no container for) and the popup that thanks the player after an update. All start hidden.
/// </summary>
public static class AppVersionUi
{
    public const string CanvasName = "AppVersionCanvas";

    /// <summary>Above the game's screens and the developer canvas; under the offline overlay.</summary>
    public const int SortingOrder = 900;

    /// <summary>
    /// Initial text of the title label; the label itself is kept in popup.title, so the text can be
    /// replaced later.
    /// </summary>
    public const string DefaultTitle = "NEW VERSION";
    /// <summary>The atlas sprite the icon layout shows until the entry's image has downloaded.</summary>
    public const string PlaceholderIcon = "Bolt";

    public const string DefaultMessage = "A new version of the game is ready. Update to keep playing with the latest content.";

    /// <summary>Builds the checker and its popups (nothing is awake yet).</summary>
    public static AppVersionChecker Build(SceneBuilder scene)
    {
        Canvas canvas = UiParts.Canvas(scene, CanvasName, SortingOrder);
        var checker = UiParts.Stretched(scene, nameof(AppVersionChecker), canvas.transform).gameObject.AddComponent<AppVersionChecker>();

        DefaultPopup withIcon = UpdatePopup(scene, checker, "UpdatePopupWithIcon", withIcon: true);
        DefaultPopup withoutIcon = UpdatePopup(scene, checker, "UpdatePopupWithoutIcon", withIcon: false);
        // Three layout types share two popups: WithoutIconSideHeader points at the same object as
        // WithoutIcon, so a change to that popup shows in both.
        checker.updatePopupContainers =
        [
            new UpdatePopupContainer { popup = withIcon, upType = UpdatePopUpType.WithIcon },
            new UpdatePopupContainer { popup = withoutIcon, upType = UpdatePopUpType.WithoutIcon },
            new UpdatePopupContainer { popup = withoutIcon, upType = UpdatePopUpType.WithoutIconSideHeader },
        ];
        checker.updatedPopup = UpdatedPopup(scene, checker.transform);
        return checker;
    }

    /// <summary>
    /// Builds either layout; withIcon switches the body height and the vertical anchors, which are
    /// fractions of that height. With the icon, on a body 1040 high and with centred pivots, the
    /// title spans about 881 to 991 from the bottom, the icon 516 to 816, the description 254 to
    /// 494 and the button 70 to 200. Change one size or anchor and these gaps need checking again,
    /// for both heights.
    /// </summary>
    private static DefaultPopup UpdatePopup(SceneBuilder scene, AppVersionChecker checker, string name, bool withIcon)
    {
        RectTransform root = UiParts.Stretched(scene, name, checker.transform);
        var popup = root.gameObject.AddComponent<DefaultPopup>();
        RectTransform overlay = UiParts.Stretched(scene, "Overlay", root.transform);
        Image dim = UiParts.Fill(overlay, UiParts.Clear);
        overlay.gameObject.SetActive(false);

        RectTransform body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), new Vector2(860f, withIcon ? 1040f : 820f));
        UiParts.Sliced(body, UiParts.PanelSprite);
        UiParts.Modal(popup, body, dim, 0.7f);
        float top = withIcon ? 0.9f : 0.86f;
        popup.title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, top), new Vector2(760f, 110f), 76f, DefaultTitle);
        popup.title.bold = true;
        popup.title.color = UiParts.Accent;
        // popup.icon is assigned only in this branch, so code that sets a downloaded image must
        // allow for a popup that was given none.
        if (withIcon)
        {
            RectTransform icon = UiParts.Box(scene, "Icon", body.transform, new Vector2(0.5f, 0.64f), new Vector2(300f, 300f));
            // Stands until the entry's own image has downloaded.
            popup.icon = UiParts.Fill(icon, Color.white, catchesPointer: false);
            popup.icon.sprite = Sprites.Get(PlaceholderIcon);
            popup.icon.preserveAspect = true;
        }
        popup.description = UiParts.Label(scene, "Description", body.transform, new Vector2(0.5f, withIcon ? 0.36f : 0.55f), new Vector2(760f, 240f), 44f, DefaultMessage);
        Button update = UiParts.Button(scene, "UpdateButton", body.transform, new Vector2(0.5f, withIcon ? 0.13f : 0.17f), new Vector2(440f, 130f), UiParts.ConfirmButton, "UPDATE");
        // The checker is passed as the listener's target and comes back as the lambda's parameter,
        // so the lambda captures nothing.
        update.onClick.AddPersistentListener(checker, c => c.OpenStore());
        popup.closeButton = CloseButton(scene, body.transform);
        body.gameObject.SetActive(false);
        return popup;
    }

    // The "X" in the body's top-right corner: a face that drops onto its background while pressed.
    private static AnimatedButton CloseButton(SceneBuilder scene, Transform body)
    {
        // Anchored to the corner and moved 40 in and 40 down. At 110 wide with a centred pivot it
        // reaches 55 each way, so it overhangs the body by 15 at the top and right.
        RectTransform root = UiParts.Box(scene, "CloseButton", body, new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-40f, -40f));
        var button = root.gameObject.AddComponent<AnimatedButton>();
        // Same sprite and size as the face, but 8 lower and tinted grey, which leaves a darker
        // edge showing below the face. It is created first, so it precedes the face among the
        // siblings.
        RectTransform background = UiParts.Box(scene, "Background", root.transform, new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(0f, -8f));
        button.backgroundImage = UiParts.Sliced(background, UiParts.CloseButton);
        button.backgroundImage.color = new Color(0.55f, 0.55f, 0.55f, 1f);
        button.bgRectTransform = background;
        RectTransform face = UiParts.Box(scene, "Face", root.transform, new Vector2(0.5f), new Vector2(100f, 100f));
        button.buttonImage = UiParts.Sliced(face, UiParts.CloseButton);
        button.buttonRectTransform = face;
        Text x = UiParts.Label(scene, "X", face.transform, new Vector2(0.5f), new Vector2(100f, 100f), 60f, "X");
        x.bold = true;
        return button;
    }

    private static UIPopup UpdatedPopup(SceneBuilder scene, Transform parent)
    {
        RectTransform root = UiParts.Stretched(scene, "UpdatedPopup", parent);
        var popup = root.gameObject.AddComponent<UIPopup>();
        RectTransform overlay = UiParts.Stretched(scene, "Overlay", root.transform);
        Image dim = UiParts.Fill(overlay, UiParts.Clear);
        overlay.gameObject.SetActive(false);

        RectTransform body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), new Vector2(820f, 640f));
        UiParts.Sliced(body, UiParts.PanelSprite);
        // Leaves out the last argument, so Modal's default applies here instead of the 0.7 given
        // for the update popups.
        UiParts.Modal(popup, body, dim);
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 0.82f), new Vector2(720f, 110f), 76f, "UPDATED!");
        title.bold = true;
        title.color = UiParts.Accent;
        UiParts.Label(scene, "Message", body.transform, new Vector2(0.5f, 0.5f), new Vector2(720f, 200f), 44f, "Thanks for updating. Enjoy the new version!");
        Button ok = UiParts.Button(scene, "OkButton", body.transform, new Vector2(0.5f, 0.17f), new Vector2(360f, 120f), UiParts.ConfirmButton, "OK");
        // Closes this popup directly, without going through the checker.
        ok.onClick.AddPersistentListener(popup, p => p.Close());
        body.gameObject.SetActive(false);
        return popup;
    }
}
