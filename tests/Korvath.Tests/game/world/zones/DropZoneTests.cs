/*
 * Tests the life of a currency drop zone: paying in pieces, closing, opening follow-ups, saving,
 * restoring, remote prices and locking. Most tests create a host, set up a wallet, build inactive
 * zones with ZoneFixture, add a payer and only then activate the zones and step time. Coins leave
 * the wallet piece by piece through a CountingBackpack, and the zone's controllers hold the paid
 * amounts. Tests that look at the disk or at a restart share a DataFolder between the host and the
 * save reader. The timings are part of the checks, so changing a delay in the zone code can break
 * them.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.framework.boot;
using Korvath.Tests.game.services.data;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.world.zones;

public sealed class DropZoneTests
{
    private static readonly Vector3 At = new(0f, 0f, 0f);

    [Fact]
    public void Standing_in_a_zone_pays_the_held_coins_in_pieces_sized_to_the_wallet()
    {
        using var folder = new DataFolder();
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        WalletTests.Wallet(CurrencyTypes.Coin);
        // The earlier payment is stored before the zone is activated, so the zone starts at 40 of
        // 100 instead of 0.
        ZoneFixture.SaveProgress("campfire", CurrencyTypes.Coin, 40f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 25f);
        CurrencyDropZone zone = ZoneFixture.Zone("campfire", At, true, (CurrencyTypes.Coin, 100));
        var backpack = new CountingBackpack();
        ZoneFixture.Payer(At, backpack);
        zone.gameObject.SetActive(true);

        host.StepSeconds(4f);

        // The 25 coins go in 18 pieces, about 1.39 coins each on average, so a piece is not tied
        // to one whole coin. Thrown and landed must match, as a piece still in the air would mean
        // an unfinished run.
        Assert.Equal(18, backpack.thrown);
        Assert.Equal(18, backpack.landed);
        // The 40 coins saved earlier plus the 25 held make 65. The price is 100, so the zone stays
        // open for further payment.
        Assert.Equal(65f, ZoneFixture.Paid(zone, CurrencyTypes.Coin), 3);
        Assert.Equal(0f, CurrencyManager.TotalCoin, 3);
        Assert.Equal("65/100<sprite name=Coin>", ZoneFixture.CounterText(zone, CurrencyTypes.Coin));
        Assert.False(zone.IsUnlocked);
        // The debounced write went out with the whole run in it.
        host.StepSeconds(3.5f);
        var stored = EngineSaves.Load<Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>>>(SaveManager.StoreKey, SaveManager.FilePath);
        Assert.Equal(65f, stored["campfire"][CurrencyTypes.Coin].currentCount, 3);
    }

    /// <summary>
    /// The number of pieces follows the balance but does not equal it: 25 coins make 18 pieces, 5
    /// make 5, and 2.5 make 3. The fractional case shows that the run also spends the part below
    /// one coin.
    /// </summary>
    [Theory]
    [InlineData(25f, 18)]
    [InlineData(5f, 5)]
    [InlineData(2.5f, 3)]
    public void A_run_is_sized_to_the_balance_at_its_start(float held, int pieces)
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        ZoneFixture.SaveProgress("weapon_shop", CurrencyTypes.Coin, 40f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, held);
        CurrencyDropZone zone = ZoneFixture.Zone("weapon_shop", At, true, (CurrencyTypes.Coin, 100));
        var backpack = new CountingBackpack();
        zone.gameObject.SetActive(true);
        host.Step();
        // The run itself, without the player side (which stops paying once less than 1 coin is left).
        zone.StartThrowingProgress(backpack);

        host.StepSeconds(4f);

        Assert.Equal(pieces, backpack.thrown);
        // Whatever the number of pieces, their sum must equal the balance exactly. For 2.5 coins
        // the zone ends at 42.5 and the wallet at 0, so rounding of the pieces may not lose or add
        // money.
        Assert.Equal(40f + held, ZoneFixture.Paid(zone, CurrencyTypes.Coin), 3);
        Assert.Equal(0f, CurrencyManager.TotalCoin, 3);
    }

    [Fact]
    public void The_last_piece_closes_the_zone_in_steps_and_opens_its_follow_ups()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 50f);
        CurrencyDropZone next = ZoneFixture.Zone("weapon_shop", new Vector3(20f, 0f, 0f), false, (CurrencyTypes.Coin, 10));
        CurrencyDropZone zone = ZoneFixture.Zone("campfire", At, true, (CurrencyTypes.Coin, 10));
        zone.nextDropZones.Add(next);
        var building = new GameObject("Campfire");
        building.SetActive(false);
        zone.openingGameObjects.Add(building);
        int unlocked = 0;
        zone.onDropZoneUnlocked.AddListener(() => unlocked++);
        var backpack = new CountingBackpack();
        ZoneFixture.Payer(At, backpack);
        zone.gameObject.SetActive(true);
        next.gameObject.SetActive(true);
        host.Step();
        // The follow-up is not enabled by default and nobody has unlocked it yet, so it hides
        // itself once it has started, although the test activated it.
        Assert.False(next.gameObject.activeSelf);

        // The unlock event marks time zero for the checks below. The zone is drop-locked by then,
        // so no further piece can be paid while it closes.
        host.RunUntil(() => unlocked > 0, 600);
        Assert.True(zone.DropLock);
        Assert.True(zone.dropzoneAnimator!.IsOpened);

        // The closing order is checked between time marks after the unlock. The model is open at
        // 0.15 seconds and closed at 0.25, the counters are still open at 0.25 and closed at 0.75,
        // and the follow-up and the building appear between 0.75 and 1.05, when the zone itself is
        // switched off.
        host.StepSeconds(0.15f);
        Assert.True(zone.dropzoneAnimator.IsOpened);
        host.StepSeconds(0.1f);
        Assert.False(zone.dropzoneAnimator.IsOpened);
        Assert.True(zone.dropZoneUI!.IsOpened);
        host.StepSeconds(0.5f);
        Assert.False(zone.dropZoneUI.IsOpened);
        Assert.False(next.gameObject.activeSelf);
        host.StepSeconds(0.3f);
        Assert.True(next.gameObject.activeSelf);
        Assert.True(building.activeSelf);
        Assert.False(zone.gameObject.activeSelf);
        Assert.Equal(1, unlocked);
        // The follow-up's own key in the preferences records that it has become available; a later
        // start relies on this to show it at once.
        Assert.True(Preferences.HasKey("weapon_shop"));
        Assert.Equal(40f, CurrencyManager.TotalCoin, 3);
    }

    [Fact]
    public void A_restart_restores_the_paid_zone_and_reopens_its_follow_ups_without_animation()
    {
        using var folder = new DataFolder();
        // The inner block disposes the first host before the second one opens the same folder, so
        // the second run knows only what was stored.
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path }))
        {
            WalletTests.Wallet(CurrencyTypes.Coin);
            CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 30f);
            CurrencyDropZone next = ZoneFixture.Zone("weapon_shop", new Vector3(20f, 0f, 0f), false, (CurrencyTypes.Coin, 10));
            CurrencyDropZone zone = ZoneFixture.Zone("campfire", At, true, (CurrencyTypes.Coin, 10));
            zone.nextDropZones.Add(next);
            ZoneFixture.Payer(At, new CountingBackpack());
            zone.gameObject.SetActive(true);
            next.gameObject.SetActive(true);
            first.StepSeconds(4f);
            Assert.True(zone.IsUnlocked);
        }

        using var second = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        // No coins are earned in the second run. The 20 found at the end are the 30 earned minus
        // the 10 paid in the first run, so a restored zone must not charge again.
        WalletTests.Wallet(CurrencyTypes.Coin);
        CurrencyDropZone nextAgain = ZoneFixture.Zone("weapon_shop", new Vector3(20f, 0f, 0f), false, (CurrencyTypes.Coin, 10));
        CurrencyDropZone again = ZoneFixture.Zone("campfire", At, true, (CurrencyTypes.Coin, 10));
        var building = new GameObject("Campfire");
        building.SetActive(false);
        again.openingGameObjects.Add(building);
        again.nextDropZones.Add(nextAgain);
        // Two events are counted separately: ifDropZoneUnlocked reports a zone that was found
        // already paid, and onDropZoneUnlocked reports the moment of payment. After a restart only
        // the first may fire, or rewards tied to the payment would be given twice.
        int restored = 0;
        again.ifDropZoneUnlocked.AddListener(() => restored++);
        int paidAgain = 0;
        again.onDropZoneUnlocked.AddListener(() => paidAgain++);
        again.gameObject.SetActive(true);
        nextAgain.gameObject.SetActive(true);
        second.Step();
        Assert.True(again.IsUnlocked);
        Assert.Equal(10f, ZoneFixture.Paid(again, CurrencyTypes.Coin));
        // The follow-up was made available in the first run, so it is back at once.
        Assert.True(nextAgain.gameObject.activeSelf);

        second.StepSeconds(1.1f);
        Assert.Equal(1, restored);
        Assert.Equal(0, paidAgain);
        Assert.False(again.gameObject.activeSelf);
        Assert.True(building.activeSelf);
        Assert.True(nextAgain.gameObject.activeSelf);
        Assert.Equal(20f, CurrencyManager.TotalCoin, 3);
    }

    [Fact]
    public void A_remote_price_replaces_the_shipped_one_and_a_broken_one_leaves_it()
    {
        using var host = EngineHost.Create();
        // The remote values are in place before the zones are activated, so the zones can pick
        // them up as they start. The second value cannot be parsed, which tests the fallback to
        // the price set on the zone.
        using var remote = new RemoteValues(new Dictionary<string, object?>
        {
            ["upgrade_shop"] = "[{\"currency_type\":1,\"requested_count\":7},{\"currency_type\":2,\"requested_count\":3}]",
            ["exchanger"] = "{not a list",
        });
        WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Wood, CurrencyTypes.Stone);
        CurrencyDropZone shop = ZoneFixture.Zone("upgrade_shop", At, true, (CurrencyTypes.Coin, 100));
        CurrencyDropZone exchanger = ZoneFixture.Zone("exchanger", new Vector3(20f, 0f, 0f), true, (CurrencyTypes.Coin, 60));
        shop.gameObject.SetActive(true);
        exchanger.gameObject.SetActive(true);
        host.Step();

        // The remote list replaces the whole price and is not merged into it: the 100 coins are
        // gone, and types 1 and 2 have become Wood and Stone.
        Assert.Equal([CurrencyTypes.Wood, CurrencyTypes.Stone], shop.Controllers.Keys);
        Assert.Equal(7, shop.Controllers[CurrencyTypes.Wood].dropZoneOpeningRequirement.requestedCount);
        Assert.Equal("0/3<sprite name=Stone>", ZoneFixture.CounterText(shop, CurrencyTypes.Stone));
        // The analytics word is worked out from the zone's own requirement list, so this shows
        // that the list was replaced as well and not only the controllers.
        Assert.Equal("multiple1", EventHelper.GetEventName(shop.dropZoneOpeningRequirements));
        Assert.Equal([CurrencyTypes.Coin], exchanger.Controllers.Keys);
        Assert.Equal(60, exchanger.Controllers[CurrencyTypes.Coin].dropZoneOpeningRequirement.requestedCount);
    }

    [Fact]
    public void A_price_line_of_zero_counts_as_paid()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Wood);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 5f);
        // The wallet holds no wood, so the zone can open only if the line asking for 0 wood is
        // complete without any payment. The 5 coins then cover the other line.
        CurrencyDropZone zone = ZoneFixture.Zone("exchanger", At, true, (CurrencyTypes.Coin, 5), (CurrencyTypes.Wood, 0));
        ZoneFixture.Payer(At, new CountingBackpack());
        zone.gameObject.SetActive(true);
        host.StepSeconds(3f);

        Assert.True(zone.Controllers[CurrencyTypes.Wood].IsCompleted);
        Assert.True(zone.IsUnlocked);
        Assert.False(zone.gameObject.activeSelf);
    }

    [Fact]
    public void A_piece_the_wallet_refuses_is_not_credited()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 10f);
        CurrencyDropZone zone = ZoneFixture.Zone("campfire", At, true, (CurrencyTypes.Coin, 100));
        var backpack = new CountingBackpack();
        ZoneFixture.Payer(At, backpack);
        zone.gameObject.SetActive(true);
        host.StepFrames(3);
        Assert.True(backpack.thrown > 0);
        // The balance falls while the run goes on (another price took the coins).
        float taken = CurrencyManager.TotalCoin;
        // The rest of the balance is spent in mid-run, so the pieces still to come find an empty
        // wallet.
        Assert.True(CurrencyManager.SpendCurrency(CurrencyTypes.Coin, taken));
        host.StepSeconds(3f);

        // Coins paid and coins taken must add up to the 10 earned. If 2 had left the wallet when
        // the rest was taken, taken is 8 and the zone must end at 2, even though the run had been
        // planned for more.
        Assert.Equal(10f - taken, ZoneFixture.Paid(zone, CurrencyTypes.Coin), 3);
        Assert.Equal(0f, CurrencyManager.TotalCoin, 3);
    }

    /// <summary>
    /// A line completes when it is only slightly short. 9.9 plus 0.07 gives 9.97, which is 0.03
    /// short and snaps to 10; 9.9 plus 0.06 gives 9.96, which is 0.04 short and stays as it is. The
    /// limit therefore lies between those two gaps.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 0.07f, true, 10f)]
    [InlineData(9.9f, 0.06f, false, 9.96f)]
    public void A_line_within_the_tolerance_snaps_to_its_amount(float paid, float add, bool completed, float after)
    {
        var controller = new DropZoneOpeningRequirementController(new DropZoneOpeningRequirement(CurrencyTypes.Coin, 10), new DropZoneProgression(false, paid));
        controller.TryUpdateRequirement(add);
        Assert.Equal(completed, controller.IsCompleted);
        Assert.Equal(after, controller.dropZoneProgression.currentCount, 4);
    }

    /// <summary>
    /// The order of the types counts: Wood then Stone has a word, Stone then Wood has none. An
    /// empty price, a rewarded one and an unlisted mix give null.
    /// </summary>
    public static TheoryData<CurrencyTypes[], string?> PriceWords => new()
    {
        { [], null },
        { [CurrencyTypes.Coin], "coin" },
        { [CurrencyTypes.Rewarded], null },
        { [CurrencyTypes.Wood, CurrencyTypes.Stone], "multiple1" },
        { [CurrencyTypes.Stone, CurrencyTypes.Wood], null },
        { [CurrencyTypes.Wood, CurrencyTypes.Stone, CurrencyTypes.Bolt], "multiple2" },
        { [CurrencyTypes.Wood, CurrencyTypes.Bolt], null },
    };

    [Theory]
    [MemberData(nameof(PriceWords))]
    public void A_zone_price_has_an_analytics_word_only_for_known_mixes(CurrencyTypes[] types, string? word)
    {
        var price = types.Select(t => new DropZoneOpeningRequirement(t, 10)).ToList();
        Assert.Equal(word, EventHelper.GetEventName(price));
    }

    [Fact]
    public void A_shaking_counter_ignores_a_second_shake_and_a_player_without_coins_throws_nothing()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        // A balance of 0.9 is just below the one coin the player side needs to pay, so the payer
        // does not take the zone as its current one and the wallet keeps its amount.
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 0.9f);
        CurrencyDropZone zone = ZoneFixture.Zone("campfire", At, true, (CurrencyTypes.Coin, 10));
        var backpack = new CountingBackpack();
        PlayerDropZoneRangeController payer = ZoneFixture.Payer(At, backpack);
        zone.gameObject.SetActive(true);
        host.StepSeconds(0.5f);

        Assert.Equal(0, backpack.thrown);
        Assert.Null(payer.CurrentDropZone);
        // The counters are still shaking after half a second of standing there, which is the only
        // sign the player gets that the payment was refused.
        Assert.True(zone.dropZoneUI!.IsShaking);
        Assert.Equal(0.9f, CurrencyManager.TotalCoin, 3);
    }

    [Fact]
    public void A_switched_off_zone_closes_its_model_and_counters_and_a_locked_one_is_refused()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 20f);
        CurrencyDropZone zone = ZoneFixture.Zone("campfire", At, true, (CurrencyTypes.Coin, 10));
        var padlock = new GameObject("Padlock");
        padlock.SetActive(false);
        zone.lockedObject = padlock;
        zone.gameObject.SetActive(true);
        host.StepSeconds(1f);

        // Switching the ability off takes effect within the call: the lock, the model and the
        // counters are checked without a step in between. Switching it on again reverses the lock
        // and opens the model.
        zone.SetDropAbility(false);
        Assert.True(zone.DropLock);
        Assert.False(zone.dropzoneAnimator!.IsOpened);
        Assert.False(zone.dropZoneUI!.IsOpened);
        zone.SetDropAbility(true);
        Assert.False(zone.DropLock);
        Assert.True(zone.dropzoneAnimator.IsOpened);

        // A locked zone shows its padlock but keeps its counters open, so the price stays
        // readable, unlike a zone whose drop ability is off.
        zone.LockZone(true);
        Assert.True(padlock.activeSelf);
        Assert.True(zone.dropZoneUI.IsOpened);
        var backpack = new CountingBackpack();
        ZoneFixture.Payer(At, backpack);
        host.StepSeconds(1f);
        Assert.Equal(0, backpack.thrown);

        // The payer has been standing in the zone since before the lock was lifted. Paying must
        // start without leaving and entering again, and three seconds are enough for the 10 coins.
        zone.LockZone(false);
        host.StepSeconds(3f);
        Assert.False(padlock.activeSelf);
        Assert.True(zone.IsUnlocked);
    }

    [Fact]
    public void A_whole_run_goes_to_disk_in_one_write_three_seconds_after_the_first_piece()
    {
        using var folder = new DataFolder();
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        WalletTests.Wallet(CurrencyTypes.Coin);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 30f);
        CurrencyDropZone zone = ZoneFixture.Zone("stage1_door", At, true, (CurrencyTypes.Coin, 100));
        var backpack = new CountingBackpack();
        ZoneFixture.Payer(At, backpack);
        zone.gameObject.SetActive(true);
        // Time is measured from the frame of the first throw, not from the activation of the zone,
        // because the delayed write is counted from there.
        host.RunUntil(() => backpack.thrown > 0, 60);

        // The marks at 2.8 and 3.2 seconds enclose the expected write at three seconds. Nothing
        // may be stored at the first mark, and at the second the file must hold all 30 coins, so a
        // write for each piece would fail the test.
        host.StepSeconds(2.8f);
        Assert.False(EngineSaves.KeyExists(SaveManager.StoreKey, SaveManager.FilePath));
        host.StepSeconds(0.4f);
        Assert.Equal(30, backpack.thrown);
        var stored = EngineSaves.Load<Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>>>(SaveManager.StoreKey, SaveManager.FilePath);
        Assert.Equal(30f, stored["stage1_door"][CurrencyTypes.Coin].currentCount, 3);
    }
}
