/*
 * Holds a paid count and writes it as text over the asked amount. Init comes first, because both
 * text forms read the amount and currency it stores. UpdateCount picks the form by comparing with
 * _fullCount; the other methods write a fixed one.
 */
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>One counter of a zone: paid over asked with the currency's icon, green with a tick once complete.</summary>
public class DropZoneUIContainer : Behaviour
{
    public const string InProgressFormat = "{0}/{1}<sprite name={2}>";
    public const string CompleteFormat = "<color=#5FF160>{0}/{1}</color><sprite name={2}>";

    public Text? text;
    public float _currentCount;
    public int _fullCount;
    public CurrencyTypes currencyTypes;
    public GameObject? tick;

    public void Init(DropZoneOpeningRequirement requirement)
    {
        _fullCount = requirement.requestedCount;
        currencyTypes = requirement.currencyTypes;
        UpdateText(0f);
    }

    public void UpdateCount(float count)
    {
        _currentCount = count;
        if (count >= _fullCount)
            CompleteText(count);
        else
            UpdateText(count);
    }

    public void IncreaseCount(float add)
    {
        // The text stays in its in-progress form here, even once the amount is reached.
        _currentCount += add;
        UpdateText(_currentCount);
    }

    public void UpdateText(float count)
    {
        // The cast cuts the fraction: 9.97 of 10 reads 9/10. The tick is left as it is; Reset
        // hides it.
        if (text)
            text!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, InProgressFormat, (int)count, _fullCount, currencyTypes);
    }

    public void CompleteText(float count)
    {
        if (tick)
            tick!.SetActive(true);
        if (text)
            text!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, CompleteFormat, (int)count, _fullCount, currencyTypes);
    }

    public void Reset()
    {
        UpdateText(0f);
        _currentCount = 0f;
        if (tick)
            tick!.SetActive(false);
    }
}
