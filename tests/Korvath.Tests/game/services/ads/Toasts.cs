using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.services.ads;

/// <summary>The toasts on screen, and a toast panel for hosts that build none.</summary>
internal static class Toasts
{
    /// <summary>Whether a toast with <paramref name="text"/> is on screen now (a toast lives about a second).</summary>
    public static bool Showing(string text)
    {
        Text[] texts = EngineObject.FindObjectsByType<Text>();
        for (int i = 0; i < texts.Length; i++)
            if (texts[i].text == text && texts[i].gameObject.activeInHierarchy && texts[i].transform.parent?.GetComponent<UITextFeedBacker>() is not null)
                return true;
        return false;
    }

    /// <summary>A toast panel with its text prototype, published on the HUD hub.</summary>
    public static UITextFeedBacker Install()
    {
        var canvas = new GameObject("ToastCanvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Toasts", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        go.SetActive(false);
        var panel = go.AddComponent<UITextFeedBacker>();
        panel.canvasGroup = go.AddComponent<CanvasGroup>();
        var prototype = new GameObject("ToastText", typeof(RectTransform)).AddComponent<Text>();
        prototype.transform.SetParent(go.transform, false);
        prototype.gameObject.SetActive(false);
        panel.feedbackText = prototype;
        go.SetActive(true);
        GameUIManager.UITextFeedBacker = panel;
        return panel;
    }
}
