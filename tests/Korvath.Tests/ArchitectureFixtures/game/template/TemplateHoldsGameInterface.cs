using Korvath.Tests.ArchitectureFixtures.Game;

namespace Korvath.Tests.ArchitectureFixtures.Template;

/// <summary>Wrong way: a template class holding a game interface.</summary>
public sealed class TemplateHoldsGameInterface<T>
    where T : class
{
    public IGameThing? Thing;

    public T? Value;
}
