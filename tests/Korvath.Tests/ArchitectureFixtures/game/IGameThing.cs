namespace Korvath.Tests.ArchitectureFixtures.Game;

/// <summary>A game interface: no code, so no debug-symbol path.</summary>
public interface IGameThing
{
    int Weight { get; }
}
