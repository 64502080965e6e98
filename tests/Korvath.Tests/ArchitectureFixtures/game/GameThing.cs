using Korvath.Tests.ArchitectureFixtures.Framework;

namespace Korvath.Tests.ArchitectureFixtures.Game;

/// <summary>A game class holding a framework one: an arrow pointing down, which the test must not report.</summary>
public sealed class GameThing
{
    public FrameworkFieldsOnly? Owner;
}
