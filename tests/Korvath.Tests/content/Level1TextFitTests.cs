/*
 * Opens the first level's shops in a running game and measures what they draw. The weapon shop
 * test runs once per shop kind on a 540 × 960 screen, steps a second of frames and then reads each
 * card's active texts, using Vertical to turn rectangles into heights on screen. A second test
 * looks at the colour behind the in-app shop.
 */
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.content;

/// <summary>Text in the first level's screens fits its place and reads at 540 × 960.</summary>
public sealed class Level1TextFitTests
{
    /// <summary>
    /// Lower bound for the used font size multiplied by the scale from Vertical.
    /// </summary>
    private const float ReadablePixels = 13.5f;

    /// <summary>
    /// Corners 0 and 2 lie diagonally, so their Y values span the height whichever is larger. Scale
    /// is that span over the rectangle's own height: 40 units drawn 20 high give 0.5. A zero-height
    /// rectangle has no usable scale.
    /// </summary>
    private static (float Bottom, float Top, float Scale) Vertical(Text text)
    {
        var c = new Vector3[4];
        RectTransform rt = RectTransform.Of(text.gameObject);
        rt.GetWorldCorners(c);
        float bottom = MathF.Min(c[0].Y, c[2].Y), top = MathF.Max(c[0].Y, c[2].Y);
        return (bottom, top, (top - bottom) / rt.rect.height);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_weapon_shops_stat_rows_fit_apart_and_its_reach_line_reads(bool meleeShop)
    {
        // The size is set before the level is built, so its screens are laid out for it.
        using var run = new Level1Run(beforeLevel: () => Screen.SetSize(540, 960));
        WeaponShopUIController shop = EngineObject.FindObjectsByType<WeaponShopUIController>(true)
            .First(s => s is MeleeWeaponShopUIController == meleeShop);
        shop.Open();
        run.Host.StepSeconds(1f);

        int checkedRows = 0, reachLines = 0;
        foreach (WeaponUIPart card in shop.weaponUIs)
        {
            var rows = card.weaponUIStats.Where(s => s.isActiveAndEnabled).Select(s => s.statText!).ToList();
            foreach (Text row in rows)
            {
                Assert.False(row.isTextOverflowing, $"{card.name}: \"{row.text}\" ({row.textSize}) overflows its {RectTransform.Of(row.gameObject).rect.size} row");
                checkedRows++;
            }
            // Rows must be listed from top to bottom; half a unit of overlap is tolerated.
            for (int i = 1; i < rows.Count; i++)
                Assert.True(Vertical(rows[i]).Top <= Vertical(rows[i - 1]).Bottom + 0.5f, $"{card.name}: rows {i - 1} and {i} overlap");
            if (card.reachText is { } reach && reach.isActiveAndEnabled && reach.text.Length > 0)
            {
                reachLines++;
                Assert.False(reach.isTextOverflowing, card.name + ": the reach line overflows");
                float pixels = reach.fontSizeUsed * Vertical(reach).Scale;
                Assert.True(pixels >= ReadablePixels, $"{card.name}: the reach line is {pixels:0.0} px tall");
            }
        }
        // These counters keep the test from passing when the loops found nothing to check.
        Assert.True(checkedRows >= 3);
        Assert.True(reachLines >= 1, "no locked card shows its reach line");
    }

    [Fact]
    public void The_shop_covers_what_is_behind_it()
    {
        using var run = new Level1Run();
        IAPShop shop = EngineObject.FindFirstObjectByType<IAPShop>(true)!;
        Image backdrop = shop.closingObj!.GetComponent<Image>()!;
        Assert.Equal(1f, backdrop.color.a);
    }
}
