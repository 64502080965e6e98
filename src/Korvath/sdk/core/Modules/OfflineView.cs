using Korvath.Engine;

namespace BrevantSDK.Core.Modules;

/// <summary>
/// The full-screen "no connection" notice of the overlay layer: a panel object that is switched on and
/// off, with a title and a message. Its retry button hides it only once the network is back.
/// </summary>
public class OfflineView : Behaviour
{
    public GameObject? panel;
    public string txtTitle = "";
    public string txtMessage = "";

    /// <summary>True while the panel is up.</summary>
    public bool IsShown => panel != null && panel.activeSelf;

    protected override void Awake()
    {
        if (panel == null)
        {
            panel = new GameObject("Panel");
            panel.transform.SetParent(transform, false);
        }
        panel.SetActive(false);
    }

    public void Setup(OfflinePlayConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.Title is not null)
            txtTitle = config.Title;
        if (config.Message is not null)
            txtMessage = config.Message;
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
