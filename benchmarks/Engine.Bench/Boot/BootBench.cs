using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvath.Engine.Bench.Boot;

/// <summary>
/// Boot against its floor, in fresh processes under the current display (`xvfb-run -a` on a machine without one).
/// The floor does not depend on the game's code: a bare Raylib window (<see cref="BareWindow"/>: open and first frame
/// presented) plus the game time the boot is built to take, <see cref="DesignedBootFrames"/> frames at 60 fps (its
/// 0.2 s settle and 0.25 s fade, the SDK's adapters started a frame apart, the scene loads). Two starts are timed
/// against it, each from its "Boot: first playable frame N ms after start" line in a normal, real-time run (stopped
/// once the line is out): a first start, on an empty data folder as after an install or a full reset (each one its
/// own new folder), and a later start, on a folder an earlier start left (its compiled-code profile, its saves).
/// Targets: first start 1.15 of the floor, later start 1.05. A bare window, a first start and a later start take
/// turns, so a change in the machine's load touches all three alike; each turn gives a ratio and the figures are
/// their medians. An unattended run (fixed 1/60 s steps) checks the boot's length in frames against the designed one.
/// `boot [--app PATH] [--runs N]`: PATH is the built Korvath.App (default: the Release build in this repository, else
/// the Debug one). Without a display it says so and skips; `--quick` runs each process once.
/// </summary>
public sealed partial class BootBench : IBenchCase
{
    private const double FrameMs = 1000.0 / 60.0;

    /// <summary>The frames the boot is built to take from its first frame to the first playable one.</summary>
    public const int DesignedBootFrames = 40;

    private const double FirstTarget = 1.15;
    private const double LaterTarget = 1.05;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public string Name => "boot";

