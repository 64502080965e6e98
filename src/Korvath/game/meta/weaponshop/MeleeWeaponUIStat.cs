using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;

/// <summary>A stat label of a melee weapon card; the loot bonus reads as a percentage and gains go on a second line.</summary>
public class MeleeWeaponUIStat : WeaponUIStat
{
    /// <summary>A loot multiplier as the percentage it adds (1.25 is 25).</summary>
    public static float RemapLootValue(float multiplier) => (multiplier - 1f) * 100f;

    public static new string Label(UpgradeTypes type, float current) => type switch
    {
        UpgradeTypes.FireInterval => Format("{0}", Whole(RemapFireRateValue(current))),
        UpgradeTypes.Loot => Format("%{0}", Whole(RemapLootValue(current))),
        _ => Format("{0}", Whole(current)),
    };

    public static new string Label(UpgradeTypes type, float current, float next)
    {
        switch (type)
        {
            case UpgradeTypes.FireInterval:
                return WithGain(RemapFireRateValue(current), RemapFireRateValue(next));
            case UpgradeTypes.Loot:
                float now = RemapLootValue(current);
                return Format("{0}%\n<sprite=0> <color=green> + {1}%</color>", Whole(now), Whole(RemapLootValue(next) - now));
            default:
                return WithGain(current, next);
        }
    }

    private static string WithGain(float current, float next) =>
        Format("{0}\n<sprite=0> <color=green> + {1}</color>", Whole(current), Whole(next - current));

    public override void UpdateData(float current) => SetText(Label(upgradeTypes, current));

    public override void UpdateData(float current, float next) => SetText(Label(upgradeTypes, current, next));
}
