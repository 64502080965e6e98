using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>A test's output in a road's own process: its standard output, which the test process reads back.</summary>
internal sealed class ConsoleOutput : ITestOutputHelper
{
    public void WriteLine(string message) => Console.Out.WriteLine(message);

    public void WriteLine(string format, params object[] args) => Console.Out.WriteLine(format, args);
}
