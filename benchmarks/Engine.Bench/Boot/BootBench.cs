using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvath.Engine.Bench.Boot;

/// <summary>
/// Boot against its floor, in fresh processes under the current display (`xvfb-run -a` on a machine without one).
/// The floor is a bare Raylib window (<see cref="BareWindow"/>: open and first frame presented) plus the game time the
/// boot is built to take: the frames of an unattended run (fixed 1/60 s steps) from the first frame to the first
/// playable one, which are the boot's own waits (0.2 s settle, 0.25 s fade) and the frames the SDK's start-up and
/// the scene loads wait for, paid at 60 frames a second. The game's figure is its "Boot: first playable frame N ms
/// after start" line from a normal, real-time run (stopped once the line is out); ratio = boot / floor, target 1.15.
/// `boot [--app PATH] [--runs N]`: PATH is the built Korvath.App (default: the Release build in this repository, else
/// the Debug one). Without a display it says so and skips; `--quick` runs each process once.
/// All runs share one data folder, as a player's starts do: the unattended runs come first and end normally, so they
/// leave the game's compiled-code profile (the data folder's "cache") that later starts use; the real-time runs are
/// stopped once their line is out and write nothing.
/// </summary>
public sealed partial class BootBench : IBenchCase
{
    private const double FrameMs = 1000.0 / 60.0;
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
        string data = Path.Combine(Path.GetTempPath(), "korvath-boot-bench");
        Directory.CreateDirectory(data);

        int warm = run.Quick ? 0 : 1; // the first run of each kind warms the disk cache and is not counted
        // Unattended: fixed 1/60 s steps as fast as frames go; the boot line's frame count is the boot's own length.
        var unattended = new List<(BootLine Line, double Wall)>();
        for (int i = 0; i < Math.Max(1, runs / 2) + warm; i++)
        {
            var r = RunProcess(AppCommand(app, "--data", data, "--frames", "90"), IsBootLine, waitForExit: true);
            if (i >= warm)
                unattended.Add((ParseBoot(r.Line), r.WallMs));
        }
        int bootFrames = (int)Median(unattended.Select(u => (double)u.Line.Frame));

        // A bare window and a real-time boot take turns, so a change in the machine's load touches both alike; each
        // pair gives a ratio and the figure is their median.
        var bare = new List<(double Presented, double Wall)>();
        var interactive = new List<BootLine>();
        var ratios = new List<double>();
        for (int i = 0; i < runs + warm; i++)
        {
            var b = RunProcess(SelfCommand(BareWindow.Argument), line => line.StartsWith(BareWindow.Prefix, StringComparison.Ordinal), waitForExit: true);
            var m = BareLine().Match(b.Line ?? "");
            if (!m.Success)
                throw new InvalidOperationException("boot: the bare window did not report: " + b.Line);
            var game = ParseBoot(RunProcess(AppCommand(app, "--data", data), IsBootLine, waitForExit: false).Line);
            if (i < warm)
                continue;
            double presented = Number(m.Groups[2].Value);
            bare.Add((presented, b.WallMs));
            interactive.Add(game);
            ratios.Add(game.Ms / (presented + bootFrames * FrameMs));
        }

        double barePresented = Median(bare.Select(b => b.Presented));
        double boot = Median(interactive.Select(b => b.Ms));
        Console.WriteLine($"bare window: first frame presented {barePresented:0} ms after start " +
            $"(runs {Join(bare.Select(b => b.Presented))}), process wall {Median(bare.Select(b => b.Wall)):0} ms");
        Console.WriteLine($"unattended boot (fixed 1/60 s steps): first playable frame {Median(unattended.Select(u => u.Line.Ms)):0} ms " +
            $"(runs {Join(unattended.Select(u => u.Line.Ms))}), window and engine ready {Median(unattended.Select(u => u.Line.ReadyMs)):0} ms, " +
            $"frame {bootFrames} = {bootFrames * FrameMs:0} ms of game time at 60 fps; process wall for 90 frames {Median(unattended.Select(u => u.Wall)):0} ms");
        Console.WriteLine($"real-time boot: first playable frame {boot:0} ms (runs {Join(interactive.Select(b => b.Ms))}), " +
            $"window and engine ready {Median(interactive.Select(b => b.ReadyMs)):0} ms, frame {Median(interactive.Select(b => (double)b.Frame)):0}, " +
            $"{Median(interactive.Select(b => b.GameSeconds)):0.00} s of game time");
        Console.WriteLine($"boot ratio: real-time boot / (bare window + {bootFrames * FrameMs:0} ms of boot frames) = {Median(ratios):0.00} " +
            $"(runs {string.Join(" ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}; target 1.15)");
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
