using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// A trigger on the way to the first stage: the first time the player walks into it (once per scene load,
/// never in end-game mode) the camera shows the stage-1 boss, with the player shielded for the shot.
/// </summary>
public class BossShower : BaseTutorialHandler
{
    /// <summary>The key the shot's shield effect is held under.</summary>
    public const int BossShowTutorialShieldEffectKey = 123512;

    public const float ShieldSeconds = 3.5f;

    public Transform? stage1Boss;

    private bool _hasShowed;

    public bool HasShowed => _hasShowed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_hasShowed || other.GetComponentInParent<Player>() is not { } player)
            return;
        if (GameManager.Instance is { } game && game && game.IsEndGameActivated)
            return;
        _hasShowed = true;
        LookAt(stage1Boss, CameraBlendSeconds, null);
        if (player.shieldEffectHandler is not { } shield || !shield)
            return;
        shield.SetEffect(true, BossShowTutorialShieldEffectKey);
        CoroutineExecuter.InvokeDelayed(this, ShieldSeconds, () =>
        {
            if (shield)
                shield.SetEffect(false, BossShowTutorialShieldEffectKey);
        });
    }
}
