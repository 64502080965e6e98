/*
 * Checks that the assembly holding KorvathAssembly loads and is named "Korvath".
 */
namespace Korvath.Tests;

public sealed class ProjectSmokeTests
{
    [Fact]
    public void Game_assembly_loads()
    {
        Assert.Equal("Korvath", typeof(Korvath.KorvathAssembly).Assembly.GetName().Name);
    }
}
