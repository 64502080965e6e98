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

    private bool _popUpLocked;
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
        onMusicEnabledChanged = null;
        onSoundEnabledChanged = null;
    }

    /// <summary>Announces a sound switch change to the listeners.</summary>
    public static void RaiseSoundEnabledChanged(bool enabled) => onSoundEnabledChanged?.Invoke(enabled);

    /// <summary>Announces a music switch change to the listeners.</summary>
    public static void RaiseMusicEnabledChanged(bool enabled) => onMusicEnabledChanged?.Invoke(enabled);

    private int PauseKey => GetInstanceID();

    protected override void Start()
    {
        PersistManager? persist = PersistManager.Instance;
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
        if (_popUpLocked || isOpened)
            return;
        base.Open();
        SoundManager.Instance?.PlaySound(SoundType.SettingsButton);
        LightHaptic();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        if (isOpened)
            GamePause.PauseGame(PauseKey);
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        base.Close();
        GamePause.ResumeGame(PauseKey);
    }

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
        for (int i = 0; i < qualitySettingsParts.Count; i++)
            qualitySettingsParts[i].SetPart(qualitySettingsParts[i].qualityType == quality);
        if (GameManager.Instance is { } game && game)
            game.ChangeQuality(quality);
        QualitySettings.SetQualityLevel((int)quality);
    }

    public void OnContactUsButtonClicked()
    {
        string? address = ShopRemoteMail();
        if (address is not null)
            KorvathExtensions.SendEmail(address, Application.productName, KorvathExtensions.GetAppBulkInfo());
        LightHaptic();
    }

    /// <summary>The remote support address when it is a plain address; null (logged) otherwise.</summary>
    public static string? ShopRemoteMail()
    {
        string? address = (RemoteManager.Instance?.KorvathRemoteConfig?.contactUsMail ?? KorvathRemoteConfig.DefaultContactUsMail)?.Trim();
        if (IsPlainMailAddress(address))
            return address;
        Log.Warning("SettingsPopup: the support address \"" + address + "\" is not a plain mail address; no mail is opened.");
        return null;
    }

    public static bool IsPlainMailAddress(string? address) => !string.IsNullOrEmpty(address) && address.Length <= 254 && PlainAddress.IsMatch(address);

    public void OnRestoreButtonClicked()
    {
        _popUpLocked = true;
        LightHaptic();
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
        if (GameUIManager.UITextFeedBacker is { } toasts && toasts)
            toasts.ShowFeedback(text, null, ToastFontSize);
        else
            Log.Info("Toast: " + text);
        _popUpLocked = false;
    }

    private static void LightHaptic() => FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
}

/// <summary>An on/off switch of the settings popup.</summary>
public class SettingsPopupButton : Behaviour
{
    public static readonly Color OffTextColor = new(0.23137255f, 0.26666668f, 0.30588236f, 1f);

    public Action<bool>? onButtonClicked;
    public Image? icon;
    public Image? backGround;
    public Sprite? offIcon;
    public Sprite? onIcon;
    public Sprite? offBg;
    public Sprite? onBg;
    public Text? text;
    /// <summary>Used when there are no sprites: the background takes these colours.</summary>
    public Color onColor = new(0.3f, 0.7f, 0.35f, 1f);
    public Color offColor = new(0.55f, 0.57f, 0.6f, 1f);

    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            Refresh();
        }
    }

    public void OnButtonClicked()
    {
        IsOn = !_isOn;
        onButtonClicked?.Invoke(_isOn);
    }

    private void Refresh()
    {
        if (icon != null && (onIcon ?? offIcon) is not null)
            icon.sprite = _isOn ? onIcon : offIcon;
        if (backGround != null)
        {
            if ((onBg ?? offBg) is not null)
                backGround.sprite = _isOn ? onBg : offBg;
            else
                backGround.color = _isOn ? onColor : offColor;
        }
        if (text != null)
            text.color = _isOn ? Color.white : OffTextColor;
    }
}

/// <summary>One quality choice of the settings popup; the chosen one shows its tick.</summary>
public class QualitySettingsPart : Behaviour
{
    public Action<QualityType>? onButtonClicked;
    public QualityType qualityType;
    public GameObject? tick;
    public Text? text;
    public Color passiveColor = new(0.6f, 0.62f, 0.66f, 1f);
    public Color activeColor = Color.white;
    public Image? image;
    public Sprite? passiveSprite;
    public Sprite? activeSprite;

    private bool? _currentState;

    public bool IsActive => _currentState == true;

    public void SetPart(bool state)
    {
        if (_currentState == state)
            return;
        _currentState = state;
        if (tick != null)
            tick.SetActive(state);
        if (text != null)
            text.color = state ? activeColor : passiveColor;
        if (image != null && (activeSprite ?? passiveSprite) is not null)
            image.sprite = state ? activeSprite : passiveSprite;
    }

    public void OnButtonClicked()
    {
        if (_currentState == true)
            return;
        onButtonClicked?.Invoke(qualityType);
    }
}

/// <summary>The HUD settings button; it moves aside while the player is in the shooting range.</summary>
public class SettingsButtonUIPart : UIPart
{
    public const float MoveSeconds = 0.5f;

    public Transform? normalPos;
    public Transform? polygonPos;

    public void AdjustPositionForPolygon(bool state)
    {
        Transform? to = state ? polygonPos : normalPos;
        if (to == null)
            return;
        Tween.KillTarget(transform);
        transform.TweenMoveY(to.position.Y, MoveSeconds).SetUpdate(true);
    }
}
