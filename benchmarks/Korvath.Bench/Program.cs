namespace Korvath.Bench;

/// <summary>
/// Frame-budget harness of the game's own systems. `dotnet run -c Release --project benchmarks/Korvath.Bench --
/// [case] [--frames n] [--warmup n] [--quick]` runs one case (or all); cases implement <see cref="IGameBenchCase"/>.
/// `--quick` runs a few frames of each, as CI does so that no case rots; its figures mean nothing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var cases = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IGameBenchCase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IGameBenchCase)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        string? wanted = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null;
        var options = BenchOptions.Parse(args);
        int ran = 0;
        foreach (IGameBenchCase c in cases)
        {
            if (wanted is not null && !string.Equals(wanted, c.Name, StringComparison.OrdinalIgnoreCase))
                continue;
            Console.WriteLine($"== {c.Name}");
            c.Run(options);
            ran++;
        }
        if (ran == 0)
        {
            Console.Error.WriteLine($"No benchmark case '{wanted}'. Cases: {string.Join(", ", cases.Select(c => c.Name))}");
            return 1;
        }
        return 0;
    }
}

/// <summary>One benchmark case of the game's harness.</summary>
public interface IGameBenchCase
{
    string Name { get; }

    void Run(BenchOptions options);
}

/// <summary>Frames measured and warm-up frames before them.</summary>
public sealed record BenchOptions(int Frames, int Warmup)
{
    public static BenchOptions Parse(string[] args)
    {
        int frames = 1800, warmup = 120;
        if (args.Contains("--quick"))
            (frames, warmup) = (10, 5);
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f))
                frames = f;
            if (args[i] == "--warmup" && int.TryParse(args[i + 1], out int w))
                warmup = w;
        }
        return new BenchOptions(frames, warmup);
    }
}
