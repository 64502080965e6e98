/*
 * Opens the skin popup on a click, after the shop sound and before the base click handling.
 */
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI;

/// <summary>The HUD button of the skin popup; it shows like every shop side button.</summary>
public class SkinChangeScreenButton : IAPButton
{
    public SkinChangePopUp? popUp;

    public override void OnButtonClicked()
    {
        SoundManager.Instance?.PlaySound(SoundType.ShopButton);
        // Without an assigned popup the click still plays its sound and still reaches the base
        // handler.
        if (popUp != null)
            popUp.Open();
        base.OnButtonClicked();
    }
}
