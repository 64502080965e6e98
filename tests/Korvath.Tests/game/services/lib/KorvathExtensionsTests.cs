/*
 * Checks the weapon key and tutorial step tables and the general helpers in KorvathExtensions for
 * text, numbers, geometry and collections. The theories call them on literal rows, with edge rows
 * for null, empty or out-of-range input. Text that depends on the culture is produced inside a
 * PinnedCulture, which puts the old culture back on disposal. The geometry and collection tests
 * open an EngineHost before they create game objects or draw random elements.
 */
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;

namespace Korvath.Tests.game.services.lib;

/// <summary>Pins the current culture for the length of a test and restores it afterwards.</summary>
internal sealed class PinnedCulture : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so this holds the culture from before the
    /// pin.
    /// </summary>
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public PinnedCulture(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}

public class KorvathExtensionsTests
{
    [Theory]
    [InlineData(WeaponTypes.Pistol, "pistol")]
    [InlineData(WeaponTypes.Rifle, "auto_rifle")]
    [InlineData(WeaponTypes.BurstRifle, "burst_rifle")]
    [InlineData(WeaponTypes.SpecialWeapon2, "special_weapon_2")]
    [InlineData(WeaponTypes.IronManBlade, "iron_man_blade")]
    [InlineData(WeaponTypes.Deleted, null)]
    [InlineData(WeaponTypes.DefaultBazooka, null)]
    public void Weapon_keys_follow_the_table(WeaponTypes weapon, string? key) => Assert.Equal(key, WeaponKinds.GetWeaponKey(weapon));

    [Theory]
    [InlineData(TutorialSteps.PickWrap, "wrap_picked", false, false)]
    [InlineData(TutorialSteps.ChopFirstTrees, "trees_cut", false, false)]
    [InlineData(TutorialSteps.PickPistol, "pistol_picked", false, false)]
    [InlineData(TutorialSteps.UnlockCampFire, null, true, false)]
    [InlineData(TutorialSteps.UnlockPolygon, null, true, false)]
    [InlineData(TutorialSteps.MakeFirstUpgrades, null, false, true)]
    [InlineData(TutorialSteps.OpenPolygon, null, false, true)]
    [InlineData(TutorialSteps.GoToStage1, null, false, false)]
    public void Tutorial_steps_have_their_event_ids_and_groups(TutorialSteps step, string? id, bool dropZone, bool snapZone)
    {
        Assert.Equal(id, TutorialStepKinds.GetTutorialEventId(step));
        Assert.Equal(dropZone, TutorialStepKinds.IsDropZoneTutorialStep(step));
        Assert.Equal(snapZone, TutorialStepKinds.IsSnapZoneTutorialStep(step));
    }

    [Theory]
    [InlineData("drop_zone_opened", "dropZoneOpened")]
    [InlineData("a_b_c", "aBC")]
    [InlineData("trailing_", "trailing")]
    [InlineData("_lead", "Lead")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Camel_case_drops_underscores_and_raises_what_follows(string? segment, string? expected) =>
        Assert.Equal(expected, KorvathExtensions.ConvertToCamelCase(segment));

    /// <summary>
    /// Steps are 0.05 wide despite the method name. 0.125 is 2.5 steps and goes to the even 2,
    /// giving 0.1; 0.375 is 7.5 steps and goes to 8, giving 0.4; 0.33 is 6.6 steps and goes to 7,
    /// giving 0.35.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.1f)]
    [InlineData(0.375f, 0.4f)]
    [InlineData(0.33f, 0.35f)]
    [InlineData(1f, 1f)]
    [InlineData(0.03f, 0.05f)]
    public void Nearest_tenth_is_a_grid_of_five_hundredths_with_halves_to_even(float value, float expected) =>
        Assert.Equal(expected, KorvathExtensions.RoundToNearestTenth(value));

    /// <summary>
    /// The last row has a falling output range: -5 lies half a range before the start, which gives
    /// 150 unclamped, and the clamp must cope with 100 coming before 0 to return 100.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, false, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, false, 150f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, true, 100f)]
    [InlineData(-5f, 0f, 10f, 100f, 0f, true, 100f)]
    public void RemapW_maps_linearly_and_clamps_to_the_output_range(float n, float x0, float x1, float y0, float y1, bool clamp, float expected) =>
        Assert.Equal(expected, n.RemapW(x0, x1, y0, y1, clamp), 4);

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(10f, 0f, 10f, 0f, 100f, 0f)]
    [InlineData(12f, 0f, 10f, 0f, 100f, -20f)]
    public void Inverse_remap_mirrors_and_does_not_clamp(float v, float a, float b, float c, float d, float expected) =>
        Assert.Equal(expected, KorvathExtensions.InverseRemap(v, a, b, c, d), 4);

