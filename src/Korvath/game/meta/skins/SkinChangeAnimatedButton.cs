/*
 * Switches a button between two sprites and plays a click sound before the base click handling.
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

/// <summary>An entry's button: a selectable look and a click sound.</summary>
public class SkinChangeAnimatedButton : AnimatedButton
{
    public Sprite? selectSprite;
    public Sprite? unSelectSprite;

    public void MakeSelectable(bool state)
    {
        Sprite? sprite = state ? selectSprite : unSelectSprite;
        // With no sprite assigned for the requested state, the button keeps its present look.
        if (sprite is null)
            return;
        if (buttonImage != null)
            buttonImage.sprite = sprite;
        // Stored even when there is no image to update, so the enabled sprite and the shown one
        // agree.
        enabledSprite = sprite;
    }

    public override void OnButtonClicked()
    {
        SoundManager.Instance?.PlaySound(SoundType.Click);
        base.OnButtonClicked();
    }
}
