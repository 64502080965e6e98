/*
 * Follows the static isQuitting flag through two engine hosts in a row: false while running, true
 * one step after Quit, and false again in the next host.
 */
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace Korvath.Tests.framework.Utilities;

public sealed class ApplicationUtilsTests
{
    [Fact]
    public void The_quitting_flag_follows_the_quit_and_clears_for_the_next_run()
    {
        using (var host = EngineHost.Create(new EngineOptions { HookAssemblies = [typeof(ApplicationUtils).Assembly] }))
        {
            host.Step();
            Assert.False(ApplicationUtils.isQuitting);
            Application.Quit();
            host.Step();
            Assert.True(ApplicationUtils.isQuitting);
        }

        // Created after the first host is disposed, so a flag left set would show up here.
        using var next = EngineHost.Create();
        Assert.False(ApplicationUtils.isQuitting);
    }
}
