/*
 * Ties the skin panel's camera objects to the popup: they go on right after the base opening and
 * off once closing has completed.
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

/// <summary>The skin popup; its display character is shown while it is open.</summary>
public class SkinChangePopUp : UIPopup
{
    public override void Open()
    {
        // A second Open while the popup is open does nothing, so the base opening does not run
        // twice.
        if (isOpened)
            return;
        base.Open();
        GameUIManager.Instance?.SetActiveUiCamObjects(true, UICamObjectType.SkinPanel);
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        // Done here and not when closing begins, so the character stays in view until the popup is
        // gone.
        GameUIManager.Instance?.SetActiveUiCamObjects(false, UICamObjectType.SkinPanel);
    }
}
