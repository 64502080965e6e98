using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.progression;

/// <summary>The whole game booted on a data folder of the test's choice, stepped to its first level.</summary>
internal sealed class TutorialLevel : IDisposable
{
    public TutorialLevel(string dataFolder, string? remoteValues = null)
    {
        Run = new BootRun(dataFolder, remoteValues);
        Run.BootToFirstFrame();
        Run.Host.StepFrames(5);
        Player = MiniGameManager.Instance!.playerRef!;
        Tutorial = KorvathTutorial.Current!;
        Tutorial.onStepStarted += step => Started.Add(step);
    }

    public BootRun Run { get; }

    public EngineHost Host => Run.Host;

    public Player Player { get; }

    public KorvathTutorial Tutorial { get; }

    public List<TutorialSteps> Started { get; } = [];

    public bool StepUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60f) + 1;
        return Host.RunUntil(done, frames);
    }

    /// <summary>Steps until <paramref name="step"/> has started (its start action ran).</summary>
    // From the second launch on a popup offer shows at start and the tutorial waits behind it: the player closes it.
    public void WaitForStep(TutorialSteps step, float maxSeconds = 10f) =>
        Assert.True(StepUntil(() =>
        {
            if (_Game.Scripts.Scripts_Korvath.IAP.IAPManager.OfferGroupPanel is { isOpened: true } popup)
                popup.Close();
            return Started.Contains(step);
        }, maxSeconds), "the step " + step + " did not start; started: " + string.Join(", ", Started));

    public void Dispose() => Run.Dispose();
}
