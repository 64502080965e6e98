using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using _Game.Scripts.Scripts_Korvath;

namespace Korvath.Content.Scenes;

/// <summary>Small builders for the screens the scenes make in code: canvases, boxes, labels, images and buttons.</summary>
internal static class UiParts
{
    public static readonly Color Accent = new(0.96f, 0.74f, 0.25f, 1f);
    public static readonly Color Confirm = new(0.3f, 0.7f, 0.35f, 1f);

    public const string PanelSprite = "PanelDark";
    public const string ConfirmButton = "ButtonGreen";
    public const string PlainButton = "ButtonGrey";
    public const string CloseButton = "ButtonRed";
    public static readonly Color Muted = new(0.32f, 0.35f, 0.42f, 1f);
    public static readonly Color Ink = new(0.93f, 0.94f, 0.96f, 1f);
    /// <summary>Captions on light faces (the yellow buttons): white would wash out there.</summary>
    public static readonly Color DarkInk = new(0.2f, 0.14f, 0.04f, 1f);
    public const string YellowButton = "ButtonYellow";

    /// <summary>The caption colour that reads on a face of <paramref name="sprite"/>: dark on yellow, light elsewhere.</summary>
    public static Color CaptionOn(string? sprite) => sprite == YellowButton ? DarkInk : Ink;
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>An overlay canvas scaled with the screen.</summary>
    public static Canvas Canvas(SceneBuilder scene, string name, int sortingOrder, Transform? parent = null)
    {
        GameObject go = scene.Create(name, parent);
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return canvas;
    }

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretched(SceneBuilder scene, string name, Transform parent)
    {
        RectTransform rt = RectTransform.Of(scene.Create(name, parent));
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>An element filling its parent, made outside a scene builder (widgets built on demand).</summary>
    public static RectTransform Stretched(string name, Component parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Makes <paramref name="popup"/> a modal one: it grows <paramref name="body"/> in, shows <paramref name="overlay"/>
    /// behind it and takes the input while open; <paramref name="fade"/> is the overlay's alpha when open (the
    /// popup's own default when null).
    /// </summary>
    public static T Modal<T>(T popup, RectTransform body, Image overlay, float? fade = null)
        where T : UIPopup
    {
        popup.jumpingContent = body.gameObject;
        popup.hasOverlay = true;
        popup.overlay = overlay;
        popup.lockInput = true;
        if (fade is { } alpha)
        {
            popup.manuelFadeAmount = true;
            popup.fadeAmount = alpha;
        }
        return popup;
    }

    /// <summary>An element of a fixed size, its centre at <paramref name="anchor"/> of the parent plus <paramref name="offset"/>.</summary>
    public static RectTransform Box(SceneBuilder scene, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        RectTransform rt = RectTransform.Of(scene.Create(name, parent));
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    public static Image Fill(RectTransform rt, Color color, bool catchesPointer = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A nine-sliced image of a named sprite (the rounded panels and buttons of the atlas).</summary>
    public static Image Sliced(RectTransform rt, string sprite, bool catchesPointer = true)
    {
        Image image = Fill(rt, Color.white, catchesPointer);
        image.sprite = Sprites.Get(sprite);
        image.type = Image.Type.Sliced;
        return image;
    }

    /// <summary>A pictogram of the atlas ("IconHand", "IconGear", "IconCheck", "IconArrowLeft", …) filling the element; it lets the pointer through.</summary>
    public static Image Icon(RectTransform rt, string sprite)
    {
        Image image = Fill(rt, Color.white, catchesPointer: false);
        image.sprite = Sprites.Get(sprite);
        image.preserveAspect = true;
        return image;
    }

    /// <summary>A pictogram of <paramref name="size"/> centred on <paramref name="parent"/>.</summary>
    public static Image Icon(SceneBuilder scene, string name, Transform parent, Vector2 size, string sprite, Vector2 offset = default) =>
        Icon(Box(scene, name, parent, new Vector2(0.5f), size, offset), sprite);

    /// <summary>A centred label that lets the pointer through.</summary>
    public static Text Label(SceneBuilder scene, string name, Transform parent, Vector2 anchor, Vector2 size, float fontSize, string text, Vector2 offset = default)
    {
        RectTransform rt = Box(scene, name, parent, anchor, size, offset);
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = TextAlignment.Center;
        label.color = Ink;
        label.raycastTarget = false;
        label.text = text;
        return label;
    }

    /// <summary>A button of a named sprite ("ButtonGreen", "ButtonGrey", …) with a centred caption.</summary>
    public static Button Button(SceneBuilder scene, string name, Transform parent, Vector2 anchor, Vector2 size, string sprite, string caption, Vector2 offset = default)
    {
        RectTransform rt = Box(scene, name, parent, anchor, size, offset);
        Sliced(rt, sprite);
        var button = rt.gameObject.AddComponent<Button>();
        Text label = Label(scene, "Label", rt.transform, new Vector2(0.5f), size, size.Y * 0.45f, caption);
        label.bold = true;
        label.color = CaptionOn(sprite);
        return button;
    }
}
