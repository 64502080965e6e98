/*
 * Checks that KorvathLogger puts the coloured game tag in front of a message, turns a non-string
 * such as 42 into text, and writes to the host log at the level of the method called.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.services.lib;

public sealed class KorvathLoggerTests
{
    [Fact]
    public void Messages_carry_the_game_tag_at_their_level()
    {
        using var host = EngineHost.Create();
        KorvathLogger.Log("loaded");
        KorvathLogger.LogWarning(42);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "<color=white><b>[KORVATH]</b></color> loaded");
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith("[KORVATH]</b></color> 42", StringComparison.Ordinal));
    }
}