    public void Run(BenchRun run)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("boot: no display; run it under `xvfb-run -a` (skipped)");
            return;
        }
        string? app = null;
        int runs = run.Quick ? 1 : 5;
        for (int i = 0; i < run.Args.Count - 1; i++)
        {
            if (run.Args[i] == "--app")
                app = run.Args[i + 1];
            else if (run.Args[i] == "--runs" && int.TryParse(run.Args[i + 1], out int n) && n > 0)
                runs = n;
        }
        app ??= FindApp();
        if (app is null || !File.Exists(app))
        {
            Console.WriteLine("boot: no built game found; `dotnet build src/Korvath.App -c Release` first, or pass --app PATH (skipped)");
            return;
        }
        string root = Path.Combine(Path.GetTempPath(), "korvath-boot-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        string later = Path.Combine(root, "later");
        Directory.CreateDirectory(later);
        try
        {
            Measure(app, root, later, runs, run.Quick);
        }
        finally
        {
            TryDelete(root);
        }
    }

    private static void Measure(string app, string root, string later, int runs, bool quick)
    {
        int warm = quick ? 0 : 1; // the first turn warms the disk cache and is not counted
        double floorFrames = DesignedBootFrames * FrameMs;
        // Unattended starts on the later-start folder: they end normally, so they leave what a later start finds.
        var unattended = new List<(BootLine Line, double Wall)>();
        for (int i = 0; i < 1 + warm; i++)
        {
            var r = RunProcess(AppCommand(app, "--data", later, "--frames", "90"), IsBootLine, waitForExit: true);
            if (i >= warm)
                unattended.Add((ParseBoot(r.Line), r.WallMs));
        }

        var bare = new List<double>();
        var first = new List<BootLine>();
        var next = new List<BootLine>();
        var firstRatios = new List<double>();
        var laterRatios = new List<double>();
        for (int i = 0; i < runs + warm; i++)
        {
            var b = RunProcess(SelfCommand(BareWindow.Argument), line => line.StartsWith(BareWindow.Prefix, StringComparison.Ordinal), waitForExit: true);
            var m = BareLine().Match(b.Line ?? "");
            if (!m.Success)
                throw new InvalidOperationException("boot: the bare window did not report: " + b.Line);
            string empty = Path.Combine(root, "first-" + i.ToString(CultureInfo.InvariantCulture));
            var fresh = ParseBoot(RunProcess(AppCommand(app, "--data", empty), IsBootLine, waitForExit: false).Line);
            TryDelete(empty);
            var again = ParseBoot(RunProcess(AppCommand(app, "--data", later), IsBootLine, waitForExit: false).Line);
            if (i < warm)
                continue;
            double floor = Number(m.Groups[2].Value) + floorFrames;
            bare.Add(Number(m.Groups[2].Value));
            first.Add(fresh);
            next.Add(again);
            firstRatios.Add(fresh.Ms / floor);
            laterRatios.Add(again.Ms / floor);
        }

        int unattendedFrames = (int)Median(unattended.Select(u => (double)u.Line.Frame));
        Console.WriteLine($"load average {World.ScaleBench.LoadAverage()}");
        Console.WriteLine($"bare window: first frame presented {Median(bare):0} ms after start (runs {Join(bare)}); " +
            $"floor = bare window + {DesignedBootFrames} designed boot frames ({floorFrames:0} ms) = {Median(bare) + floorFrames:0} ms");
        // The first frame is frame 1, so the designed boot ends at frame 41.
        Console.WriteLine($"unattended boot (fixed 1/60 s steps, later-start folder): first playable frame at frame {unattendedFrames}, " +
            $"{unattendedFrames - 1} frames after the first ({(unattendedFrames - 1 == DesignedBootFrames ? "as designed" : "designed: " + DesignedBootFrames)})");
        Print("first start (empty data folder)", first, firstRatios, FirstTarget);
        Print("later start (the folder of an earlier start)", next, laterRatios, LaterTarget);
    }

    private static void Print(string label, List<BootLine> starts, List<double> ratios, double target)
    {
        Console.WriteLine($"{label}: first playable frame {Median(starts.Select(b => b.Ms)):0} ms (runs {Join(starts.Select(b => b.Ms))}), " +
            $"window and engine ready {Median(starts.Select(b => b.ReadyMs)):0} ms, frame {Median(starts.Select(b => (double)b.Frame)):0}, " +
            $"{Median(starts.Select(b => b.GameSeconds)):0.00} s of game time; ratio to the floor {Median(ratios):0.00} " +
            $"(runs {string.Join(" ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}; target {target:0.00})");
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind costs nothing.
        }
    }

    private static bool IsBootLine(string line) => line.Contains("Boot: first playable frame", StringComparison.Ordinal);

    private readonly record struct BootLine(double Ms, double ReadyMs, int Frame, double GameSeconds);

    [GeneratedRegex(@"open (\d+) ms, first frame presented (\d+) ms")]
    private static partial Regex BareLine();

    [GeneratedRegex(@"Boot: first playable frame (\d+) ms after start \(window and engine ready at (\d+) ms; frame (\d+), ([\d.]+) s of game time\)")]
    private static partial Regex BootPattern();

    private static BootLine ParseBoot(string? line)
    {
        var m = BootPattern().Match(line ?? "");
        if (!m.Success)
            throw new InvalidOperationException("boot: no boot line from the game: " + line);
        return new BootLine(Number(m.Groups[1].Value), Number(m.Groups[2].Value), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), Number(m.Groups[4].Value));
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string Join(IEnumerable<double> values) => string.Join(" ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>The game's build in this harness's repository: the Release one, else the Debug one.</summary>
    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Korvath.sln")))
                continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var bin = new DirectoryInfo(Path.Combine(dir.FullName, "src", "Korvath.App", "bin", config));
                var found = bin.Exists
                    ? bin.EnumerateFiles("Korvath.App.dll", SearchOption.AllDirectories).OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
                    : null;
                if (found is not null)
                    return found.FullName;
            }
            return null;
        }
        return null;
    }

    private static (string File, string[] Args) SelfCommand(params string[] args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? (host, [typeof(BootBench).Assembly.Location, .. args])
            : (host, args);
    }

    /// <summary>The game as `dotnet run` starts it: its own executable next to the assembly, else through dotnet.</summary>
    private static (string File, string[] Args) AppCommand(string dll, params string[] args)
    {
        string exe = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        return File.Exists(exe) ? (exe, args) : ("dotnet", [dll, .. args]);
    }

    /// <summary>Runs a child and waits for the line <paramref name="wanted"/> accepts; then either lets it finish or stops it.</summary>
    private static (string? Line, double WallMs) RunProcess((string File, string[] Args) command, Func<string, bool> wanted, bool waitForExit)
    {
        var info = new ProcessStartInfo(command.File)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Args)
            info.ArgumentList.Add(a);
        string? found = null;
        using var seen = new ManualResetEventSlim();
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data is { } line && found is null && wanted(line))
            {
                found = line;
                seen.Set();
            }
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + command.File);
        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool got = seen.Wait(Timeout);
        if (waitForExit && got)
            process.WaitForExit((int)Timeout.TotalMilliseconds);
        double wall = clock.Elapsed.TotalMilliseconds;
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.WaitForExit(); // drain the output readers
        if (!got)
            throw new InvalidOperationException($"boot: {Path.GetFileName(command.File)} {string.Join(' ', command.Args)} gave no expected line within {Timeout.TotalSeconds:0} s");
        return (found, wall);
    }
}
