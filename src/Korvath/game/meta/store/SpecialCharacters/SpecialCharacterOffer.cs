using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;

namespace _Game.Scripts.Scripts_Korvath.IAPShop.SpecialCharacters;

/// <summary>
/// The carousel of character skins sold in the store: element 0 of the list is in the middle, the last one
/// is its left neighbour and element 1 its right one. Sliding all the way brings a neighbour to the middle,
/// and the price and product follow it; the buy button buys the middle one.
/// </summary>
public sealed class SpecialCharacterOffer : NonConsumableOffer
{
    public List<SpecialCharacterIapOfferData> characterList = [];
    public SpecialCharacterSliders specialCharacterSliders = new();
    public bool hasMoreThanOneCharacter;
    public SpecialCharacterDragHandler? specialCharacterDragHandler;

    public override void HandleValues()
    {
        if (characterList.Count == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        hasMoreThanOneCharacter = characterList.Count > 1;
        SetUp();
    }

    private void SetUp()
    {
        SpecialCharacterIapOfferData left = characterList[^1];
        SpecialCharacterIapOfferData mid = characterList[0];
        SpecialCharacterIapOfferData right = characterList.Count > 1 ? characterList[1] : left;
        SetSliderCircle(SliderDirections.Mid);
        productType = mid.productTypes;

        SpecialCharacterSliders s = specialCharacterSliders;
        s.frameSlider?.SetImages(left.frame, mid.frame, right.frame);
        s.innerSlider?.SetImages(left.inner, mid.inner, right.inner);
        s.shineSlider?.SetPositions(left.shineLockPos, mid.shineLockPos, right.shineLockPos);
        s.iconSlider?.SetImages(left.icon, mid.icon, right.icon);
        s.descriptionSlider?.SetStrings(left.description, mid.description, right.description);
        s.headerSlider?.SetImages(left.header, mid.header, right.header);
        s.Slide(0f);
        SetText(costText, StoreCatalogue.GetProductCost(productType));
    }

    /// <summary>Lights the dot of the character the slide is heading for.</summary>
    public void SetSliderCircle(SliderDirections direction)
    {
        if (characterList.Count == 0)
            return;
        SliderCircle? first = characterList[0].sliderCircle;
        SliderCircle? last = characterList[^1].sliderCircle;
        SliderCircle? second = (characterList.Count > 1 ? characterList[1] : characterList[0]).sliderCircle;
        switch (direction)
        {
            case SliderDirections.Right:
                second?.SetCircle(true);
                first?.SetCircle(false);
                break;
            case SliderDirections.Mid:
                last?.SetCircle(false);
                second?.SetCircle(false);
                first?.SetCircle(true);
                break;
            case SliderDirections.Left:
                last?.SetCircle(true);
                first?.SetCircle(false);
                break;
        }
    }

    public void Slide(float value)
    {
        if (hasMoreThanOneCharacter)
            specialCharacterSliders.Slide(value);
    }

    /// <summary>Brings a neighbour to the middle: the left one when <paramref name="slideRight"/>, else the right one.</summary>
    public void ChangeCharacter(bool slideRight)
    {
        if (characterList.Count < 2)
            return;
        if (slideRight)
        {
            SpecialCharacterIapOfferData last = characterList[^1];
            characterList.RemoveAt(characterList.Count - 1);
            characterList.Insert(0, last);
        }
        else
        {
            SpecialCharacterIapOfferData first = characterList[0];
            characterList.RemoveAt(0);
            characterList.Add(first);
        }
        SetUp();
    }

    public override void OnButtonClicked()
    {
        base.OnButtonClicked();
        specialCharacterDragHandler?.StopAutoSlide();
    }

    public override void OnPurchaseFailed()
    {
        base.OnPurchaseFailed();
        specialCharacterDragHandler?.StartAutoSlide();
    }
}
