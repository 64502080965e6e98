/*
 * Boots the level on a data folder of its own, checks that player data, item data and the level
 * bar are ready, then opens and closes the widget kit with the developer key. The second press
 * must leave no floating texts behind and the player's progress as it was.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.services.tools;

public sealed class WidgetShowcaseTests
{
    [Fact]
    public void The_booted_level_has_its_data_and_level_bar_and_the_developer_key_shows_the_widget_kit()
    {
        // Using declarations are disposed in reverse order, so the run ends while its folder still
        // exists.
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        run.Host.Step();

        Assert.Equal(DataManager.PlayerKey, DataManager.PlayerData!.key);
        Assert.True(DataManager.Instance!.TryGetData("auto_rifle", out NonUpgradeableData? rifle));
        Assert.IsType<WeaponData>(rifle);
        Assert.Equal(1, XpManager.CurrentLevel);
        LevelBar bar = EngineObject.FindFirstObjectByType<LevelBar>()!;
        Assert.Equal("0/" + XpManager.MaxXp, bar.xpText!.text);

        WidgetShowcase showcase = EngineObject.FindFirstObjectByType<WidgetShowcase>()!;
        Assert.False(showcase.panel!.activeSelf);
        run.Host.Input.KeyDown(Level1Scene.WidgetShowcaseKey);
        // The key is held for exactly one step, so each press toggles the panel once.
        run.Host.Step();
        run.Host.Input.KeyUp(Level1Scene.WidgetShowcaseKey);
        run.Host.StepSeconds(1f);

        Assert.True(showcase.panel.activeSelf);
        Assert.Equal("FREE", showcase.freeButton!.tmpText!.text);
        Assert.Equal(Color.red, showcase.unaffordableButton!.tmpText!.color);
        Assert.NotEmpty(EngineObject.FindObjectsByType<FloaterUI>());
        // The last digit is left open because the countdown has already been running while time
        // was stepped; 01:00 to 01:09 all pass.
        Assert.StartsWith("01:0", showcase.countDown!.text!.text, StringComparison.Ordinal);

        run.Host.Input.KeyDown(Level1Scene.WidgetShowcaseKey);
        run.Host.Step();
        run.Host.Input.KeyUp(Level1Scene.WidgetShowcaseKey);
        run.Host.StepSeconds(3f);
        Assert.False(showcase.panel.activeSelf);
        Assert.Empty(EngineObject.FindObjectsByType<FloaterUI>());
        Assert.Equal(1, XpManager.CurrentLevel);
        Assert.Equal(0, XpManager.CurrentXp);
    }
}
