using System.Numerics;
using BrevantSDK.UI;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.Core.Modules;

/// <summary>
/// The full-screen "no connection" notice of the overlay layer: a panel that is switched on and off, an
/// icon, a title and a message. Its retry button hides it only once the network is back.
/// </summary>
public class OfflineView : Behaviour
{
    public GameObject? panel;
    public Image? icon;
    public Text? txtTitle;
    public Text? txtMessage;

    /// <summary>True while the panel is up.</summary>
    public bool IsShown => panel != null && panel.activeSelf;

    protected override void Awake()
    {
        if (panel != null)
            panel.SetActive(false);
    }

    /// <summary>The layer's own offline view when the product ships none: a dimmed full-screen panel with the texts and a retry button.</summary>
    public static OfflineView CreateDefault(Component parent)
    {
        RectTransform root = UiBuild.Stretched(nameof(OfflineView), parent);
        OfflineView view = root.gameObject.AddComponent<OfflineView>();
        RectTransform panelRect = UiBuild.Stretched("Panel", root);
        // The backdrop catches every pointer: nothing under the notice can be played.
        UiBuild.Backdrop(panelRect, new Color(0.05f, 0.05f, 0.08f, 0.92f));
        view.panel = panelRect.gameObject;
        view.icon = UiBuild.Backdrop(UiBuild.Box("Icon", panelRect, new Vector2(0.5f, 0.68f), new Vector2(160f, 160f)), new Color(0.95f, 0.3f, 0.25f, 1f));
        view.icon.raycastTarget = false;
        view.txtTitle = UiBuild.Label("Title", panelRect, new Vector2(0.5f, 0.56f), new Vector2(900f, 110f), 64f, "");
        view.txtMessage = UiBuild.Label("Message", panelRect, new Vector2(0.5f, 0.47f), new Vector2(860f, 180f), 40f, "");
        UiBuild.TextButton("TryAgain", panelRect, new Vector2(0.5f, 0.34f), "TRY AGAIN", view.OnTryAgainClick);
        view.Hide();
        return view;
    }

    public void Setup(OfflinePlayConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (txtTitle != null)
            txtTitle.text = config.Title ?? "";
        if (txtMessage != null)
            txtMessage.text = config.Message ?? "";
    }

    public void Show()
    {
        if (panel != null)
            panel.SetActive(true);
    }

    public void Hide()
    {
        if (panel != null)
            panel.SetActive(false);
    }

    public void OnTryAgainClick()
    {
        if (OfflinePlay.IsInternetConnected())
            Hide();
    }
}
