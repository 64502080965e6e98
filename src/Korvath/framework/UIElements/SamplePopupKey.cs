using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace OlvoStudio.UIElements;

/// <summary>
/// Developer aid: a key (F5 by default) that shows a sample framework popup, whose text carries a coin
/// icon, and hides it again, so the popup's look and animation can be checked in the window. The popup
/// is built under the first canvas on first use unless one is set.
/// </summary>
public sealed class SamplePopupKey : Behaviour
{
    /// <summary>The sample text: a rich-text line with the coin sprite inline.</summary>
    public const string SampleText = "You found 25 <sprite name=Coin> coins!";

    public KeyCode key = KeyCode.F5;
    public Popup? popup;

    protected override void Update()
    {
        if (!Input.GetKeyDown(key))
            return;
        if (popup == null)
        {
            var canvas = FindFirstObjectByType<Canvas>();
            if (canvas == null)
            {
                Log.Warning("SamplePopupKey: no canvas to show the sample popup on.", this);
                return;
            }
            popup = Build(canvas);
        }
        if (popup.state == Popup.State.Showing)
            popup.Hide();
        else
            popup.Show();
    }

    /// <summary>Builds the sample popup (dimming overlay, panel, text and close button) under <paramref name="canvas"/>.</summary>
    public static Popup Build(Canvas canvas)
    {
        var root = Rect("SamplePopup", canvas.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var overlay = Rect("Overlay", root.transform, Vector2.Zero, Vector2.Zero, stretch: true).gameObject.AddComponent<Image>();
        overlay.color = new Color(0f, 0f, 0f, 0f);
        var content = Rect("Content", root.transform, Vector2.Zero, new Vector2(760, 420), stretch: false);
        content.gameObject.AddComponent<Image>().color = new Color(0.16f, 0.18f, 0.24f, 1f);
        var text = Rect("Text", content.transform, new Vector2(0, 40), new Vector2(680, 200), stretch: false).gameObject.AddComponent<Text>();
        text.richText = true;
        text.fontSize = 48f;
        text.alignment = TextAlignment.Center;
        text.text = SampleText;
        var closeRect = Rect("Close", content.transform, new Vector2(0, -140), new Vector2(260, 90), stretch: false);
        closeRect.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.7f, 0.35f, 1f);
        var close = closeRect.gameObject.AddComponent<Button>();
        var label = Rect("Label", closeRect.transform, Vector2.Zero, Vector2.Zero, stretch: true).gameObject.AddComponent<Text>();
        label.fontSize = 40f;
        label.alignment = TextAlignment.Center;
        label.text = "OK";

        // Fields go in before the popup wakes, as a scene file would set them.
        root.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<Popup>();
        popup.overlay = overlay;
        popup.popupContent = content;
        popup.closeButton = close;
        root.gameObject.SetActive(true);
        return popup;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, bool stretch)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        if (stretch)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
        }
        else
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        }
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
