using System.Reflection;

namespace Korvath.Engine.Bench;

/// <summary>
/// Frame-budget harness. `dotnet run -c Release --project benchmarks/Engine.Bench -- &lt;case&gt;` runs one case
/// (or all with no argument); cases implement <see cref="IBenchCase"/> and are found by reflection.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var cases = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Length > 0 ? args[0] : null;
        if (wanted is "--list")
        {
            foreach (var c in cases)
                Console.WriteLine(c.Name);
            return 0;
        }
        int ran = 0;
        foreach (var c in cases)
        {
            if (wanted is not null && !string.Equals(wanted, c.Name, StringComparison.OrdinalIgnoreCase))
                continue;
            Console.WriteLine($"== {c.Name}");
            c.Run(args.Skip(1).ToArray());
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

/// <summary>One benchmark case of the harness.</summary>
public interface IBenchCase
{
    string Name { get; }

    void Run(string[] args);
}
