/*
 * Checks that the handler tracks each panel's wish for a preview separately: releasing one panel
 * hides only its own object, and isActive drops once no panel is left.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using _Game.Scripts.Scripts_Korvath.Subscription;

namespace Korvath.Tests.game.services.tools;

public class UICamObjectHandlerTests
{
    [Fact]
    public void Previews_stay_while_any_screen_wants_them()
    {
        using var host = EngineHost.Create();
        var upgrade = new GameObject("upgrade preview");
        var skin = new GameObject("skin preview");
        // Serves only as a reference to recognise by identity in the lookup at the end.
        var marker = new GameObject("skin changer").AddComponent<UICamObjectHandler>();
        var go = new GameObject("handler");
        // Kept inactive until the containers are assigned, so the handler does not wake up without
        // them.
        go.SetActive(false);
        var handler = go.AddComponent<UICamObjectHandler>();
        handler.uiCamObjectContainers =
        [
            new UICamObjectContainer { type = UICamObjectType.UpgradePanel, go = upgrade },
            new UICamObjectContainer { type = UICamObjectType.SkinPanel, go = skin, skinChanger = marker },
        ];
        go.SetActive(true);

        handler.SetCamObject(true, UICamObjectType.SkinPanel);
        handler.SetCamObject(true, UICamObjectType.UpgradePanel);
        handler.SetCamObject(false, UICamObjectType.SkinPanel);
        Assert.True(handler.isActive);
        Assert.True(upgrade.activeSelf);
        Assert.False(skin.activeSelf);

        // This panel has no container and was never requested, so releasing it must not use up the
        // upgrade panel's request.
        handler.SetCamObject(false, UICamObjectType.SubscriptionPanel);
        Assert.True(handler.isActive);
        handler.SetCamObject(false, UICamObjectType.UpgradePanel);
        Assert.False(handler.isActive);

        Assert.Same(marker, handler.GetCharacterSkinChanger(UICamObjectType.SkinPanel));
        Assert.Null(handler.GetCharacterSkinChanger(UICamObjectType.SubscriptionPanel));
    }
}
