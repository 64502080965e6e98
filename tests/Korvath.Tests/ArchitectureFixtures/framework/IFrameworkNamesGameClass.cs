using Korvath.Tests.ArchitectureFixtures.Game;

namespace Korvath.Tests.ArchitectureFixtures.Framework;

/// <summary>Wrong way: a framework interface naming a game class.</summary>
public interface IFrameworkNamesGameClass
{
    GameThing Make();
}
