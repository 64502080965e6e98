using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>The road's first part from a fresh save: the tutorial, the first zones, the two early restarts.</summary>
public sealed class TutorialRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void A_fresh_save_walks_the_tutorial_to_its_end_and_restarts_mid_payment_and_anywhere_come_back_where_they_were() => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            // Up to the end of the tutorial: the first zones, the first stage, both early restarts.
            StopWhen = bot => bot.TutorialCompleted && !bot.Step.StartsWith("tutorial ", StringComparison.Ordinal),
            MaxFrames = 40_000,
        });

        Assert.True(result.Stopped, result.Summary);
        Assert.True(result.TutorialCompleted);
        // Every step of the default order, in its order, through the player's own walking, paying and tapping.
        Assert.Equal(
        [
            "PickWrap", "ChopFirstTrees", "MakeFirstUpgrades", "PickPistol", "UnlockCampFire", "UnlockWeaponShop", "UpgradeFirstWeapon",
            "UnlockStage1Door", "UnlockMeleeWeaponShop", "UpgradeFirstMeleeWeapon", "UnlockExchanger", "CloseExchanger", "UnlockPolygon", "OpenPolygon",
        ], result.TutorialSteps);
        Assert.Contains("tutorial UnlockCampFire", result.Road);
        Assert.Contains("beat Gunner", result.Road);
        Assert.Contains("pay stage1_door", result.Road);
        PlaythroughRestart midPayment = Assert.Single(result.Restarts, r => r.Kind == "mid-payment");
        Assert.Null(midPayment.Fault);
        // Paying a zone: one the road chose, or one the tutorial asks for.
        Assert.Matches("^(pay |tutorial Unlock)", midPayment.Step);
        PlaythroughRestart anywhere = Assert.Single(result.Restarts, r => r.Kind == "anywhere");
        Assert.Null(anywhere.Fault);
    });
}
