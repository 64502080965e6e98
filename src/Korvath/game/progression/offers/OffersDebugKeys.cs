using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>
/// Developer keys of the offers: tell them a stage door was passed, or that the upgrade shop has closed. With
/// the environment variable <see cref="AxeAtStartVariable"/> set to "1" the upgrade shop counts as closed at the
/// start (screenshots of the axe).
/// </summary>
public sealed class OffersDebugKeys : Behaviour
{
    public const string AxeAtStartVariable = "KORVATH_OFFERS_AXE_AT_START";

    public KeyCode stageDoorKey = KeyCode.O;
    public KeyCode upgradeShopClosedKey = KeyCode.P;

    protected override void Start()
    {
        if (Environment.GetEnvironmentVariable(AxeAtStartVariable) == "1"
            && RewardedManager.Instance is { } m && m && m.rewardAxeContainer.rewardedAxeController is { } axe && axe)
            axe.MakeShowAble();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(stageDoorKey) && RewardedManager.Instance is { } manager && manager)
        {
            Log.Info("Offers: a stage door was passed (developer key).");
            if (GameManager.Instance is { } game && game)
                game.IsPlayerInBase = false;
            manager.OnStageDoorPassed();
        }
        if (Input.GetKeyDown(upgradeShopClosedKey) && RewardedManager.Instance is { } m && m && m.rewardAxeContainer.rewardedAxeController is { } axe && axe)
        {
            Log.Info("Offers: the upgrade shop has closed (developer key).");
            axe.MakeShowAble();
        }
    }
}
