using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// Runs a test's body in a process of its own. The engine keeps its state in statics (one host per process at a
/// time, by design), so two roads can only play side by side in two processes. In the test process
/// <see cref="Run"/> starts <c>dotnet exec</c> on this same assembly (the same build and configuration) with
/// <c>road &lt;class&gt; &lt;method&gt; [arguments]</c>; <see cref="Program.Main"/> there makes the test class
/// with an output that writes to the console and calls the method again, which then runs its body in that process.
/// The child's output goes to the test's output and its failure comes back as the test's failure.
/// </summary>
public static class RoadProcess
{
    /// <summary>The first word of a child's command line.</summary>
    public const string Verb = "--road";

    /// <summary>How long a road may take before its process is killed, unless the test says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(15);

    /// <summary>This process was started to run one test's body (by <see cref="Program.Main"/>).</summary>
    public static bool InChild { get; internal set; }

    /// <summary>
    /// In the test process: runs the calling test method (<paramref name="test"/> of the class that declares
    /// <paramref name="body"/>) in a child process with <paramref name="arguments"/> and waits for it. In the
    /// child: runs <paramref name="body"/>.
    /// </summary>
    /// <param name="arguments">The test method's own arguments (a theory's row), passed on to the child as JSON.</param>
    public static void Run(ITestOutputHelper output, Action body, object?[]? arguments = null, TimeSpan? timeout = null, [CallerMemberName] string test = "")
    {
        if (InChild)
        {
            body();
            return;
        }
        Start(output, TestClass(body), test, arguments ?? [], timeout: timeout).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Starts <paramref name="method"/> of <paramref name="testClass"/> in a child process; the task ends when
    /// the child does, and fails with the child's failure (or its timeout). Several can run side by side;
    /// <paramref name="label"/> tells their output apart.
    /// </summary>
    public static async Task Start(ITestOutputHelper output, Type testClass, string method, object?[] arguments, string? label = null, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(RoadProcess).Assembly.Location);
        start.ArgumentList.Add(Verb);
        start.ArgumentList.Add(testClass.FullName!);
        start.ArgumentList.Add(method);
        foreach (object? argument in arguments)
            start.ArgumentList.Add(JsonSerializer.Serialize(argument));

        string name = label is null ? method : method + " (" + label + ")";
        var lines = new List<string>();
        var errors = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (lines)
                    lines.Add(e.Data);
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (lines)
            {
                lines.Add(e.Data);
                errors.AppendLine(e.Data);
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        TimeSpan limit = timeout ?? DefaultTimeout;
        bool timedOut = false;
        using (var cancel = new CancellationTokenSource(limit))
        {
            try
            {
                await child.WaitForExitAsync(cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                timedOut = true;
                child.Kill(entireProcessTree: true);
            }
        }
        // The last lines of both streams are read once the process is gone.
        await child.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);

        lock (lines)
        {
            output.WriteLine($"--- {name}: its own process, {clock.Elapsed.TotalSeconds:0.0} s, " + (timedOut ? "killed after " + limit : "exit code " + child.ExitCode));
            foreach (string line in lines)
                output.WriteLine(line);
        }
        if (timedOut)
            throw new XunitException($"{name} ran past {limit.TotalMinutes:0} minutes in its own process and was killed; its last lines are in the test output.");
        if (child.ExitCode != 0)
        {
            string failure;
            lock (lines)
                failure = errors.ToString().TrimEnd();
            throw new XunitException(failure.Length > 0 ? failure : $"{name} ended with exit code {child.ExitCode} in its own process.");
        }
    }

    /// <summary>The test class a body was written in (a lambda's code sits in a class the compiler nests in it).</summary>
    private static Type TestClass(Delegate body)
    {
        Type type = body.Method.DeclaringType ?? throw new ArgumentException("The body belongs to no class.", nameof(body));
        while (type.IsNested && type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            type = type.DeclaringType!;
        return type;
    }

    /// <summary>The dotnet host this test run uses (the CLI names it for its children), else the one on the path.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
