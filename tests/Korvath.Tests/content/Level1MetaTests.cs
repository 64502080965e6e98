/*
 * Checks the parts of the game around the fighting: debug overlay, weapon shop, skins, full reset
 * and the settings gear. Tests that involve saves boot the whole game through BootRun on a
 * DataFolder of their own, while the others start the level or the shooting range directly. They
 * act through the calls a button or a walk would trigger, step the host for as long as the change
 * takes, and then read the state back. Static state they touch, such as the debug flag and the
 * scene-loaded event, is restored in finally blocks.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.UI;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.framework.boot;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using _Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI;

namespace Korvath.Tests.content;

public sealed class Level1MetaTests
{
    /// <summary>
    /// Presses the button three times, so the overlay goes on, off and on again, and the run ends
    /// with it on. That last state is what makes the check after disposal meaningful.
    /// </summary>
    [Fact]
    public void With_the_debug_flag_the_debug_panels_graph_button_switches_the_performance_overlay_and_a_new_host_starts_without_it()
    {
        bool before = DeveloperTools.Enabled;
        // Must be set before the level is built, because a level started without the flag has no
        // debug panel to find.
        DeveloperTools.Enabled = true;
        try
        {
            using (var run = new Korvath.Tests.game.combat.Level1Run())
            {
                EditorPanel panel = EngineObject.FindObjectsByType<EditorPanel>(includeInactive: true).Single();
                // The button is known by its caption alone. Buttons without a text child give null
                // here and are passed over.
                Korvath.Engine.UI.Button graph = panel.GetComponentsInChildren<Korvath.Engine.UI.Button>(true)
                    .Single(b => b.GetComponentInChildren<Korvath.Engine.UI.Text>(true)?.text == "PERF GRAPH");
                panel.Display();
                run.Host.Step();
                Assert.False(Korvath.Engine.Rendering.DebugOverlays.PerformanceGraph);
                graph.onClick.Invoke();
                Assert.True(Korvath.Engine.Rendering.DebugOverlays.PerformanceGraph);
                graph.onClick.Invoke();
                Assert.False(Korvath.Engine.Rendering.DebugOverlays.PerformanceGraph);
                graph.onClick.Invoke();
            }
            // The run has been disposed by now, so the overlay flag must have gone back to false
            // although the last press switched it on.
            Assert.False(Korvath.Engine.Rendering.DebugOverlays.PerformanceGraph);
        }
        finally
        {
            // The flag is static and outlives the test, so the earlier value is put back even when
            // an assertion fails.
            DeveloperTools.Enabled = before;
        }
    }

    /// <summary>
    /// Plays the shop from start to end: pay for the zones, step on the pad, earn enough levels for
    /// the Smg, buy it, upgrade it and walk away. The order matters, as each stage uses what the
    /// one before unlocked or paid for.
    /// </summary>
    [Fact]
    public void In_the_booted_level_the_weapon_shop_pad_opens_the_shop_where_a_weapon_is_bought_and_upgraded()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        run.Host.StepFrames(30);

        // Compares the exact type, because the search also returns objects of derived controllers.
        WeaponShopUIController shop = Array.Find(EngineObject.FindObjectsByType<WeaponShopUIController>(), s => s.GetType() == typeof(WeaponShopUIController))!;
        Assert.NotNull(shop);
        Assert.Empty(EngineObject.FindObjectsByType<EditorPanel>(includeInactive: true)); // no debug flag, no debug panel
        Player player = MiniGameManager.Instance!.playerRef!;
        Assert.False(shop.uiPanel!.isOpened);

        // The counter pad stands on the zone that buys the shop and works once the shop is bought.
        CurrencyDropZone Zone(string key) => EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == key);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 5000f);
        player.Teleport(Zone("weapon_shop").transform.position);
        run.Host.StepSeconds(0.5f);
        // Standing on the spot before the shop is bought must not open it, even with enough coins
        // in the wallet.
        Assert.False(shop.uiPanel.isOpened);
        foreach (string key in new[] { "campfire", "weapon_shop" })
        {
            // The zone is looked up once and then polled: first until it is active, then, with the
            // player standing on it, until it is paid.
            CurrencyDropZone zone = Zone(key);
            run.Host.RunUntil(() => zone.gameObject.activeInHierarchy, 600);
            player.Teleport(zone.transform.position);
            run.Host.RunUntil(() => zone.IsUnlocked, 60 * 60);
        }
        GameObject pad = EngineObject.FindObjectsByType<Level1Meta.ShopInteractionPoint>(true).Single(p => p.name == "WeaponShopPad").gameObject;
        run.Host.RunUntil(() => pad.activeInHierarchy, 5 * 60);
        // The pad stands where the player has just paid, so the player is moved five units aside
        // first and the return counts as a new arrival.
        player.Teleport(pad.transform.position + new Vector3(5f, 0f, 0f));
        run.Host.StepSeconds(0.3f);
        player.Teleport(pad.transform.position);
        run.Host.StepSeconds(0.5f);
        Assert.True(shop.uiPanel.isOpened);

        CurrencyManager.EarnCurrency(CurrencyTypes.Bolt, 50f);
        int smgGate = shop.weaponUIs.Find(c => c.WeaponType == WeaponTypes.Smg)!.weaponData!.requiredLevelToUnlock;
        // Experience comes in portions of 50 until the weapon's own gate is reached. The limit of
        // 100 rounds, 5000 in all, keeps the loop from running forever if levels stop rising.
        for (int i = 0; i < 100 && XpManager.CurrentLevel < smgGate; i++)
            XpManager.EarnXp(50);
        Assert.True(XpManager.CurrentLevel >= smgGate);
        int smg = shop.weaponUIs.FindIndex(c => c.WeaponType == WeaponTypes.Smg);
        // Brings the Smg's card to the front by its index in weaponUIs; the button presses below
        // act on the card in front.
        shop.OnSnapChanged(smg);
        float before = CurrencyManager.TotalCoin;
        shop.OnButtonClick();
        Assert.True(shop.WeaponDatas[WeaponTypes.Smg].hasBought);
        Assert.True(CurrencyManager.TotalCoin < before);

        // The same button now upgrades, since the weapon is owned: the first press bought it and
        // this one takes it to level 1.
        shop.OnButtonClick();
        Assert.Equal(1, shop.WeaponDatas[WeaponTypes.Smg].level);

        player.Teleport(new Vector3(0f, 0f, -3f));
        run.Host.StepSeconds(1f);
        Assert.False(shop.uiPanel.isOpened);
        // The test makes no equip call of its own, so buying and upgrading in the shop must have
        // put the weapon in the player's hand.
        Assert.Equal(WeaponTypes.Smg, OlvoStudio.Managers.PersistManager.Instance!.LastEquippedWeapon);
    }

    [Fact]
    public void In_the_booted_level_the_player_wears_the_chosen_skin_with_its_accessories()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        run.Host.StepFrames(10);
        Player player = MiniGameManager.Instance!.playerRef!;
        var changer = player.GetComponent<_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinChanger>()!;
        Assert.NotNull(changer);
        Assert.NotNull(player.GetComponent<WeaponChanger>());
        // Find walks the hierarchy through child indices, so it reaches the mask although the
        // object is inactive.
        Transform mask = Find(player.transform, "FaceMask")!;
        Assert.False(mask.gameObject.activeSelf);

        _Game.Scripts.Scripts_Korvath.SkinSystem.SkinManager.Instance!.ChangeCharacterSkin(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.IronMan);

        Assert.Equal(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.IronMan, changer.CurrentSkin);
        Assert.True(mask.gameObject.activeSelf);
        // The property block shows that the skin recoloured the body as well as switching on the
        // accessory.
        Assert.True(Find(player.transform, "Torso")!.GetComponent<Korvath.Engine.Rendering.MeshRenderer>()!.HasPropertyBlock());
    }

    /// <summary>
    /// Creates two real save files, runs the purge, and follows it through its paused phase to the
    /// freshly loaded scene, where the files must be gone and time must run again.
    /// </summary>
    [Fact]
    public void The_full_reset_in_the_booted_level_deletes_the_saves_and_loads_the_boot_scene_at_time_scale_1()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        run.Host.StepFrames(10);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 777f);
        CurrencyManager.Instance!.SaveDataImmediately();
        Korvath.Engine.Persistence.SaveFiles.Flush(); // the wallet's write is on the save writer's thread
        _Game.Scripts.Scripts_Korvath.SkinSystem.SkinManager.Instance!.ChangeCharacterSkin(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.IronMan);
        string skins = System.IO.Path.Combine(Application.persistentDataPath, _Game.Scripts.Scripts_Korvath.SkinSystem.SkinManager.FilePath);
        string wallet = System.IO.Path.Combine(Application.persistentDataPath, CurrencyManager.FilePath);
        // Both files must exist first, or their absence at the end would prove nothing.
        Assert.True(System.IO.File.Exists(skins) && System.IO.File.Exists(wallet));
        int loads = 0;
        // Counts scene loads so the wait below can tell a real reload from a purger that merely
        // vanished.
        void Count(Korvath.Engine.Scenes.Scene scene, Korvath.Engine.Scenes.LoadSceneMode mode) => loads++;
        Korvath.Engine.Scenes.SceneManager.sceneLoaded += Count;
        try
        {
            _Game.Scripts.Scripts_Korvath.Tools.GamePurger.Run();
            run.Host.Step();
            // Time stands still while the purge is under way, so a reset that stopped halfway
            // would leave the game frozen.
            Assert.Equal(0f, Time.timeScale);
            Assert.True(run.StepUntil(() => loads > 0 && EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.Tools.GamePurger>() is null, 600));
            // Thirty more frames give the reloaded game a chance to write, so a save that came
            // back after the purge would be caught.
            run.Host.StepFrames(30);

            Assert.False(System.IO.File.Exists(skins));
            Assert.False(System.IO.File.Exists(wallet));
            Assert.Equal(1f, Time.timeScale);
        }
        finally
        {
            // The event is static, so a handler left on it would go on counting loads in later
            // tests.
            Korvath.Engine.Scenes.SceneManager.sceneLoaded -= Count;
        }
    }

    [Fact]
    public void Entering_the_shooting_range_moves_the_settings_gear_to_its_range_place_and_leaving_brings_it_back()
    {
        using var run = new Korvath.Tests.game.progression.shootingrange.RangeRun();
        run.Seconds(0.5f);
        var gear = EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.UI.SettingsPart.SettingsButtonUIPart>().Single();
        float normal = gear.normalPos!.position.Y;
        float range = gear.polygonPos!.position.Y;
        // If the two places nearly coincided, the later checks would pass without the gear having
        // moved.
        Assert.True(Math.Abs(normal - range) > 10f, "the two places are " + normal + " and " + range);
        Assert.Equal(normal, gear.transform.position.Y, 1);

        run.Enter();
        Assert.Equal(range, gear.transform.position.Y, 1);

        run.Range.CloseRange();
        run.Seconds(_Game.Scripts.Scripts_Korvath.ShootingRangeManager.CameraBlendSeconds + 0.2f);
        // Once the camera blend is over the gear must have left its range place; the second wait
        // covers the rest of its way back.
        Assert.NotEqual(range, gear.transform.position.Y, 1);
        run.Seconds(_Game.Scripts.Scripts_Korvath.UI.SettingsPart.SettingsButtonUIPart.MoveSeconds + 0.1f);
        Assert.Equal(normal, gear.transform.position.Y, 1);
    }

    /// <summary>
    /// Follows one preview through the popup: the puppet takes the skin, the player and the saved
    /// choice keep theirs, and reopening drops the preview.
    /// </summary>
    [Fact]
    public void The_skin_popup_shows_its_puppet_and_the_view_button_previews_a_skin_on_it_without_wearing_it()
    {
        using var run = new Korvath.Tests.game.combat.Level1Run();
        run.Host.StepSeconds(0.5f);
        var popup = EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI.SkinChangePopUp>(true).Single();
        var puppet = EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.PuppetCharacter.SkinPuppet.PuppetCharacterHandler>(true).Single();
        var dressed = puppet.GetComponent<_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinChanger>()!;
        // The puppet's parent is switched on and off with the popup, so the rig's own active flag
        // is the one to read.
        GameObject rig = puppet.transform.parent!.gameObject;
        Assert.False(rig.activeSelf);

        popup.Open();
        run.Host.StepSeconds(0.5f);
        Assert.True(rig.activeSelf);
        Assert.True(GameUIManager.Instance!.uiCamObjectHandler!.isActive);
        Assert.Equal(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.Default, puppet.Shown);

        // Searches active objects, so the popup has to be open before the card can be found.
        var jester = EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI.SkinChangeContainer>()
            .Single(c => c.skinType == _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.HarleyQuinn);
        Find(jester.transform, "View")!.GetComponent<Korvath.Engine.UI.Button>()!.onClick.Invoke();
        run.Host.StepSeconds(0.3f);

        Assert.Equal(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.HarleyQuinn, puppet.Shown);
        Assert.Equal(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.HarleyQuinn, dressed.CurrentSkin);
        // The previewed skin brings one prop and not the other, which shows that accessories are
        // chosen per skin.
        Assert.True(Find(puppet.transform, "Prop2")!.gameObject.activeSelf);
        Assert.False(Find(puppet.transform, "Prop1")!.gameObject.activeSelf);
        // Here and in the next line: the preview must change neither the stored selection nor what
        // the player wears.
        Assert.Equal(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.Default, _Game.Scripts.Scripts_Korvath.SkinSystem.SkinManager.LastSelectedCharacterSkin);
        Assert.Equal(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.Default, MiniGameManager.Instance!.playerRef!.GetComponent<_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinChanger>()!.CurrentSkin);

        // Closed and opened again, the puppet is back in the worn skin.
        popup.Close();
        run.Host.StepSeconds(1f);
        Assert.False(rig.activeSelf);
        popup.Open();
        run.Host.StepSeconds(0.5f);
        Assert.Equal(_Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem.CharacterSkinTypes.Default, puppet.Shown);
        Assert.False(Find(puppet.transform, "Prop2")!.gameObject.activeSelf);
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first exact match or
    /// null. A child's whole subtree is searched before its next sibling, so with duplicate names
    /// the earlier branch wins. Inactive objects are included.
    /// </summary>
    private static Transform? Find(Transform root, string name)
    {
        if (root.name == name)
            return root;
        for (int i = 0; i < root.childCount; i++)
            if (Find(root.GetChild(i), name) is { } found)
                return found;
        return null;
    }
}
