namespace Korvath.Engine.Desktop.Tests;

public sealed class ProjectSmokeTests
{
    [Fact]
    public void Engine_assembly_is_reachable_from_the_desktop_tests()
    {
        Assert.Equal("Korvath.Engine", typeof(Korvath.Engine.EngineHost).Assembly.GetName().Name);
    }
}
