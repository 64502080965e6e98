using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.world;

public sealed class PickupSleepTests
{
    [Fact]
    public void Loot_left_lying_far_from_the_player_sleeps_and_wakes_to_be_collected_when_the_player_comes_back()
    {
        using var run = new Level1Run();
        Vector3 start = run.Player.transform.position;
        BreakableBuilding rock = EngineObject.FindObjectsByType<BreakableBuilding>()
            .Where(b => b.name == Level1Nature.RockName)
            .OrderByDescending(b => Vector3.Distance(b.transform.position, start))
            .First();
        // Out of the reach of the player's activator sphere, loot hop included.
        float reach = BaseTuning.Load().activatorRadiusMetres + rock.lootPopper!.popRadius + 1f;
        Assert.True(Vector3.Distance(rock.transform.position, start) > reach, $"no resource lies beyond {reach} m");
        // Stone: its first piece is not shown off (wood's is), so every piece lands.
        const CurrencyTypes Loot = CurrencyTypes.Stone;
        float before = CurrencyManager.Instance!.GetCurrentCurrencyAmount(Loot);

        // The rock's loot pops where nobody is: the pieces land, and a few seconds later they are switched off.
        rock.lootPopper!.Pop(new CurrencyGroup(Loot, 5f), 5);
        run.Host.StepSeconds(4f);
        List<WorldCurrency> pieces = [.. EngineObject.FindObjectsByType<WorldCurrency>(true).Where(p => p.CurrencyType == Loot && p.transform.parent == CurrencyManager.Instance.transform && p.Value > 0f && !p.name.Contains("Template"))];
        pieces = [.. pieces.Where(p => Vector3.Distance(p.transform.position, rock.transform.position) < rock.lootPopper.popRadius + 2f)];
        Assert.Equal(5, pieces.Count);
        Assert.All(pieces, p => Assert.False(p.gameObject.activeSelf, "a piece far from the player stayed awake"));
        Assert.All(pieces, p => Assert.True(p.CanTrack));
        Assert.Equal(before, CurrencyManager.Instance.GetCurrentCurrencyAmount(Loot));

        // The player walks up: they wake, the magnet takes them, every piece counts once.
        run.Player.Teleport(rock.transform.position + new Vector3(0f, 0f, -2f));
        run.Host.StepSeconds(4f);
        Assert.All(pieces, p => Assert.False(p.CanTrack, "a piece was left lying by the player"));
        // (Standing by the rock the player's blade also breaks it for more.)
        Assert.True(CurrencyManager.Instance.GetCurrentCurrencyAmount(Loot) >= before + 5f - 0.001f);
    }
}
