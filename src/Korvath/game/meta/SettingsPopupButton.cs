/*
 * Holds an on/off state and paints it on the icon, background and label. Both a click and an
 * assignment to IsOn go through the setter, which repaints; only a click also raises
 * onButtonClicked. SettingsPopup relies on that difference to load saved values without storing
 * them again.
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

/// <summary>An on/off switch of the settings popup.</summary>
public class SettingsPopupButton : Behaviour
{
    public static readonly Color OffTextColor = new(0.23137255f, 0.26666668f, 0.30588236f, 1f);

    public Action<bool>? onButtonClicked;
    public Image? icon;
    public Image? backGround;
    public Sprite? offIcon;
    public Sprite? onIcon;
    public Sprite? offBg;
    public Sprite? onBg;
    public Text? text;
    /// <summary>Used when there are no sprites: the background takes these colours.</summary>
    public Color onColor = new(0.3f, 0.7f, 0.35f, 1f);
    public Color offColor = new(0.55f, 0.57f, 0.6f, 1f);

    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Repaints even when the value is unchanged, so assigning false to a new switch, which
            // already holds false, still draws the off look.
            _isOn = value;
            Refresh();
        }
    }

    public void OnButtonClicked()
    {
        IsOn = !_isOn;
        // Raised after the flip and repaint, so listeners receive the new state: a click on a
        // switch that is on passes false.
        onButtonClicked?.Invoke(_isOn);
    }

    private void Refresh()
    {
        if (icon != null && (onIcon ?? offIcon) is not null)
            icon.sprite = _isOn ? onIcon : offIcon;
        if (backGround != null)
        {
            // One background sprite is enough to choose sprites over colours. With neither set,
            // the existing sprite stays and is tinted onColor or offColor.
            if ((onBg ?? offBg) is not null)
                backGround.sprite = _isOn ? onBg : offBg;
            else
                backGround.color = _isOn ? onColor : offColor;
        }
        if (text != null)
            text.color = _isOn ? Color.white : OffTextColor;
    }
}
