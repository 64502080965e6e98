/*
 * Checks RoadProcess from the parent's side by starting helper methods of this same class in a
 * child process. Start passes the helper's name and JSON arguments on the command line;
 * Program.Main there finds it by reflection and calls it. The helpers carry no Fact attribute, so
 * the runner does not run them as tests. Renaming one is fine through nameof, but its parameters
 * must match the arguments given in number and type.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// The road's own process: a body runs there with the test's arguments, its output comes back into the test's,
/// its failure is the test's failure, and a body that hangs is killed at its time.
/// </summary>
public sealed class RoadProcessTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_body_runs_in_a_process_of_its_own_with_the_arguments_and_its_output_comes_back()
    {
        var seen = new RecordingOutput(output);
        await RoadProcess.Start(seen, typeof(RoadProcessTests), nameof(Echo), ["a \"quoted\" word\twith a tab", null, 7, -27.2f]);

        Assert.Contains("echo: a \"quoted\" word\twith a tab | null | 7 | -27.2", seen.Lines);
        Assert.Contains("in the road's process: True", seen.Lines);
        // The child prints its own id, so finding this process's id would mean the body ran here.
        Assert.DoesNotContain($"process {Environment.ProcessId}", seen.Lines);
    }

    [Fact]
    public async Task A_failure_in_the_road_process_fails_the_test_with_its_message()
    {
        var seen = new RecordingOutput(output);
        // Main unwraps the reflection exception and writes its message to standard error, which
        // Start rethrows as the XunitException's message.
        XunitException failure = await Assert.ThrowsAnyAsync<XunitException>(() => RoadProcess.Start(seen, typeof(RoadProcessTests), nameof(Fail), ["the campfire"]));

        Assert.Contains("stuck at the campfire", failure.Message, StringComparison.Ordinal);
        Assert.Contains("written before the failure", seen.Lines);
    }

    [Fact]
    public async Task A_body_that_runs_past_its_time_is_killed_and_fails_the_test()
    {
        XunitException failure = await Assert.ThrowsAnyAsync<XunitException>(
            () => RoadProcess.Start(output, typeof(RoadProcessTests), nameof(Hang), [], timeout: TimeSpan.FromSeconds(2)));

        Assert.Contains("was killed", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The child calls this same method again; InChild is then true, so Run executes the lambda
    /// instead of starting another process.
    /// </summary>
    [Fact]
    public void A_test_that_runs_its_body_through_the_road_process_passes_when_the_body_does() =>
        RoadProcess.Run(output, () => Assert.True(RoadProcess.InChild, "the body ran in the test process"));

    internal void Echo(string text, string? nothing, int number, float fraction)
    {
        output.WriteLine($"echo: {text} | {nothing ?? "null"} | {number} | {fraction}");
        output.WriteLine($"in the road's process: {RoadProcess.InChild}");
        output.WriteLine($"process {Environment.ProcessId}");
    }

    internal void Fail(string step)
    {
        output.WriteLine("written before the failure");
        Assert.Fail("stuck at " + step);
    }

    /// <summary>
    /// Being static, it runs without Main making an instance.
    /// </summary>
    internal static void Hang() => Thread.Sleep(Timeout.Infinite);

    /// <summary>Keeps what is written as well as passing it on.</summary>
    private sealed class RecordingOutput(ITestOutputHelper inner) : ITestOutputHelper
    {
        public List<string> Lines { get; } = [];

        public void WriteLine(string message)
        {
            Lines.Add(message);
            inner.WriteLine(message);
        }

        /// <summary>
        /// Goes through the other overload, so each line is recorded once, already formatted.
        /// </summary>
        public void WriteLine(string format, params object[] args) => WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    }
}
