/*
 * Connects the switches and quality choices of the settings popup to the saved settings, the game
 * and the store. Start fills the switches from PersistManager, while OnEnable and OnDisable attach
 * and detach the click handlers. A sound or music click is announced through a static event and
 * then stored; vibration is only stored. Opening pauses the game under this popup's own key, and
 * Close or destruction releases it. A purchase restore locks the popup against being opened again
 * until its result arrives.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.UI.SettingsPart;

/// <summary>
/// The settings popup: sound, music and haptics switches, the graphics quality, the version, the support
/// mail and the purchase restore. The game is paused while it is open.
/// </summary>
public class SettingsPopup : UIPopup
{
    public const string RestoredMessage = "Successfully Restored";
    public const string RestoreFailedMessage = "Failed to Restore";
    public const float ToastFontSize = 55f;

    public List<QualitySettingsPart> qualitySettingsParts = [];
    public SettingsPopupButton? sound;
    public SettingsPopupButton? music;
    public SettingsPopupButton? vibration;
    public Text? versionText;

    /// <summary>Raised with the new state when the player switches music, before the switch is stored.</summary>
    public static event Action<bool>? onMusicEnabledChanged;

    /// <summary>Raised with the new state when the player switches sounds.</summary>
    public static event Action<bool>? onSoundEnabledChanged;

    /// <summary>
    /// Set while a purchase restore is pending; Open refuses to run meanwhile, but Close does not
    /// look at it.
    /// </summary>
    private bool _popUpLocked;
    /// <summary>
    /// The delegates are created on the first enable and kept, so OnDisable removes the same
    /// instances that OnEnable added.
    /// </summary>
    private Action<bool>? _onSound;
    private Action<bool>? _onMusic;
    private Action<bool>? _onVibration;
    private Action<QualityType>? _onQuality;

    // A plain address: no spaces, no query or header characters that would add to the draft.
    private static readonly Regex PlainAddress = new(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+$", RegexOptions.CultureInvariant);

    public bool IsLocked => _popUpLocked;

    [StaticReset]
    private static void ResetStatics()
    {
        // Static events outlive any single popup; without this reset, listeners from an earlier
        // game would stay subscribed.
        onMusicEnabledChanged = null;
        onSoundEnabledChanged = null;
    }

    /// <summary>Announces a sound switch change to the listeners.</summary>
    public static void RaiseSoundEnabledChanged(bool enabled) => onSoundEnabledChanged?.Invoke(enabled);

    /// <summary>Announces a music switch change to the listeners.</summary>
    public static void RaiseMusicEnabledChanged(bool enabled) => onMusicEnabledChanged?.Invoke(enabled);

    /// <summary>
    /// The instance ID gives the pause and the resume the same key, distinct from the keys of other
    /// live popups.
    /// </summary>
    private int PauseKey => GetInstanceID();

    protected override void Start()
    {
        PersistManager? persist = PersistManager.Instance;
        // Without a PersistManager the switches show on. Setting IsOn only repaints and does not
        // raise onButtonClicked, so loading the saved values neither stores them again nor
        // announces a change.
        if (sound != null)
            sound.IsOn = persist is null || persist.SoundsEnabled;
        if (music != null)
            music.IsOn = persist is null || persist.MusicEnabled;
        if (vibration != null)
            vibration.IsOn = persist is null || persist.HapticsEnabled;
        if (versionText != null)
            versionText.text = "v" + (Brevant.GetAppVersion() ?? Application.version);
    }

    protected override void OnEnable()
    {
        // Runs the same path as a click, so enabling the popup marks the current quality and also
        // applies it again.
        OnQualityButtonClicked(GameManager.currentQualityType);
        if (sound != null)
            sound.onButtonClicked += _onSound ??= OnSoundClicked;
        if (music != null)
            music.onButtonClicked += _onMusic ??= OnMusicClicked;
        if (vibration != null)
            vibration.onButtonClicked += _onVibration ??= OnVibrationClicked;
        for (int i = 0; i < qualitySettingsParts.Count; i++)
            qualitySettingsParts[i].onButtonClicked += _onQuality ??= OnQualityButtonClicked;
    }

    protected override void OnDisable()
    {
        if (sound != null)
            sound.onButtonClicked -= _onSound;
        if (music != null)
            music.onButtonClicked -= _onMusic;
        if (vibration != null)
            vibration.onButtonClicked -= _onVibration;
        for (int i = 0; i < qualitySettingsParts.Count; i++)
            qualitySettingsParts[i].onButtonClicked -= _onQuality;
    }

    public override void Open()
    {
        // Repeated calls stop here, before the sound and haptic, so those accompany only a real
        // opening.
        if (_popUpLocked || isOpened)
            return;
        base.Open();
        SoundManager.Instance?.PlaySound(SoundType.SettingsButton);
        LightHaptic();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        // The popup may have been closed while still opening. Pausing then would leave the game
        // stuck, because Close returns at once when isOpened is false and would not release the
        // key.
        if (isOpened)
            GamePause.PauseGame(PauseKey);
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        base.Close();
        // Can run without a matching pause, when the popup is closed before it has completely
        // opened.
        GamePause.ResumeGame(PauseKey);
    }

    /// <summary>
    /// A popup destroyed while open does not pass through Close, so the pause is released here as
    /// well.
    /// </summary>
    protected override void OnDestroy() => GamePause.ResumeGame(PauseKey);

    private void OnMusicClicked(bool isOn)
    {
        onMusicEnabledChanged?.Invoke(isOn);
        if (PersistManager.Instance is { } persist)
            persist.MusicEnabled = isOn;
        LightHaptic();
    }

    private void OnSoundClicked(bool isOn)
    {
        // Listeners run before the value is stored, so they must use the argument; PersistManager
        // still holds the old setting at this point.
        onSoundEnabledChanged?.Invoke(isOn);
        if (PersistManager.Instance is { } persist)
            persist.SoundsEnabled = isOn;
        LightHaptic();
    }

    private void OnVibrationClicked(bool isOn)
    {
        if (PersistManager.Instance is { } persist)
            persist.HapticsEnabled = isOn;
        LightHaptic();
    }

    /// <summary>Marks the chosen quality, applies it to the window and stores it.</summary>
    public void OnQualityButtonClicked(QualityType quality)
    {
        // Each part is compared with the chosen quality, so choosing High calls SetPart(false) on
        // a Low part and SetPart(true) on a High one.
        for (int i = 0; i < qualitySettingsParts.Count; i++)
            qualitySettingsParts[i].SetPart(qualitySettingsParts[i].qualityType == quality);
        if (GameManager.Instance is { } game && game)
            game.ChangeQuality(quality);
        // The enum value is used directly as the engine's level index (Low is 0, High is 1), so
        // renumbering QualityType would change the level applied.
        QualitySettings.SetQualityLevel((int)quality);
    }

    public void OnContactUsButtonClicked()
    {
        string? address = ShopRemoteMail();
        // A rejected address opens no mail draft, yet the button still gives its haptic.
        if (address is not null)
            KorvathExtensions.SendEmail(address, Application.productName, KorvathExtensions.GetAppBulkInfo());
        LightHaptic();
    }

    /// <summary>The remote support address when it is a plain address; null (logged) otherwise.</summary>
    public static string? ShopRemoteMail()
    {
        // The default replaces only a null, from a missing manager, config or field. An empty or
        // blank remote value is kept, trimmed, and then rejected by the check below.
        string? address = (RemoteManager.Instance?.KorvathRemoteConfig?.contactUsMail ?? KorvathRemoteConfig.DefaultContactUsMail)?.Trim();
        if (IsPlainMailAddress(address))
            return address;
        Log.Warning("SettingsPopup: the support address \"" + address + "\" is not a plain mail address; no mail is opened.");
        return null;
    }

    /// <summary>
    /// The length is tested before the pattern runs: 254 characters can pass, 255 are refused.
    /// </summary>
    public static bool IsPlainMailAddress(string? address) => !string.IsNullOrEmpty(address) && address.Length <= 254 && PlainAddress.IsMatch(address);

    public void OnRestoreButtonClicked()
    {
        // Locked before the request is made, so a callback that arrives during RestorePurchases
        // still unlocks last.
        _popUpLocked = true;
        LightHaptic();
        // With no usable store manager the restore counts as failed and goes through OnRestored,
        // which shows the message and removes the lock.
        if (IAPManager.Instance is not { } manager || !manager)
        {
            OnRestored(false);
            return;
        }
        manager.RestorePurchases(OnRestored);
    }

    private void OnRestored(bool restored)
    {
        string text = restored ? RestoredMessage : RestoreFailedMessage;
        // Without a toast display the result goes to the log instead; either way the unlock below
        // follows.
        if (GameUIManager.UITextFeedBacker is { } toasts && toasts)
            toasts.ShowFeedback(text, null, ToastFontSize);
        else
            Log.Info("Toast: " + text);
        _popUpLocked = false;
    }

    private static void LightHaptic() => FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
}
