using Korvath.Engine;
using Korvath.Engine.Rendering;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The shadow switch: shadows are drawn only at the base and only at High quality. Going to a stage switches
/// them off; a respawn (back at the base) switches them on at High quality; a quality change counts only at the base.
/// </summary>
public class ShadowHandler : Behaviour
{
    private bool? _currentShadowState;
    private Action<QualityType>? _onQualityChange;
    private Action? _onRespawn;
    private Action? _onGoesToStage;

    public bool? CurrentShadowState => _currentShadowState;

    protected override void Start() => SetShadows(GameManager.currentQualityType == QualityType.High);

    protected override void OnEnable()
    {
        _onQualityChange ??= OnQualityChange;
        _onRespawn ??= OnRespawn;
        _onGoesToStage ??= OnGoesToStage;
        GameManager.onQualityChange += _onQualityChange;
        Player.onPlayerRespawn += _onRespawn;
        StageController.onPlayerGoesToStage += _onGoesToStage;
    }

    protected override void OnDisable()
    {
        GameManager.onQualityChange -= _onQualityChange;
        Player.onPlayerRespawn -= _onRespawn;
        StageController.onPlayerGoesToStage -= _onGoesToStage;
    }

    /// <summary>Hard shadows on, or none; the same state again changes nothing.</summary>
    public void SetShadows(bool state)
    {
        if (_currentShadowState == state)
            return;
        _currentShadowState = state;
        QualitySettings.shadows = state ? ShadowQuality.HardOnly : ShadowQuality.Disable;
    }

    private void OnQualityChange(QualityType quality)
    {
        if (GameManager.Instance is { } game && game && game.IsPlayerInBase)
            SetShadows(quality == QualityType.High);
    }

    private void OnGoesToStage() => SetShadows(false);

    private void OnRespawn()
    {
        if (GameManager.currentQualityType == QualityType.High)
            SetShadows(true);
    }
}
