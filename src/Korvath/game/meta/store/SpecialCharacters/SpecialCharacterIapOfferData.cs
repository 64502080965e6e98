using System.Numerics;
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.IAPShop.SpecialCharacters;

/// <summary>One character of the carousel: its product and what the slides show of it.</summary>
[Serializable]
public sealed class SpecialCharacterIapOfferData
{
    public ProductTypes productTypes;
    public Sprite? frame;
    public Sprite? inner;
    public Vector3 shineLockPos;
    public Sprite? icon;
    public string description = "";
    public Sprite? header;
    public SliderCircle? sliderCircle;
}

/// <summary>The carousel's slide widgets: each shows a left, middle and right content blended by a value in [-1, 1].</summary>
[Serializable]
public sealed class SpecialCharacterSliders
{
    public ImageSlider? frameSlider;
    public ImageSlider? innerSlider;
    public TransformMoveSlider? shineSlider;
    public ImageAlphaPositionSlider? iconSlider;
    public ImageAlphaPositionSlider? headerSlider;
    public TextSlider? descriptionSlider;

    public void Slide(float value)
    {
        frameSlider?.Slide(value);
        innerSlider?.Slide(value);
        shineSlider?.Slide(value);
        iconSlider?.Slide(value);
        headerSlider?.Slide(value);
        descriptionSlider?.Slide(value);
    }
}

public enum SliderDirections
{
    Left = 0,
    Mid = 1,
    Right = 2,
}
