using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The host of the game's noise-flight routines (<c>OTween.DoPerlinMove</c>); no behaviour of its own.</summary>
public sealed class OTweenManager : Singleton<OTweenManager>
{
}
