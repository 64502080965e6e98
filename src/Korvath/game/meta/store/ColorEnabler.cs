using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>Swaps an image between its "enabled" and "disabled" sprite.</summary>
public sealed class ColorEnabler : Behaviour
{
    public Sprite? enabledColor;
    public Sprite? disabledColor;
    public Image? image;

    public void SetEnableColor(bool state)
    {
        if (image)
            image!.sprite = state ? enabledColor : disabledColor;
    }
}
