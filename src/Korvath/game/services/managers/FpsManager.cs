using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A scene anchor without behaviour of its own.</summary>
public sealed class FpsManager : Singleton<FpsManager>
{
}
