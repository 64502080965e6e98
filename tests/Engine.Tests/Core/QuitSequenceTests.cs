using Korvath.Engine;

namespace Korvath.Engine.Tests.Core;

/// <summary>
/// Leaving the game goes through focus loss and pause before the quit callbacks, once each, so whatever saves on
/// focus loss (the SDK's request queue and session) is written however the game is closed.
/// </summary>
public sealed class QuitSequenceTests
{
    private sealed class PlatformProbe : Behaviour
    {
        public static readonly List<string> Journal = [];

        protected internal override void OnApplicationFocus(bool focused) => Journal.Add($"focus:{focused}");

        protected internal override void OnApplicationPause(bool paused) => Journal.Add($"pause:{paused}");

        protected internal override void OnApplicationQuit() => Journal.Add($"quit:focused={Application.isFocused}");

        protected internal override void OnDestroy() => Journal.Add("destroy");
    }

    public enum Before
    {
        /// <summary>Focused and running when the quit comes.</summary>
        Nothing,

        /// <summary>The window lost focus in an earlier frame.</summary>
        FocusLost,

        /// <summary>The window was minimised in an earlier frame.</summary>
        Minimised,

        /// <summary>The window lost focus and then got it back.</summary>
        FocusLostAndRegained,

        /// <summary>The focus loss is queued in the very frame that quits.</summary>
        FocusLostInTheClosingFrame,
    }

    public enum Exit
    {
        /// <summary><see cref="Application.Quit"/> (the window's close button goes the same way), then a frame.</summary>
        QuitCall,

        /// <summary>The host is disposed without a quit request.</summary>
        Dispose,
    }

    public static TheoryData<Before, Exit, string[]> Cases
    {
        get
        {
            var data = new TheoryData<Before, Exit, string[]>();
            foreach (var exit in new[] { Exit.QuitCall, Exit.Dispose })
            {
                data.Add(Before.Nothing, exit, ["focus:False", "pause:True", "quit:focused=False", "destroy"]);
                data.Add(Before.FocusLost, exit, ["focus:False", "pause:True", "quit:focused=False", "destroy"]);
                data.Add(Before.Minimised, exit, ["pause:True", "focus:False", "quit:focused=False", "destroy"]);
                data.Add(Before.FocusLostAndRegained, exit, ["focus:False", "focus:True", "focus:False", "pause:True", "quit:focused=False", "destroy"]);
                data.Add(Before.FocusLostInTheClosingFrame, exit, ["focus:False", "pause:True", "quit:focused=False", "destroy"]);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quitting_loses_focus_and_pauses_first_once_each(Before before, Exit exit, string[] expected)
    {
        PlatformProbe.Journal.Clear();
        var host = EngineHost.Create();
        try
        {
            new GameObject("probe").AddComponent<PlatformProbe>();
            host.Step();
            switch (before)
            {
                case Before.FocusLost:
                    host.SetFocus(false);
                    host.Step();
                    break;
                case Before.Minimised:
                    host.SetPaused(true);
                    host.Step();
                    break;
                case Before.FocusLostAndRegained:
                    host.SetFocus(false);
                    host.Step();
                    host.SetFocus(true);
                    host.Step();
                    break;
                case Before.FocusLostInTheClosingFrame:
                    host.SetFocus(false);
                    break;
            }

            if (exit == Exit.QuitCall)
            {
                Application.Quit();
                host.Step();
                Assert.True(host.QuitRequested);
            }
        }
        finally
        {
            host.Dispose();
        }

        Assert.Equal(expected, PlatformProbe.Journal);
    }

    [Fact]
    public void The_quitting_event_follows_the_focus_loss()
    {
        PlatformProbe.Journal.Clear();
        using (var host = EngineHost.Create())
        {
            new GameObject("probe").AddComponent<PlatformProbe>();
            Application.quitting += () => PlatformProbe.Journal.Add("quitting");
            host.Step();
        }

        Assert.Equal(["focus:False", "pause:True", "quit:focused=False", "quitting", "destroy"], PlatformProbe.Journal);
    }
}
