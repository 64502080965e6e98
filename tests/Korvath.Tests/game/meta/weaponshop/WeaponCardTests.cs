/*
 * Checks what a weapon card displays: the text of each stat and the stars and pips that stand for
 * its level. Both tests build bare components, fill in the references a card needs, call one
 * update method and compare the result with a table of cases. The ranged and melee stats share
 * that table because MeleeWeaponUIStat is a WeaponUIStat with its own wording.
 */
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.meta.weaponshop;

public sealed class WeaponCardTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    // melee, type, current, next (NaN: one value), expected text
    public static TheoryData<bool, UpgradeTypes, float, float, string> Labels => new()
    {
        { false, UpgradeTypes.Damage, 10f, 12f, "10   <sprite=0> <color=green>+2</color>" },
        { false, UpgradeTypes.Damage, 10f, 10f, "10" },
        { false, UpgradeTypes.Damage, 10f, float.NaN, "10" },
        { false, UpgradeTypes.Range, 4.9f, float.NaN, "Small" },
        { false, UpgradeTypes.Range, 5f, float.NaN, "Medium" },
        { false, UpgradeTypes.Range, 8f, float.NaN, "Long" },
        { false, UpgradeTypes.Range, 4.9f, 9f, "Small" },
        { false, UpgradeTypes.FireInterval, 1f, float.NaN, "1610" },
        { false, UpgradeTypes.FireInterval, 1f, 0.5f, "1610   <sprite=0> <color=green>+195</color>" },
        { true, UpgradeTypes.Loot, 1.25f, 1.5f, "25%\n<sprite=0> <color=green> + 25%</color>" },
        { true, UpgradeTypes.Loot, 1.25f, float.NaN, "%25" },
        { true, UpgradeTypes.Loot, 1.3f, float.NaN, "%30" },
        { true, UpgradeTypes.Damage, 10f, 10f, "10\n<sprite=0> <color=green> + 0</color>" },
        { true, UpgradeTypes.FireInterval, 1f, float.NaN, "1610" },
    };

    /// <summary>
    /// Range is shown as a word, with Medium starting at 5 and Long at 8, and ignores the next
    /// value. A shorter FireInterval gives a higher figure: going from 1 to 0.5 adds 195 to 1610.
    /// Loot shows the part above 1, and since 1.3f lies just below 1.3, "%30" needs rounding, not
    /// truncation. With equal values the plain stat drops the gain, while the melee one prints "+
    /// 0".
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void Stat_labels_read_as_the_card_shows_them(bool melee, UpgradeTypes type, float current, float next, string expected)
    {
        var go = new GameObject("Stat", typeof(RectTransform));
        WeaponUIStat stat = melee ? go.AddComponent<MeleeWeaponUIStat>() : go.AddComponent<WeaponUIStat>();
        stat.upgradeTypes = type;
        stat.statText = go.AddComponent<Korvath.Engine.UI.Text>();
        // NaN stands for "no next value" and selects the one-argument overload. It never equals
        // itself, so it has to be tested with IsNaN.
        if (float.IsNaN(next))
            stat.UpdateData(current);
        else
            stat.UpdateData(current, next);
        Assert.Equal(expected, stat.statText.text);
    }

    /// <summary>
    /// Level 7 is one star and two pips, and level 10 is two stars and none. Level 15 is the
    /// exception: three stars with all five pips lit, where a plain remainder would give 0, and the
    /// upgrade hint goes off.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 2, true)]
    [InlineData(10, 2, 0, true)]
    [InlineData(15, 3, 5, false)]
    [InlineData(0, 0, 0, true)]
    public void Progress_shows_a_star_per_five_levels_and_pips_for_the_rest(int level, int stars, int pips, bool upgradeHint)
    {
        var card = new GameObject("Card", typeof(RectTransform)).AddComponent<WeaponUIPart>();
        for (int i = 0; i < card.progress.Length; i++)
            card.progress[i] = Child(card, "Pip" + i, false);
        for (int i = 0; i < card.starts.Length; i++)
            card.starts[i] = Child(card, "Star" + i, false);
        // The hint starts active while pips and stars start inactive, so level 15 passes only if
        // HandleProgression really switches the hint off.
        card.upgradeImage = Child(card, "Upgrade", true);

        card.HandleProgression(level);
        // Gives any change that is spread over time a second to finish before the active objects
        // are counted.
        _host.StepSeconds(1f);

        Assert.Equal(stars, Array.FindAll(card.starts, s => s!.activeSelf).Length);
        Assert.Equal(pips, Array.FindAll(card.progress, p => p!.activeSelf).Length);
        Assert.Equal(upgradeHint, card.upgradeImage.activeSelf);
    }

    private static GameObject Child(Component parent, string name, bool active)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }
}
