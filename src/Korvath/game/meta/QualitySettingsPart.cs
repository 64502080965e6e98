/*
 * Shows one selectable graphics quality and reports clicks on it. A click goes out through
 * onButtonClicked and changes nothing here; SettingsPopup answers by calling SetPart on its parts,
 * which moves the tick, text colour and sprite.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.UI.SettingsPart;

/// <summary>One quality choice of the settings popup; the chosen one shows its tick.</summary>
public class QualitySettingsPart : Behaviour
{
    public Action<QualityType>? onButtonClicked;
    public QualityType qualityType;
    public GameObject? tick;
    public Text? text;
    public Color passiveColor = new(0.6f, 0.62f, 0.66f, 1f);
    public Color activeColor = Color.white;
    public Image? image;
    public Sprite? passiveSprite;
    public Sprite? activeSprite;

    /// <summary>
    /// Null until the first SetPart, so a first call with false still paints the passive look;
    /// later calls with an unchanged state return early.
    /// </summary>
    private bool? _currentState;

    public bool IsActive => _currentState == true;

    public void SetPart(bool state)
    {
        if (_currentState == state)
            return;
        _currentState = state;
        if (tick != null)
            tick.SetActive(state);
        if (text != null)
            text.color = state ? activeColor : passiveColor;
        if (image != null && (activeSprite ?? passiveSprite) is not null)
            image.sprite = state ? activeSprite : passiveSprite;
    }

    public void OnButtonClicked()
    {
        // Clicking the choice already shown as active raises nothing, so the quality is not
        // applied again.
        if (_currentState == true)
            return;
        onButtonClicked?.Invoke(qualityType);
    }
}
