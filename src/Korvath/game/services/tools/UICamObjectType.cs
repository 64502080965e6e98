using _Game.Scripts.Scripts_Korvath.Subscription;
namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The screens that show a 3-D character preview behind them.</summary>
public enum UICamObjectType
{
    UpgradePanel = 0,
    SkinPanel = 1,
    SubscriptionPanel = 2,
}
