namespace Korvath.Tests.ArchitectureFixtures.Game;

/// <summary>A game enum: no code, so no debug-symbol path.</summary>
public enum GameKind
{
    Plain,
    Special,
}
