using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Hosts the curve-flight routines of <see cref="TweenHandler"/>; it has no members of its own.</summary>
public sealed class TweenManager : Singleton<TweenManager>
{
}
