using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.world;

public sealed class ShowcaseInLevelTests
{
    [Fact]
    public void The_first_wood_from_a_tree_curves_to_the_showcase_in_a_second_and_its_value_reaches_the_wallet()
    {
        using var run = new Level1Run();
        Assert.NotNull(TweenManager.Instance);
        Assert.False(Preferences.HasKey(nameof(CurrencyTypes.Wood)));
        CurrencyManager wallet = CurrencyManager.Instance!;
        CurrencyShowCaseHandler showcase = wallet.currencyShowCaseHandler!;
        float before = wallet.GetCurrentCurrencyAmount(CurrencyTypes.Wood);
        Vector3 start = run.Player.transform.position;
        BreakableBuilding tree = EngineObject.FindObjectsByType<BreakableBuilding>()
            .Where(b => b.name == Level1Nature.TreeName)
            .OrderBy(b => Vector3.Distance(b.transform.position, start))
            .First();

        // The tree's loot pops by the player (as its blade's blows pop it): the first wood piece that lands is shown off.
        run.Player.Teleport(tree.transform.position + new Vector3(0f, 0f, -1.6f));
        run.Host.StepSeconds(0.5f);
        tree.lootPopper!.Pop(new _Game.Scripts.Scripts_Korvath.Exchange.CurrencyGroup(CurrencyTypes.Wood, 3f), 3);
        Transform anchor = showcase.showcaseTransform!;
        Assert.True(run.Host.RunUntil(() => anchor.childCount > 0, 5 * 60), "no wood piece reached the showcase");
        Assert.Equal(1, Preferences.GetInt(nameof(CurrencyTypes.Wood)));
        WorldCurrency piece = anchor.GetChild(0).GetComponent<WorldCurrency>()!;
        Vector3 from = piece.transform.localPosition;
        Assert.True(from.Length() > 1f);

        // Half way it is on its way, a second after it set off it stands on the showcase point.
        run.Host.StepSeconds(0.5f);
        float halfWay = piece.transform.localPosition.Length();
        Assert.InRange(halfWay, 0.01f, from.Length() - 0.01f);
        run.Host.StepSeconds(0.55f);
        Assert.Equal(Vector3.Zero, piece.transform.localPosition);

        // 0.3 s later its item's value flies to the HUD bar, which credits it.
        float item = wallet.GetItem(CurrencyTypes.Wood)!.value;
        Assert.True(run.Host.RunUntil(() => wallet.GetCurrentCurrencyAmount(CurrencyTypes.Wood) >= before + item - 0.01f, 6 * 60),
            "the showcased wood never reached the wallet");
    }
}
