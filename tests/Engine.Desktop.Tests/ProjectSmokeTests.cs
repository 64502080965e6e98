using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvath.Engine.Desktop.Tests;

public sealed class ProjectSmokeTests
{
    [Fact]
    public void Engine_assembly_is_reachable_from_the_desktop_tests()
    {
        Assert.Equal("Korvath.Engine", typeof(Korvath.Engine.EngineHost).Assembly.GetName().Name);
    }

    [Fact]
    public void The_backend_reads_the_engine_through_its_public_view_only()
    {
        var friends = typeof(Korvath.Engine.EngineHost).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName).Order(StringComparer.Ordinal);

        Assert.Equal(["Korvath.Engine.Bench", "Korvath.Engine.Tests"], friends);
    }
}
