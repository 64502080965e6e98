namespace Korvath.Engine.Desktop.Tests;

public sealed class ProjectSmokeTests
{
    [Fact]
    public void Desktop_assembly_references_the_engine()
    {
        var refs = typeof(ProjectSmokeTests).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.Contains("Korvath.Engine", refs);
    }
}
