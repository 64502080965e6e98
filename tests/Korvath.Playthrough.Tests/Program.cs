using System.Reflection;
using System.Text.Json;
using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// The test assembly's own entry point, for <see cref="RoadProcess"/>: <c>--road &lt;class&gt; &lt;method&gt;
/// [arguments as JSON]</c> makes the test class with an output that writes to the console, calls the method (whose
/// body now runs here), and on a failure writes it to standard error and exits with 1. The test runner never calls
/// it; it loads the assembly as a library.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != RoadProcess.Verb)
        {
            Console.Error.WriteLine($"usage: dotnet exec Korvath.Playthrough.Tests.dll {RoadProcess.Verb} <test class> <method> [arguments as JSON]");
            return 2;
        }
        RoadProcess.InChild = true;
        Type? type = typeof(Program).Assembly.GetType(args[1]);
        MethodInfo? method = type?.GetMethod(args[2], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static);
        if (type is null || method is null)
        {
            Console.Error.WriteLine($"No method '{args[2]}' on a test class '{args[1]}'.");
            return 2;
        }
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length != args.Length - 3)
        {
            Console.Error.WriteLine($"{type.Name}.{method.Name} takes {parameters.Length} arguments, given {args.Length - 3}.");
            return 2;
        }
        object?[] values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            values[i] = JsonSerializer.Deserialize(args[3 + i], parameters[i].ParameterType);

        object? instance = null;
        try
        {
            if (!method.IsStatic)
            {
                instance = type.GetConstructor([typeof(ITestOutputHelper)]) is { } withOutput
                    ? withOutput.Invoke([new ConsoleOutput()])
                    : Activator.CreateInstance(type);
            }
            if (method.Invoke(instance, values) is Task task)
                task.GetAwaiter().GetResult();
            return 0;
        }
        catch (Exception error)
        {
            Exception failure = error is TargetInvocationException { InnerException: { } inner } ? inner : error;
            Console.Out.Flush();
            Console.Error.WriteLine(failure.Message);
            Console.Error.WriteLine(failure.GetType().Name + " in the road's process:");
            Console.Error.WriteLine(failure.StackTrace);
            return 1;
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }
}
