using System.Globalization;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop;

/// <summary>One stat label of a ranged weapon card: the current value, and the gain of the next upgrade when there is one.</summary>
public class WeaponUIStat : Behaviour
{
    public const string SmallRange = "Small";
    public const string MediumRange = "Medium";
    public const string LongRange = "Long";

    public UpgradeTypes upgradeTypes;
    public Text? statText;

    /// <summary>The fire interval (seconds between shots) as the rate the card shows.</summary>
    public static float RemapFireRateValue(float interval) => KorvathExtensions.InverseRemap(interval, 0f, 5f, 50f, 2000f);

    /// <summary>The range word: below 5 small, below 8 medium, else long.</summary>
    public static string RangeWord(float range) => range < 5f ? SmallRange : range < 8f ? MediumRange : LongRange;

    /// <summary>A value as the card shows it: truncated to a whole number (after dropping float noise such as 29.99998).</summary>
    public static int Whole(float value) => (int)Math.Truncate(Math.Round(value, 3));

    public static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>The text of a ranged label with the current value only.</summary>
    public static string Label(UpgradeTypes type, float current) => type switch
    {
        UpgradeTypes.FireInterval => Format("{0}", Whole(RemapFireRateValue(current))),
        UpgradeTypes.Range => RangeWord(current),
        _ => Format("{0}", Whole(current)),
    };

    /// <summary>The text of a ranged label with the current and the next value.</summary>
    public static string Label(UpgradeTypes type, float current, float next) => type switch
    {
        UpgradeTypes.FireInterval => WithGain(RemapFireRateValue(current), RemapFireRateValue(next)),
        UpgradeTypes.Range => RangeWord(current),
        _ => WithGain(current, next),
    };

    private static string WithGain(float current, float next)
    {
        float gain = next - current;
        return gain != 0f
            ? Format("{0}   <sprite=0> <color=green>+{1}</color>", Whole(current), Whole(gain))
            : Format("{0}", Whole(current));
    }

    public virtual void UpdateData(float current) => SetText(Label(upgradeTypes, current));

    public virtual void UpdateData(float current, float next) => SetText(Label(upgradeTypes, current, next));

    protected void SetText(string text)
    {
        if (statText != null)
            statText.text = text;
    }
}
