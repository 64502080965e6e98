/*
 * Checks that switching the log off silences both sinks and MessageLogged listeners, and that the
 * switch does not carry over from one host to the next.
 */
namespace Korvath.Engine.Tests.Platform;

/// <summary>The log's switch: off drops every line, whatever its level, before sinks and listeners.</summary>
public sealed class LogSwitchTests
{
    [Fact]
    public void Switched_off_the_log_drops_every_line_and_a_new_host_starts_with_it_on()
    {
        // The test logs errors on purpose, so the host must not treat them as failures.
        var host = EngineHost.Create(new EngineOptions { FailOnErrorLog = false });
        using (var capture = new LogCapture())
        {
            int heard = 0;
            Log.MessageLogged += _ => heard++;

            Log.Enabled = false;
            Log.Error("Test: dropped.");
            Log.Exception("Test: dropped too.", new InvalidOperationException("boom"));
            Assert.False(Log.IsEnabled(LogLevel.Error));
            Assert.Empty(capture.Entries);
            Assert.Equal(0, heard);

            Log.Enabled = true;
            Log.Warning("Test: written.");
            // Only the warning is present, so lines dropped earlier are not held back and
            // delivered later.
            Assert.Equal(["Test: written."], capture.Entries.Select(e => e.Message));
            Assert.Equal(1, heard);

            // Left off while the host is disposed, so the next host has to turn it on itself.
            Log.Enabled = false;
            host.Dispose();
        }

        using (EngineHost.Create())
        {
            Assert.True(Log.Enabled);
            Assert.True(Log.IsEnabled(LogLevel.Info));
        }
    }
}
