using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>
/// The template's settings panel: sound, music and vibration switches inside a popup, the version line and
/// the contact link. Closing goes through the listener (the menu manager hides the panel, releases its
/// pause and brings the HUD back); without a listener the panel hides itself.
/// </summary>
public class SettingsPanel : Panel
{
    /// <summary>Page the contact button opens; a setting of the scene.</summary>
    public const string DefaultContactUrl = "https://olvo.studio";

    public ISettingsPanel? listener;
    public SwitchToggle? audioToggle;
    public SwitchToggle? musicToggle;
    public SwitchToggle? vibrationToggle;
    public Text? versionText;
    public GameObject? gdprButton;
    public UIPopup? popup;
    public VoidEvent? onIapRestored;
    public string contactUrl = DefaultContactUrl;

    private bool _refreshing;
    private Action<bool>? _onAudio;
    private Action<bool>? _onMusic;
    private Action<bool>? _onVibration;

    protected override void Awake()
    {
        _onAudio = _ => OnToggleSwitch(audioToggle);
        _onMusic = _ => OnToggleSwitch(musicToggle);
        _onVibration = _ => OnToggleSwitch(vibrationToggle);
        Watch(audioToggle, _onAudio, true);
        Watch(musicToggle, _onMusic, true);
        Watch(vibrationToggle, _onVibration, true);
    }

    protected override void OnDestroy()
    {
        Watch(audioToggle, _onAudio, false);
        Watch(musicToggle, _onMusic, false);
        Watch(vibrationToggle, _onVibration, false);
    }

    protected override void Start()
    {
        base.Start();
        if (versionText != null)
            versionText.text = "Version " + Application.version;
    }

    /// <summary>Refreshes the switches from the player's settings and opens the popup.</summary>
    public override void Display()
    {
        var persist = PersistManager.Instance;
        if (persist != null)
        {
            _refreshing = true;
            try
            {
                if (audioToggle != null)
                    audioToggle.IsOn = persist.SoundsEnabled;
                if (musicToggle != null)
                    musicToggle.IsOn = persist.MusicEnabled;
                if (vibrationToggle != null)
                    vibrationToggle.IsOn = persist.HapticsEnabled;
            }
            finally
            {
                _refreshing = false;
            }
        }
        if (popup != null)
            popup.Open();
    }

    /// <summary>Closes the popup.</summary>
    public override void Hide()
    {
        if (popup != null)
            popup.Close();
    }

    /// <summary>Stores the switch's new state in the player's settings (saved at once), then the click sound.</summary>
    public void OnToggleSwitch(SwitchToggle? toggle)
    {
        if (_refreshing || toggle == null)
            return;
        var persist = PersistManager.Instance;
        if (persist != null)
        {
            if (ReferenceEquals(toggle, audioToggle))
                persist.SoundsEnabled = toggle.IsOn;
            else if (ReferenceEquals(toggle, musicToggle))
                persist.MusicEnabled = toggle.IsOn;
            else if (ReferenceEquals(toggle, vibrationToggle))
                persist.HapticsEnabled = toggle.IsOn;
        }
        FeedbackManager.Instance?.PlaySound();
    }

    /// <summary>The click sound, then the panel closes through its listener (or by itself without one).</summary>
    public void CloseButtonTapped()
    {
        FeedbackManager.Instance?.PlaySound();
        if (listener is not null)
            listener.SettingsPanelCloseButtonTapped(this);
        else
            Hide();
    }

    public void ContactUsClick()
    {
        if (!string.IsNullOrEmpty(contactUrl))
            Application.OpenURL(contactUrl);
    }

    public void RestoreClick()
    {
    }

    public void PrivacyTermsClick(int index)
    {
        _ = index;
    }

    private static void Watch(SwitchToggle? toggle, Action<bool>? handler, bool on)
    {
        if (toggle == null || handler is null)
            return;
        var engineToggle = toggle.GetComponent<Toggle>();
        if (engineToggle == null)
            return;
        if (on)
            engineToggle.onValueChanged.AddListener(handler);
        else
            engineToggle.onValueChanged.RemoveListener(handler);
    }
}
