using Korvath.Tests.ArchitectureFixtures.Game;

namespace Korvath.Tests.ArchitectureFixtures.Framework;

/// <summary>Wrong way: a field-only framework class naming a game class.</summary>
public sealed class FrameworkFieldsOnly
{
    public GameThing? Thing;
}
