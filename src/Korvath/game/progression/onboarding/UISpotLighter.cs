using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
/// <summary>Dims the screen around one rectangle.</summary>
public sealed class UISpotLighter : Singleton<UISpotLighter>
{
    public bool isOpened;

    public void SetSpotLight(bool state, RectTransform? area) => isOpened = state;
}
