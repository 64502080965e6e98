using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedMedKit;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.RewardedSystem;

/// <summary>
/// Holds one container per rewarded offer and forwards the two game-flow moments to the offer controllers,
/// always in the order axe, currency, dual weapon, med kit: the player entered a stage (told by the stage door)
/// and the player respawned (heard while the manager is enabled).
/// </summary>
public sealed class RewardedManager : Singleton<RewardedManager>
{
    public RewardAxeContainer rewardAxeContainer = new();
    public RewardCurrencyContainer rewardCurrencyContainer = new();
    public RewardDualWeaponContainer rewardDualWeaponContainer = new();
    public RewardMedKitContainer rewardMedKitContainer = new();

    private Action? _onRespawn;

    protected override void OnEnable()
    {
        Player.onPlayerRespawn -= _onRespawn;
        Player.onPlayerRespawn += _onRespawn ??= OnPlayerRespawn;
    }

    protected override void OnDisable()
    {
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
    }

    /// <summary>The player passed a stage door into a stage.</summary>
    public void OnStageDoorPassed()
    {
        for (int i = 0; i < 4; i++)
            if (Controller(i) is { } controller && controller)
                controller.OnStageDoorPassed();
    }

    public void OnPlayerRespawn()
    {
        for (int i = 0; i < 4; i++)
            if (Controller(i) is { } controller && controller)
                controller.OnPlayerRespawn();
    }

    private RewardedController? Controller(int index) => index switch
    {
        0 => rewardAxeContainer.rewardedAxeController,
        1 => rewardCurrencyContainer.rewardedCurrencyController,
        2 => rewardDualWeaponContainer.rewardedDualWeaponController,
        _ => rewardMedKitContainer.rewardedMedKitController,
    };
}
