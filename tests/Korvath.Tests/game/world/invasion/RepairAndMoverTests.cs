/*
 * Checks the repair price of a ruined shop and the movement of the noisy movers on a bare engine
 * host, with no level loaded. The price test sets the static stage and settings directly and reads
 * the price list back. The mover tests wire a small controller with Movers, start it through
 * SetAllMovers, then step the host and sample positions.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;

namespace Korvath.Tests.game.world.invasion;

public sealed class RepairAndMoverTests
{
    /// <summary>
    /// Each row gives the stage, the seconds of earnings and the expected currencies. The lists are
    /// compared in order, so Wood has to come before Stone, and Stone before Bolt.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { CurrencyTypes.Wood, CurrencyTypes.Stone })]
    [InlineData(2, 1, new[] { CurrencyTypes.Wood, CurrencyTypes.Stone })]
    [InlineData(3, 1, new[] { CurrencyTypes.Wood, CurrencyTypes.Stone, CurrencyTypes.Bolt })]
    // No earning rate (or no seconds to earn in): every line still costs 1, so the repair can be paid.
    [InlineData(1, 0, new[] { CurrencyTypes.Wood, CurrencyTypes.Stone })]
    [InlineData(3, 0, new[] { CurrencyTypes.Wood, CurrencyTypes.Stone, CurrencyTypes.Bolt })]
    public void The_repair_is_priced_in_wood_and_stone_with_bolt_from_stage_three_and_never_at_zero(int stage, int lootSeconds, CurrencyTypes[] expected)
    {
        using var host = EngineHost.Create();
        StageController.currentStage = stage;
        InvadeController.settingsOverride = new InvadeRemoteSettings { isEnabled = true, lootDurationToGetDropZoneCost = lootSeconds };

        var price = InvadeBuildingHandler.RepairPrice();

        Assert.Equal(expected, price.Select(p => p.currencyTypes));
        Assert.All(price, p => Assert.True(p.requestedCount >= 1));
        // The stage is static and outlives the host, so it goes back to 1 for whichever test runs
        // next.
        StageController.currentStage = 1;
    }

    private static (NoisyMoverController Controller, NoisyMover Mover) Movers(int startIndex, params Vector3[] points)
    {
        var go = new GameObject("Movers");
        // The object stays inactive while it is wired, so the components wake at SetActive(true)
        // with the points, the start index and the mover list already filled in.
        go.SetActive(false);
        var controller = go.AddComponent<NoisyMoverController>();
        controller.controlPoints = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("P" + i);
            p.transform.position = points[i];
            controller.controlPoints[i] = p.transform;
        }
        var moverObject = new GameObject("Mover");
        moverObject.transform.SetParent(go.transform, false);
        var mover = moverObject.AddComponent<NoisyMover>();
        // Passed on as given, even when out of range: the clamping is the mover's own work and is
        // tested below.
        mover.startIndex = startIndex;
        controller.movers.Add(mover);
        go.SetActive(true);
        return (controller, mover);
    }

    [Fact]
    public void A_mover_ping_pongs_a_leg_a_second_at_three_units_apart_wobbling_a_quarter_unit_at_most()
    {
        using var host = EngineHost.Create();
        (NoisyMoverController controller, NoisyMover mover) = Movers(0, Vector3.Zero, new Vector3(3f, 0f, 0f));
        host.Step();
        controller.SetAllMovers(true);
        Assert.True(mover.IsMoving);
        float widest = 0f;
        float farthest = 0f;
        int farthestFrame = 0;
        // At 60 frames a second this is 2.5 s. The goal is at the far point near frame 60 and back
        // near frame 120, so the last position read falls in the third leg, still well short of
        // the peak.
        for (int f = 1; f <= 150; f++)
        {
            host.Step();
            // Both points lie on the x axis, so whatever shows up in Z is wobble alone.
            widest = MathF.Max(widest, MathF.Abs(mover.transform.position.Z));
            if (mover.transform.position.X > farthest)
            {
                farthest = mover.transform.position.X;
                farthestFrame = f;
            }
        }
        // The goal reaches the far point after 1 s; the smoothing lags it by a fraction of a second.
        Assert.InRange(farthest, 2.5f, 3.3f);
        Assert.InRange(farthestFrame, 60, 100);
        Assert.True(mover.transform.position.X < farthest - 0.5f, "the second leg heads back");
        Assert.True(widest <= 0.25f + 0.05f, "the wobble stays near a quarter unit: " + widest);

        controller.SetAllMovers(false);
        Assert.False(mover.IsMoving);
        // Stopping puts the mover back on its start point exactly; this comparison has no
        // tolerance for leftover wobble.
        Assert.Equal(Vector3.Zero, mover.transform.position);
    }

    [Fact]
    public void A_mover_resting_on_the_last_point_starts_by_moving_backwards_and_its_start_index_is_clamped()
    {
        using var host = EngineHost.Create();
        (NoisyMoverController controller, NoisyMover mover) = Movers(7, Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f));
        host.Step();
        // Index 7 on a road of three points becomes 2, the last one.
        Assert.Equal(2, mover.startIndex);
        controller.SetAllMovers(true);
        Assert.Equal(6f, mover.transform.position.X, 3);
        host.StepSeconds(0.5f);
        // Half a second is half a leg, which puts the goal near x = 4.5. The limit of 5.5 leaves
        // room for the smoothing lag and the wobble.
        Assert.True(mover.transform.position.X < 5.5f);
    }
}
