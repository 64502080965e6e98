/*
 * Checks the way of dropped loot from the popper to the wallet: how a group is split into pieces,
 * where they land, when a magnet may take them, and how showcase pieces and boat parts differ.
 * Nearly all tests build a PickupFixture inside an EngineHost, pop a group, and step the host past
 * the hop before looking at the pieces or the balance. A piece on the ground reports CanTrack; one
 * under way to a collector reports CanCollect. Boat parts also leave a key in Preferences, which
 * the respawn tests follow until it is cleared.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Persistence;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.world;

public sealed class PickupTests
{
    /// <summary>
    /// The whole units of the value are capped by the drawn count, so 2.5 drawn 3 gives 2 and 40
    /// drawn 15 gives 15. A positive value below one unit still gives one piece, while zero and
    /// negative values give none.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3, 2)]
    [InlineData(40f, 15, 15)]
    [InlineData(0.8f, 3, 1)]
    [InlineData(1f, 1, 1)]
    [InlineData(0f, 3, 0)]
    [InlineData(-2f, 3, 0)]
    public void A_group_pops_its_whole_units_up_to_the_drawn_count_and_one_piece_below_a_unit(float value, int drawn, int pieces) =>
        Assert.Equal(pieces, LootPopper.PieceCount(value, drawn));

    [Fact]
    public void A_group_of_two_and_a_half_drawn_three_pops_two_pieces_of_one_and_a_quarter_landing_on_the_mesh_within_the_radius()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        host.Step();
        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Coin, 2.5f), 3);
        host.StepSeconds(1.5f);

        List<WorldCurrency> pieces = scene.Pieces();
        Assert.Equal(2, pieces.Count);
        foreach (WorldCurrency piece in pieces)
        {
            // The value is shared over the pieces that really pop, not over the drawn count: 2.5 /
            // 2 = 1.25. Dividing by 3 would lose part of the loot.
            Assert.Equal(1.25f, piece.Value);
            Assert.True(piece.CanTrack);
            Vector3 p = piece.transform.position;
            // Only the distance along the ground counts, so the height is left out. The extra 0.01
            // allows for rounding.
            Assert.True(MathF.Sqrt(p.X * p.X + p.Z * p.Z) <= scene.Popper.popRadius + 0.01f, $"landed at {p}");
            Assert.True(NavMesh.SamplePosition(p, out _, 0.1f, LootPopper.WalkableAreaMask), $"{p} is off the mesh");
        }
    }

    [Fact]
    public void Without_a_mesh_under_the_circle_every_piece_lands_on_its_centre()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        // The ground ends 10 from the origin, so at 100 no point of the circle lies on the mesh.
        // The pieces then fall back to the centre, and none may be lost or thrown elsewhere.
        scene.Popper.transform.position = new Vector3(100f, 0f, 0f);
        host.Step();
        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Coin, 3f), 3);
        host.StepSeconds(1.5f);
        Assert.All(scene.Pieces(), p => Assert.Equal(new Vector3(100f, 0f, 0f), p.transform.position));
    }

    [Fact]
    public void The_magnet_takes_only_landed_pieces_and_credits_each_once()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        host.Step();
        var tracked = new List<(CurrencyTypes, float)>();
        void OnTracked(CurrencyTypes t, float a) => tracked.Add((t, a));
        CurrencyManager.onCurrencyTracked += OnTracked;
        try
        {
            scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Coin, 2.5f), 3);
            scene.Magnet(new Vector3(0f, 1f, 0f));
            // The magnet covers the landing area from the start, but after 0.3 s the pieces are
            // still hopping and must not be taken yet.
            host.StepSeconds(0.3f);
            Assert.All(scene.Pieces(), p => Assert.False(p.CanCollect));
            Assert.Equal(0f, CurrencyManager.TotalCoin);

            host.StepSeconds(2f);
            Assert.Equal(2.5f, CurrencyManager.TotalCoin, 4);
            // One event for each piece with its own share, and the two shares of 1.25 add up to
            // the 2.5 that was popped.
            Assert.Equal([(CurrencyTypes.Coin, 1.25f), (CurrencyTypes.Coin, 1.25f)], tracked);
            Assert.Empty(scene.Pieces());

            // The extra two seconds with the magnet still in place show that a collected piece is
            // not credited a second time.
            host.StepSeconds(2f);
            Assert.Equal(2.5f, CurrencyManager.TotalCoin, 4);
            Assert.Equal(2, tracked.Count);
        }
        finally
        {
            CurrencyManager.onCurrencyTracked -= OnTracked;
        }
    }

    [Fact]
    public void Loot_worth_less_than_one_unit_pops_one_piece_and_reaches_the_wallet()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        host.Step();
        // No count is passed here, so the popper chooses it. The outcome does not hang on that
        // choice, because 0.8 makes a single piece for a draw of one or more.
        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Coin, 0.8f));
        scene.Magnet(new Vector3(0f, 1f, 0f));
        host.StepSeconds(2.5f);
        Assert.Equal(0.8f, CurrencyManager.TotalCoin, 4);
    }

    [Fact]
    public void A_piece_out_of_the_magnets_range_stays_on_the_ground()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        host.Step();
        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Coin, 2f), 2);
        // The magnet stands 40 away with a reach of 3, so it works but covers none of the landed
        // pieces.
        scene.Magnet(new Vector3(0f, 1f, 40f), radius: 3f);
        host.StepSeconds(2f);
        Assert.Equal(2, scene.Pieces().Count(p => p.CanTrack));
        Assert.Equal(0f, CurrencyManager.TotalCoin);
    }

    [Fact]
    public void The_first_wood_piece_goes_to_the_showcase_once_and_credits_the_item_value()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        host.Step();
        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Wood, 3f), 3);
        host.StepSeconds(0.6f);
        // The number stored under the currency's name marks the showcase as used. It is already
        // set while the first piece is on its way there, which keeps the other two pieces on the
        // ground.
        Assert.Equal(1, Preferences.GetInt("Wood"));
        List<WorldCurrency> pieces = scene.Pieces();
        Assert.Single(pieces, p => p.transform.parent == scene.Showcase.transform);
        host.StepSeconds(2f);

        // No HUD bar here: the showcase's icon flight credits the item value at once when it starts.
        Assert.Equal(1f, scene.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Wood), 4);
        // Three pieces popped and one was shown off, which leaves two. The next pop of two adds
        // both to the ground, making four, and the wallet stays at the single item value.
        Assert.Equal(2, scene.Pieces().Count(p => p.CanTrack));

        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Wood, 2f), 2);
        host.StepSeconds(2f);
        Assert.Equal(4, scene.Pieces().Count(p => p.CanTrack));
        Assert.Equal(1f, scene.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Wood), 4);
    }

    /// <summary>
    /// The respawn may find the part lying on the ground or already flying to a collector. Both
    /// must end with exactly one part in the wallet.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boat_part_dropped_before_death_is_in_the_wallet_after_respawn_once(bool flyingWhenRespawned)
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        host.Step();
        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Engine, 1f), 1);
        host.StepSeconds(0.7f);
        // The dropped key is written while the part is still in the air and cannot be tracked, so
        // a death in that moment does not lose the part.
        Assert.True(Preferences.HasKey(UniqueCurrency.DroppedKey(CurrencyTypes.Engine)));
        WorldCurrency part = Assert.Single(scene.Pieces());
        Assert.False(part.CanTrack);
        host.StepSeconds(1.2f);
        Assert.True(part.CanTrack);
        if (flyingWhenRespawned)
        {
            // Tracking is started by hand, and the magnet's radius is only 0.1, so the part is
            // caught in flight and not yet collected when the respawn comes.
            part.StartTracking(scene.Magnet(new Vector3(3f, 1f, 3f), radius: 0.1f).transform, 0.3f, 1f);
            host.Step();
            Assert.True(part.CanCollect);
        }

        PlayerRespawnRelay.Raise();
        // Checked without a step after the relay is raised: the credit, the removal of the key and
        // the saved file must all be done within that call.
        Assert.Equal(1f, scene.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
        Assert.False(Preferences.HasKey(UniqueCurrency.DroppedKey(CurrencyTypes.Engine)));
        Assert.Equal(1f, EngineSaves.Load<Dictionary<CurrencyTypes, float>>(CurrencyManager.StoreKey, CurrencyManager.FilePath)[CurrencyTypes.Engine]);

        host.StepSeconds(1f);
        // With the key gone a second respawn has nothing to pay out, and the flying part must not
        // have added its own credit in the second before.
        PlayerRespawnRelay.Raise();
        Assert.Equal(1f, scene.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
        Assert.Empty(scene.Pieces());
    }

    [Fact]
    public void A_boat_part_already_held_is_not_credited_again_at_respawn()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build();
        host.Step();
        // The part is held before another one drops, so the respawn must leave the balance at 1.
        // The dropped piece stays in the world, unlike in the test above.
        CurrencyManager.EarnCurrency(CurrencyTypes.Engine, 1f);
        scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Engine, 1f), 1);
        host.StepSeconds(2f);
        PlayerRespawnRelay.Raise();
        Assert.Equal(1f, scene.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
        Assert.Single(scene.Pieces());
    }
}
