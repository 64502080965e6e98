/*
 * Checks that the services assembly loads under its expected simple name.
 */
namespace Korvath.Services.Tests;

public sealed class ProjectSmokeTests
{
    [Fact]
    public void Services_assembly_loads()
    {
        Assert.Equal("Korvath.Services", typeof(Korvath.Services.ServicesAssembly).Assembly.GetName().Name);
    }
}
