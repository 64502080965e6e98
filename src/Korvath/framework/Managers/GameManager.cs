using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Utilities;

namespace OlvoStudio.Managers;

/// <summary>
/// Owns pausing by integer keys (time stands still while any key is held), the graphics quality, the
/// end-game mode and the engine settings applied at the first frame. It also carries the game's settings
/// assets and a few scene-state flags and multipliers that the game reads and writes through it.
/// </summary>
public sealed class GameManager : Singleton<GameManager>, IPauseKeys
{
    /// <summary>The game's settings assets; this manager reads only <c>gameSettings</c>.</summary>
    public SettingsContainer allSettings;

    public float enemyAttackRangeMultiplier = 1f;
    public float playerAttackRangeMultiplier = 1f;

    /// <summary>Set by the game's inactivity watcher.</summary>
    public bool isAfk;

    /// <summary>The current graphics quality: the stored choice, else the remote start quality.</summary>
    public static QualityType currentQualityType;

    /// <summary>Raised by <see cref="ChangeQuality"/> with the new quality.</summary>
    public static event Action<QualityType>? onQualityChange;

    /// <summary>Raised when the end-game mode is found on at creation and when it is switched on.</summary>
    public static event Action? onEndGameModeActivated;

    [StaticReset]
    private static void ResetStatics()
    {
        currentQualityType = default;
        onQualityChange = null;
        onEndGameModeActivated = null;
    }

    // Pause keys in the order they were added; a handful at most, so a list beats a set.
    private readonly PauseKeySet _pauseKeys = new();

    public bool IsPlayerInBase { get; set; }

    public bool IsPlayerInBossRoom { get; set; }

    public bool IsInShootingRange { get; set; }

    public bool IsEndGameActivated { get; set; }

    /// <summary>True while at least one pause key is held.</summary>
    public bool IsGamePaused => _pauseKeys.IsGamePaused;

    /// <summary>1 over the scaled frame time: infinite while the game is paused.</summary>
    public static float ActiveFps => 1f / Time.deltaTime;

    /// <summary>Holds <paramref name="key"/>: the time scale drops to 0. A key already held changes nothing, the time scale included.</summary>
    public void PauseGame(int key) => _pauseKeys.PauseGame(key);

    /// <summary>Releases <paramref name="key"/>; when it was the last, the time scale goes back to the running scale (1 unless slow motion asked otherwise). A key not held changes nothing.</summary>
    public void ResumeGame(int key) => _pauseKeys.ResumeGame(key);

    /// <summary>The time scale while no pause key is held (slow motion); a held key still wins.</summary>
    public void SetTimeScale(float value) => _pauseKeys.SetTimeScale(value);

    /// <summary>Switches the quality, tells the listeners and stores the choice at once.</summary>
    public void ChangeQuality(QualityType qualityType)
    {
        currentQualityType = qualityType;
        onQualityChange?.Invoke(qualityType);
        Preferences.SetInt(PlayerPrefKeys.isLowQuality, qualityType == QualityType.Low ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>Switches the end-game mode on for good and stores it at once.</summary>
    public void ActivateEndGame()
    {
        IsEndGameActivated = true;
        onEndGameModeActivated?.Invoke();
        Preferences.SetInt(PlayerPrefKeys.IsEndGameActivated, 1);
        Preferences.Save();
    }

    protected override void Awake()
    {
        base.Awake();
        // The framework's menus pause through the installed owner of the keys.
        if (ReferenceEquals(Instance, this))
            GamePause.Current = this;
        if (Preferences.HasKey(PlayerPrefKeys.IsEndGameActivated))
        {
            IsEndGameActivated = Preferences.GetInt(PlayerPrefKeys.IsEndGameActivated) == 1;
            if (IsEndGameActivated)
                onEndGameModeActivated?.Invoke();
        }
        else
        {
            IsEndGameActivated = false;
        }

        if (Preferences.HasKey(PlayerPrefKeys.isLowQuality))
            currentQualityType = Preferences.GetInt(PlayerPrefKeys.isLowQuality) == 1 ? QualityType.Low : QualityType.High;
        else
            currentQualityType = StartQuality();
    }

    protected override void OnDestroy() => GamePause.Uninstall(this);

    protected override void Start()
    {
        IsPlayerInBase = true;
        var gameSettings = allSettings.gameSettings;
        if (!gameSettings)
        {
            Log.Warning("GameManager: no game settings asset; frame rate, shadows and tween capacities stay as they are.", this);
            return;
        }
        Application.targetFrameRate = gameSettings!.targetFrameRateAndroid;
        QualitySettings.vSyncCount = 0;
        QualitySettings.shadowDistance = gameSettings.shadowDistanceAndroid;
        Tween.SetCapacity(gameSettings.tweenCapacity, gameSettings.sequenceCapacity);
    }

    // The record is in place when the remote manager woke first; without a Firebase adapter there is
    // none, and the shipped default stands in rather than failing the whole manager.
    private QualityType StartQuality()
    {
        KorvathRemoteConfig? config = RemoteManager.Instance is { } remote && remote ? remote.KorvathRemoteConfig : null;
        if (config is not null)
            return config.startQuality;
        Log.Warning("GameManager: no remote configuration; the start quality is High.", this);
        return QualityType.High;
    }
}