    /// <summary>
    /// Minutes are not carried into hours, so 3600 seconds reads 60:00.
    /// </summary>
    [Theory]
    [InlineData(9, "00:09")]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    public void Formatted_time_pads_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, KorvathExtensions.IntToFormattedTime(seconds));

    /// <summary>
    /// A month counts as 30 days, so 45 days is 1m 15d. The letter m means months when days follow
    /// it and minutes in the last two rows.
    /// </summary>
    [Theory]
    [InlineData(45 * 24 * 60, "1m 15d")]
    [InlineData(2 * 24 * 60 + 3 * 60, "2d 3h")]
    [InlineData(4 * 60 + 5, "4h 5m")]
    [InlineData(6, "6m")]
    public void Single_letter_times_pick_the_two_largest_units(int minutes, string expected) =>
        Assert.Equal(expected, TimeSpan.FromMinutes(minutes).ToSingleLetterString());

    /// <summary>
    /// The float nearest to 1.005 lies just below it, so it rounds to 1.00, and the trailing zeros
    /// are dropped to leave 1.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1.005f, "1")]
    [InlineData("en-US", 2.5f, "2.5")]
    [InlineData("en-US", 3.14159f, "3.14")]
    [InlineData("de-DE", 3.14159f, "3,14")]
    public void Float_text_keeps_two_decimals_in_the_current_culture(string culture, float value, string expected)
    {
        using var pinned = new PinnedCulture(culture);
        Assert.Equal(expected, KorvathExtensions.ConvertFloatToString(value));
    }

    /// <summary>
    /// The symbol stays on its side of the number, but a space before it is not kept. A price
    /// without a number gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("en-US", "$4.99", "$9.98")]
    [InlineData("de-DE", "4,99 €", "9,98€")]
    [InlineData("de-DE", "4,99€", "9,98€")]
    [InlineData("en-US", "free", null)]
    public void Price_text_multiplies_its_number_in_the_culture_form(string culture, string price, string? expected)
    {
        using var pinned = new PinnedCulture(culture);
        Assert.Equal(expected, KorvathExtensions.MultiplyCurrencyValue(price, 2m));
    }

    /// <summary>
    /// At a share of 0.5, two letters come from the start of each string. A share of 2 acts as 1.
    /// </summary>
    [Theory]
    [InlineData("abcd", "wxyz", 0.5f, "abwx")]
    [InlineData("abcd", "wxyz", 1f, "wxyz")]
    [InlineData("abcd", "wxyz", 0f, "abcd")]
    [InlineData("abcd", "wxyz", 2f, "wxyz")]
    public void Two_strings_mix_by_the_rounded_share_of_each(string a, string b, float t, string expected) =>
        Assert.Equal(expected, KorvathExtensions.LerpString(a, b, t));

    [Fact]
    public void Three_point_lerp_runs_start_to_mid_then_mid_to_end()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(10f, 0f, 0f);
        var c = new Vector3(10f, 0f, 10f);
        // The parameter runs from -1 at the start through 0 at the middle to 1 at the end, so 0.5
        // is halfway from b to c, and 3 is held at c.
        Assert.Equal(a, KorvathExtensions.Lerp3Number(a, b, c, -1f));
        Assert.Equal(b, KorvathExtensions.Lerp3Number(a, b, c, 0f));
        Assert.Equal(new Vector3(10f, 0f, 5f), KorvathExtensions.Lerp3Number(a, b, c, 0.5f));
        Assert.Equal(c, KorvathExtensions.Lerp3Number(a, b, c, 3f));
    }

    [Fact]
    public void Geometry_helpers_project_space_and_pick_the_first_of_equals()
    {
        using var host = EngineHost.Create();
        var first = new GameObject("first").transform;
        var second = new GameObject("second").transform;
        first.position = new Vector3(1f, 0f, 0f);
        second.position = new Vector3(-1f, 0f, 0f);
        // Both points are at distance 1 from the origin, so the earlier one wins. An empty list
        // gives the zero vector and not the query point.
        Assert.Equal(first.position, KorvathExtensions.FindClosestPosition([first, second], Vector3.Zero));
        Assert.Equal(Vector3.Zero, KorvathExtensions.FindClosestPosition([], Vector3.One));

        Assert.Equal([new Vector3(0f), new Vector3(1f), new Vector3(2f)], KorvathExtensions.FindPositions(Vector3.Zero, new Vector3(2f), 3));
        Assert.Empty(KorvathExtensions.FindPositions(Vector3.Zero, Vector3.One, 1));
        Assert.Equal(new Vector3(1f, 0f, 0f), KorvathExtensions.GetClosestPointOnLineSegment(new Vector3(1f, 5f, 0f), Vector3.Zero, new Vector3(2f, 0f, 0f)));
        // The projection falls at x = 3 on a segment of length 2, so the result is 1.5: it is not
        // clamped at the end.
        Assert.Equal(1.5f, KorvathExtensions.GetNormalizedPositionBetween(new Vector3(3f, 1f, 0f), Vector3.Zero, new Vector3(2f, 0f, 0f)));

        Vector3 turned = KorvathExtensions.RotatePointAroundPivotY(new Vector3(1f, 2f, 0f), Vector3.Zero, 90f);
        Assert.Equal(2f, turned.Y, 4);
        Assert.Equal(1f, MathF.Abs(turned.Z), 4);
        Assert.Equal(0f, turned.X, 4);

        // Here x = -0.5 becomes -1 and, in the next check, z = 0.2 becomes 1, while 3 and 7 pass
        // unchanged. With x and z both close to zero the whole result is zero, and even y = 9 is
        // lost.
        Assert.Equal(new Vector3(-1f, 0f, 3f), KorvathExtensions.NormalizeRemap01(new Vector3(-0.5f, 0f, 3f)));
        Assert.Equal(new Vector3(0f, 7f, 1f), KorvathExtensions.NormalizeRemap01(new Vector3(0f, 7f, 0.2f)));
        Assert.Equal(Vector3.Zero, KorvathExtensions.NormalizeRemap01(new Vector3(0.001f, 9f, 0f)));

        Assert.Equal(-3f, 3f.ToNegative());
        Assert.Equal(40, KorvathExtensions.RoundUpToNearestTen(31f));
        Assert.Equal(2f, KorvathExtensions.ClosestTo(2.5f, 2f, 3f, 9f));
    }

    [Fact]
    public void Collection_helpers_keep_their_orders()
    {
        var list = new List<int> { 1, 2 };
        list.AddOrRemove(2, true);
        list.AddOrRemove(3, true);
        list.AddOrRemove(1, false);
        Assert.Equal([2, 3], list);

        var queue = new Queue<int>([1, 2, 3]);
        Assert.Equal(1, queue.DequeueEnqueue());
        Assert.Equal([2, 3, 1], queue);
        // The first element ends on top, although pushing in list order would leave it at the
        // bottom.
        Assert.Equal(1, new List<int> { 1, 2, 3 }.ToStack().Peek());
        Assert.Equal([1, 2, 3], new List<int> { 1, 2, 3 }.ToQueue());

        using var host = EngineHost.Create();
        var source = Enumerable.Range(0, 20).ToList();
        List<int> picked = source.GetRandomUniqueElements(5);
        Assert.Equal(5, picked.Distinct().Count());
        // Asking for 21 of 20 elements returns the list itself, so changes to that result would
        // reach the source.
        Assert.Same(source, source.GetRandomUniqueElements(21));
        // Sorting undoes the shuffle, so this shows that no element is lost or doubled. It also
        // needs source to be still in rising order, which a shuffle in place would break except by
        // rare chance.
        Assert.Equal(source, KorvathExtensions.Shuffle(source).Order());
    }
}
