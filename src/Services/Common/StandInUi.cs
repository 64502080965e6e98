using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Services.Common;

/// <summary>
/// Builders for the screens the stand-in services draw in the game window (ad panels, purchase dialogs). They
/// sit on their own canvas above everything the game draws, so a stand-in screen covers the game the way the
/// real service's activity covers the app.
/// </summary>
internal static class StandInUi
{
    /// <summary>Above the SDK overlay (1000) and any game canvas.</summary>
    public const int SortingOrder = 30000;

    /// <summary>A root canvas that survives scene loads; an event system is made when none exists.</summary>
    public static Canvas Canvas(string name, int sortingOrder = SortingOrder)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        if (EventSystem.current is null)
        {
            var events = new GameObject("StandInEventSystem");
            EngineObject.DontDestroyOnLoad(events);
            events.AddComponent<EventSystem>();
        }
        return canvas;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> (0..1 of the parent), centred pivot.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(string name, Component parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAlignment.Center;
        label.color = Color.white;
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action onClick)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = Image(rt, color);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label("Caption", rt, new Vector2(0.5f), Vector2.Zero, size, caption, 40f);
        return button;
    }
}
