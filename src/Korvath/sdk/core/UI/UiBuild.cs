/*
 * Builds the panels, labels and buttons from which BrevantUI assembles a dialog. Stretched and Box
 * create a game object under a parent and set its rectangle; the other builders add the visible
 * and clickable components, with Label and TextButton starting from a Box.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.UI;

/// <summary>Small builders for the overlay layer's own widgets (panels, labels, buttons) on the engine's UI toolkit.</summary>
internal static class UiBuild
{
    public static RectTransform Stretched(string name, Component parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = RectTransform.Of(go);
        // Anchors at opposite corners with a zero sizeDelta make the rectangle follow its parent's
        // size.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A box anchored at the given fractions of its parent (x, y from the bottom left), with a fixed size in pixels.</summary>
    public static RectTransform Box(string name, Component parent, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = RectTransform.Of(go);
        // Equal anchors pin the box to one point, so its size does not grow with the parent.
        // Anchor y 0.88 on a card 900 high lies 792 above its bottom edge.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Backdrop(RectTransform rt, Color color)
    {
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(string name, Component parent, Vector2 anchor, Vector2 size, float fontSize, string text)
    {
        RectTransform rt = Box(name, parent, anchor, size);
        Text label = rt.gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = TextAlignment.Center;
        label.enableWordWrapping = true;
        // Keeps the text from catching presses meant for the button beneath it.
        label.raycastTarget = false;
        label.text = text;
        return label;
    }

    public static Button TextButton(string name, Component parent, Vector2 anchor, string title, Action onClick)
    {
        // The width is fixed: two buttons anchored at 0.27 and 0.73 of a 920 wide card have
        // centres 423.2 apart, which leaves a gap of only 3.2.
        RectTransform rt = Box(name, parent, anchor, new Vector2(420f, 120f));
        Backdrop(rt, new Color(0.95f, 0.62f, 0.1f, 1f));
        Button button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label("Label", rt, new Vector2(0.5f, 0.5f), new Vector2(400f, 100f), 44f, title);
        return button;
    }
}
