using Korvath.Tests.ArchitectureFixtures.Game;

namespace Korvath.Tests.ArchitectureFixtures.Framework;

/// <summary>Wrong way: a framework method taking a game enum.</summary>
public static class FrameworkTakesGameEnum
{
    public static int Rank(GameKind kind) => kind == GameKind.Special ? 1 : 0;
}
