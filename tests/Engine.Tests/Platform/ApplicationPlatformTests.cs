/*
 * Tests the platform side of Application: opening URLs, reachability, system language, log
 * forwarding, and the clipboard next to it. The constructor installs a headless shell that records
 * opened URLs, while a LogCapture counts warnings. Application, Log, Time and Clipboard are
 * static, so a test changes state that outlives it, and Dispose puts the platform and clock back
 * after each one.
 */
using System.Globalization;

namespace Korvath.Engine.Tests.Platform;

public sealed class ApplicationPlatformTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessShell _shell = new();

    public ApplicationPlatformTests() => Application.Shell = _shell;

    public void Dispose()
    {
        _log.Dispose();
        Application.ResetPlatformForHost();
        Time.Reset(0.02f);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/terms", true)]
    [InlineData("mailto:support@example.com?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("http://", false)]
    public void OpenURL_passes_only_http_https_and_mailto_to_the_shell(string url, bool opened)
    {
        Application.OpenURL(url);
        // Exactly one of the two counts is 1: an accepted URL reaches the shell without a warning,
        // and a refused one leaves a warning and never gets there. The upper-case HTTPS row shows
        // that the scheme is matched without regard to case.
        Assert.Equal(opened ? 1 : 0, _shell.OpenedUrls.Count);
        Assert.Equal(opened ? 0 : 1, _log.Count(LogLevel.Warning));
    }

    private sealed class CountingProbe : IReachabilityProbe
    {
        public int Calls;
        public NetworkReachability Answer = NetworkReachability.ReachableViaLocalAreaNetwork;

        public NetworkReachability Probe()
        {
            // Atomic, so the count stays right when the probe runs on a thread other than the
            // test's.
            Interlocked.Increment(ref Calls);
            return Answer;
        }
    }

    [Fact]
    public void Reachability_is_probed_at_most_once_a_second_of_real_time()
    {
        var probe = new CountingProbe();
        Application.ReachabilityProbe = probe;
        Time.RealtimeSinceStartupAsDouble = 10.0;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        // The probe's answer changes now, but the read at 10.5 is only half a second after the
        // first and must still give the old one, with Calls staying at 1.
        probe.Answer = NetworkReachability.NotReachable;
        Time.RealtimeSinceStartupAsDouble = 10.5;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Assert.True(Application.WaitForReachabilityCheck());
        Assert.Equal(1, probe.Calls);

        // Exactly one second after the first probe, which is already enough for a new one. The
        // value of this read is discarded because the check may still be running; only after the
        // wait are the second call and the new answer asserted.
        Time.RealtimeSinceStartupAsDouble = 11.0;
        _ = Application.internetReachability;
        Assert.True(Application.WaitForReachabilityCheck());
        Assert.Equal(2, probe.Calls);
        // The clock still stands at 11.0, so this read takes the stored answer and Calls stays at
        // 2.
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Assert.True(Application.WaitForReachabilityCheck());
        Assert.Equal(2, probe.Calls);
    }

    private sealed class ThrowingProbe : IReachabilityProbe
    {
        public NetworkReachability Probe() => throw new InvalidOperationException("no network stack");
    }

    [Fact]
    public void A_failing_probe_reads_as_not_reachable()
    {
        // The exception must not reach the game code that reads the property; it turns into
        // NotReachable.
        Application.ReachabilityProbe = new ThrowingProbe();
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
    }

    /// <summary>
    /// Chinese is the case where the region decides: zh-CN gives simplified and zh-TW traditional.
    /// For the other named cultures the rows expect the plain language, so pt-BR is simply
    /// Portuguese.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void System_language_comes_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, Application.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void logMessageReceived_forwards_engine_log_lines_with_their_kind()
    {
        var received = new List<(string Condition, string Stack, LogType Type)>();
        // Kept in a variable so that the same delegate can be removed below.
        Application.LogCallback handler = (c, s, t) => received.Add((c, s, t));
        Application.logMessageReceived += handler;
        Log.Info("Test: hello");
        Log.Warning("Test: careful");
        Log.Error("Test: broken");
        // The exception is really thrown and caught, because one that is only constructed has no
        // stack trace and the last assertion needs one.
        Exception thrown;
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        Log.Exception("Test: failed.", thrown);
        Application.logMessageReceived -= handler;
        Log.Info("Test: after");

        // Four lines rather than five: the one logged after unsubscribing must not arrive.
        Assert.Equal(4, received.Count);
        Assert.Equal(("Test: hello", "", LogType.Log), received[0]);
        Assert.Equal(LogType.Warning, received[1].Type);
        Assert.Equal(LogType.Error, received[2].Type);
        Assert.Equal(LogType.Exception, received[3].Type);
        Assert.Contains("boom", received[3].Condition, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(received[3].Stack));
    }

    [Fact]
    public void logMessageReceived_survives_a_log_reset()
    {
        int count = 0;
        // The different weights tell the handlers apart: 11 means each ran once, 10 would mean the
        // first was lost in the reset, and 12 that it ran twice.
        Application.LogCallback first = (_, _, _) => count++;
        Application.LogCallback second = (_, _, _) => count += 10;
        Application.logMessageReceived += first;
        Log.ResetForHost();
        Application.logMessageReceived += second;
        Log.Info("Test: once");
        Assert.Equal(11, count);
        Application.logMessageReceived -= first;
        Application.logMessageReceived -= second;
    }

    [Fact]
    public void Clipboard_text_goes_through_the_backend()
    {
        Clipboard.Text = "promo-42";
        Assert.Equal("promo-42", Clipboard.Text);
        // The setter accepts null, but the getter must not hand null back.
        Clipboard.Text = null!;
        Assert.Equal("", Clipboard.Text);
        Clipboard.ResetForHost();
    }
}
