/*
 * Builds breakable objects by hand and follows damage through their phases, dropped loot and
 * growing back, then does the same for the boss chest, whose part is also noted in Preferences.
 * Breakable assembles the object, while PickupFixture supplies the wallet and the popper that
 * throws the pieces. The tests hit through healthController and then step the host, because
 * phases, pieces and regrowth play out over time.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.game.world;

namespace Korvath.Tests.game.world.stages;

public sealed class BreakableTests
{
    internal static T Breakable<T>(PickupFixture pickups, int phases, int health, int loot, CurrencyTypes type = CurrencyTypes.Wood, float regrow = 5f)
        where T : BreakableBuilding, new()
    {
        var go = new GameObject("Breakable");
        // Kept inactive until every field is set, so the components wake on a complete object.
        go.SetActive(false);
        var list = new List<BuildingPhase>();
        var phaseParent = new GameObject("Phases");
        phaseParent.transform.SetParent(go.transform, false);
        for (int i = 0; i < phases; i++)
        {
            var phase = new GameObject("Phase" + i);
            phase.transform.SetParent(phaseParent.transform, false);
            // Only the first phase is shown at the start; breaking switches from one phase object
            // to the next.
            phase.SetActive(i == 0);
            list.Add(new BuildingPhase { parent = phase });
        }
        var hp = go.AddComponent<BreakableHealthController>();
        hp.health = health;
        var breakable = go.AddComponent<T>();
        breakable.phases = list;
        breakable.phaseParent = phaseParent.transform;
        breakable.healthController = hp;
        breakable.lootPopper = pickups.Popper;
        // The wallet's own item is preferred, so that collected pieces count in the amounts the
        // tests read. A type the wallet does not hold gets a new item worth 1.
        breakable.breakableBuildingItem = new BreakableBuildingItem
        {
            resettingDuration = regrow,
            currencyItem = pickups.Wallet.GetItem(type) ?? new CurrencyItem { currencyType = type, value = 1f },
        };
        breakable.SetLootCount(loot);
        go.SetActive(true);
        return breakable;
    }

    [Fact]
    public void Three_phases_of_a_hundred_drop_two_then_three_pieces_and_grow_back()
    {
        using var host = EngineHost.Create();
        PickupFixture pickups = PickupFixture.Build();
        BreakableBuilding crate = Breakable<BreakableBuilding>(pickups, 3, 100, 5, regrow: 5f);
        host.Step();
        // Three phases have two changes between them, so the 5 pieces split into two shares, 2 and
        // then 3.
        Assert.Equal([2f, 3f], crate.LootContainersPerPhase.Select(g => g.value));

        // 70 of 100 health is still the first phase. The next hit brings it to 50, which opens the
        // second phase, and the last one to 0.
        crate.healthController!.GetDamage(30);
        host.StepSeconds(0.5f);
        Assert.Equal(0, crate.CurrentPhaseIndex);
        Assert.Empty(pickups.Pieces());

        crate.healthController.GetDamage(20);
        host.StepSeconds(1f);
        Assert.Equal(1, crate.CurrentPhaseIndex);
        Assert.Equal(2, pickups.Pieces().Count);
        // The magnet draws the pieces into the wallet and stays in place, so the three pieces of
        // the next break are collected as well.
        pickups.Magnet(Vector3.Zero);
        host.StepSeconds(3f);
        Assert.Equal(2f, pickups.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Wood), 3);
        Assert.True(crate.phases[1].parent!.activeSelf);
        Assert.False(crate.phases[0].parent!.activeSelf);

        crate.healthController.GetDamage(50);
        host.StepSeconds(3f);
        Assert.Equal(2, crate.CurrentPhaseIndex);
        Assert.Equal(5f, pickups.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Wood), 3);
        Assert.True(crate.IsResetting);
        // While it grows back it cannot be picked as a target.
        Assert.False(crate.CanBeLocked);

        // Together with the 3 s above this makes 5.5 s since the last hit, just past the regrow
        // time of 5 s.
        host.StepSeconds(2.5f);
        Assert.False(crate.IsResetting);
        Assert.Equal(0, crate.CurrentPhaseIndex);
        Assert.Equal(100, crate.healthController.health);
        Assert.True(crate.CanBeLocked);
        // The index and health are checked first; the phase objects get another second to finish
        // growing back.
        host.StepSeconds(1f);
        Assert.True(crate.phases[0].parent!.activeSelf);
        Assert.False(crate.phases[2].parent!.activeSelf);
    }

    [Fact]
    public void One_strong_hit_passes_every_phase_and_drops_both_shares()
    {
        using var host = EngineHost.Create();
        PickupFixture pickups = PickupFixture.Build();
        BreakableBuilding crate = Breakable<BreakableBuilding>(pickups, 3, 100, 5);
        host.Step();
        // A single hit of 100 crosses both the 50 and the 0 mark, so both shares drop: 2 + 3 = 5
        // pieces. With no magnet they stay on the ground to be counted.
        crate.healthController!.GetDamage(100);
        host.StepSeconds(1f);
        Assert.Equal(2, crate.CurrentPhaseIndex);
        Assert.Equal(5, pickups.Pieces().Count);
    }

    [Fact]
    public void A_single_phase_breakable_takes_hits_and_breaks_without_dropping_or_failing()
    {
        using var host = EngineHost.Create();
        PickupFixture pickups = PickupFixture.Build();
        BreakableBuilding rock = Breakable<BreakableBuilding>(pickups, 1, 100, 5);
        host.Step();
        // Loot is tied to the change from one phase to the next. A single phase has no such
        // change, so the 5 pieces asked for are never shared out.
        Assert.Empty(rock.LootContainersPerPhase);
        rock.healthController!.GetDamage(40);
        rock.healthController.GetDamage(60);
        host.StepSeconds(1f);
        // There is no further phase to move to, so the index stays 0 and only IsResetting tells
        // that the rock is broken.
        Assert.Equal(0, rock.CurrentPhaseIndex);
        Assert.True(rock.IsResetting);
        Assert.Empty(pickups.Pieces());
    }

    [Fact]
    public void The_boss_chest_credits_its_part_once_when_the_player_dies_before_breaking_it()
    {
        using var host = EngineHost.Create();
        PickupFixture pickups = PickupFixture.Build();
        BreakableChestBuilding chest = Breakable<BreakableChestBuilding>(pickups, 2, 30, 1, CurrencyTypes.Engine);
        host.Step();
        chest.OnSpawn();
        // Spawning notes the part owed to the player under this key, so it can still be credited
        // if the chest is never broken.
        Assert.True(Preferences.HasKey("Engine+c"));

        chest.HandleForceQuit();
        // The first call credits 1 and removes the key; the second finds nothing owed, so the
        // amount stays at 1.
        chest.HandleForceQuit();
        Assert.Equal(1f, pickups.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
        Assert.False(Preferences.HasKey("Engine+c"));
    }

    [Fact]
    public void A_boss_chest_broken_first_leaves_nothing_to_credit_and_never_grows_back()
    {
        using var host = EngineHost.Create();
        PickupFixture pickups = PickupFixture.Build();
        BreakableChestBuilding chest = Breakable<BreakableChestBuilding>(pickups, 2, 30, 1, CurrencyTypes.Engine, regrow: 1f);
        host.Step();
        chest.OnSpawn();
        // Two phases have one change between them, which carries the whole loot of 1.
        Assert.Equal([1f], chest.LootContainersPerPhase.Select(g => g.value));
        chest.healthController!.GetDamage(30);
        // Three times the regrow time of 1 s, so a chest that could grow back would have done so
        // by the check below.
        host.StepSeconds(3f);
        Assert.False(Preferences.HasKey("Engine+c"));
        Assert.True(chest.IsResetting);
        chest.HandleForceQuit();
        // The part lies on the ground as a piece that nobody has collected. Crediting it here as
        // well would pay the player twice.
        Assert.Equal(0f, pickups.Wallet.GetCurrentCurrencyAmount(CurrencyTypes.Engine));
        Assert.Single(pickups.Pieces());
    }
}
