using System.Diagnostics;
using System.Globalization;

namespace Korvath.Engine.Bench;

/// <summary>
/// Frame-budget harness. `dotnet run -c Release --project benchmarks/Engine.Bench -- [case] [options]` runs one case
/// (or all with no case name); cases implement <see cref="IBenchCase"/> and are found by reflection.
/// Options: `--list` names the cases; `--quick` runs every case for a few frames (a smoke pass for CI: the
/// figures mean nothing); `--warmup N` and `--frames N` change the warm-up and measured frame counts.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; // figures print with a decimal point everywhere
        if (args is [Boot.BareWindow.Argument])
            return Boot.BareWindow.Run(sinceStart);
        var cases = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        if (!BenchRun.TryParse(args, out var run, out string? wanted, out string? error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        if (wanted is "--list")
        {
            foreach (var c in cases)
                Console.WriteLine(c.Name);
            return 0;
        }
        int ran = 0;
        var total = Stopwatch.StartNew();
        foreach (var c in cases)
        {
            if (wanted is not null && !string.Equals(wanted, c.Name, StringComparison.OrdinalIgnoreCase))
                continue;
            Console.WriteLine($"== {c.Name}");
            c.Run(run);
            ran++;
        }
        if (ran == 0)
        {
            Console.Error.WriteLine($"No benchmark case '{wanted}'. Cases: {string.Join(", ", cases.Select(c => c.Name))}");
            return 1;
        }
        if (run.Quick)
            Console.WriteLine($"quick pass: {ran} case{(ran == 1 ? "" : "s")} in {total.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}

/// <summary>One benchmark case of the harness.</summary>
public interface IBenchCase
{
    string Name { get; }

    void Run(BenchRun run);
}

/// <summary>How a case runs: warm-up and measured frame counts, the quick smoke mode, the remaining arguments.</summary>
public sealed class BenchRun
{
    public const int StandardWarmup = 120;
    public const int StandardFrames = 1800;

    /// <summary>A few frames per case, to prove each one still runs.</summary>
    public bool Quick { get; private init; }

    public int Warmup { get; private init; } = StandardWarmup;

    public int Frames { get; private init; } = StandardFrames;

    /// <summary>Arguments left after the case name and the options the harness knows.</summary>
    public IReadOnlyList<string> Args { get; private init; } = [];

    public static BenchRun Standard { get; } = new();

    public static bool TryParse(string[] args, out BenchRun run, out string? caseName, out string? error)
    {
        run = Standard;
        caseName = null;
        error = null;
        bool quick = false;
        int? warmup = null, frames = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--quick")
            {
                quick = true;
            }
            else if (a is "--warmup" or "--frames")
            {
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int n) || n < (a == "--frames" ? 1 : 0))
                {
                    error = $"{a} needs a frame count";
                    return false;
                }
                i++;
                if (a == "--warmup")
                    warmup = n;
                else
                    frames = n;
            }
            else if (caseName is null && (a == "--list" || !a.StartsWith("--", StringComparison.Ordinal)))
            {
                caseName = a;
            }
            else
            {
                rest.Add(a);
            }
        }
        // The older way to lengthen the warm-up stays for scripts that set it.
        if (warmup is null && int.TryParse(Environment.GetEnvironmentVariable("KORVATH_BENCH_WARMUP"), out int envWarm) && envWarm >= 0)
            warmup = envWarm;
        run = new BenchRun
        {
            Quick = quick,
            Warmup = warmup ?? (quick ? 3 : StandardWarmup),
            Frames = frames ?? (quick ? 10 : StandardFrames),
            Args = rest,
        };
        return true;
    }
}
