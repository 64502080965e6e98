/*
 * Compares the tags over the level's trees and rocks with the loaded tuning, then moves the player
 * to see them fade by distance. Texts and icons are checked for all resources first, and the
 * fading for one near rock and the resource farthest from it.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.content;

/// <summary>The tag over every tree and rock that tells what a full break of it gives.</summary>
public sealed class Level1LootTagTests
{
    [Fact]
    public void Every_resource_shows_its_full_break_loot_with_its_currency_icon_over_it_while_the_camera_is_near()
    {
        using var run = new Level1Run();
        NatureTuning tuning = BaseTuning.Load().nature;
        CurrencyManager wallet = CurrencyManager.Instance!;
        BreakableBuilding[] resources = [.. EngineObject.FindObjectsByType<BreakableBuilding>().Where(b => b.name is Level1Nature.TreeName or Level1Nature.RockName)];
        // The exact count catches missing or extra resources, and keeps the loop below from
        // passing on an empty array.
        Assert.Equal(tuning.trees.Count + tuning.rocks.Count, resources.Length);
        foreach (BreakableBuilding resource in resources)
        {
            bool tree = resource.name == Level1Nature.TreeName;
            CurrencyUIGroup amount = Assert.Single(resource.currencyBar!.currencyUiGroups);
            // Formatted with the invariant culture so that a decimal separator does not depend on
            // the machine running the test.
            Assert.Equal((tree ? tuning.treeLoot : tuning.rockLoot).ToString(System.Globalization.CultureInfo.InvariantCulture), amount.text!.text);
            Assert.Same(wallet.GetItem(tree ? CurrencyTypes.Wood : CurrencyTypes.Stone)!.icon, amount.icon!.sprite);
            Assert.True(amount.icon.gameObject.activeSelf);
        }

        // The player walks up to a rock: its tag stands over it on the screen; a far one's is faded out.
        BreakableBuilding rock = resources.First(b => b.name == Level1Nature.RockName);
        // Two units away counts as near; the two seconds that follow let the fade reach exactly 1
        // or 0.
        run.Player.Teleport(rock.transform.position + new Vector3(0f, 0f, -2f));
        run.Host.StepSeconds(2f);
        var follower = rock.currencyBar!.GetComponent<ZoneCounterFollower>()!;
        Assert.Equal(1f, follower.GetComponent<CanvasGroup>()!.alpha);
        // The farthest resource from the rock is the surest to be out of range of the player
        // standing there.
        BreakableBuilding far = resources.OrderByDescending(b => Vector3.Distance(b.transform.position, rock.transform.position)).First();
        Assert.Equal(0f, far.currencyBar!.GetComponent<CanvasGroup>()!.alpha);
    }
}
