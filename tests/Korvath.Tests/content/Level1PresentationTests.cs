/*
 * Drives the first level as a player would and reads back what shows or sounds: animator values,
 * mute flags, active objects, materials, meshes and the camera's target. Each test creates its own
 * Level1Run, brings the level into the state it needs by stick, teleport, payment or popup, and
 * steps the host before it looks. Where a check follows an action with no step between, the effect
 * has to be immediate. The second class holds the tests about the camera, the draw order of the
 * stick dot and the stage gate.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Content.Prefabs;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;
using OlvoStudio.Managers;
using _Game.Scripts.Scripts_Korvath.PuppetCharacter.UpgradePuppet;

namespace Korvath.Tests.content;

/// <summary>The level's looks and sounds around its rules, each met the way a player meets it.</summary>
public sealed class Level1PresentationTests
{
    /// <summary>
    /// Parameters are addressed by hash, which must come from the same spelling the animator uses.
    /// </summary>
    private static readonly int AnimSpeedId = Animator.StringToHash("AnimSpeed");

    /// <summary>
    /// Inactive zones are included, since some appear only after others are paid. Single throws
    /// when the key is missing or used twice.
    /// </summary>
    private static CurrencyDropZone Zone(string key) => EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == key);

    /// <summary>
    /// Reads the animation speed standing, walking and standing again. The first reading is the
    /// baseline that shows the 2 comes from walking.
    /// </summary>
    [Fact]
    public void Walking_runs_the_players_cycle_at_twice_its_speed_and_standing_brings_it_back_to_one()
    {
        using var run = new Level1Run();
        run.Movement.agent!.Warp(new Vector3(0f, 0f, -26f));
        Animator animator = run.Player.characterAnimatorController!.animator!;
        run.Host.StepSeconds(0.5f);
        Assert.Equal(1f, animator.GetFloat(AnimSpeedId), 3);

        run.Host.Input.SetJoystick("Movement", 0f, -1f);
        run.Host.StepSeconds(0.5f);
        Assert.True(run.Movement.isMoving);
        // The set speed is the run speed over the level-0 speed: 1 for a fresh player.
        Assert.Equal(2f, animator.GetFloat(AnimSpeedId), 3);

        run.Host.Input.SetJoystick("Movement", 0f, 0f);
        run.Host.StepSeconds(0.5f);
        Assert.False(run.Movement.isMoving);
        Assert.Equal(1f, animator.GetFloat(AnimSpeedId), 3);
    }

    /// <summary>
    /// Uses the settings popup's own button, so the stored setting and the sound sources are tested
    /// together.
    /// </summary>
    [Fact]
    public void Switching_sound_off_in_the_settings_mutes_the_levels_lone_sound_sources_at_once_and_on_again_unmutes_them()
    {
        using var run = new Level1Run();
        AudioSourceMuteHandler[] handlers = EngineObject.FindObjectsByType<AudioSourceMuteHandler>(true);
        // The invasion helicopter's engine at least plays on its own.
        Assert.NotEmpty(handlers);
        // Starts from unmuted sources, otherwise the check after the first press could pass
        // without any change.
        Assert.All(handlers, h => Assert.False(h.audioSource!.mute));

        SettingsPopup popup = EngineObject.FindObjectsByType<SettingsPopup>(true).Single();
        popup.Open();
        run.Host.StepSeconds(0.5f);
        popup.sound!.OnButtonClicked();
        Assert.False(PersistManager.Instance!.SoundsEnabled);
        // No frame is stepped after the press, so the handlers must react to the change itself and
        // not on their next update.
        Assert.All(handlers, h => Assert.True(h.audioSource!.mute));

        popup.sound.OnButtonClicked();
        Assert.True(PersistManager.Instance.SoundsEnabled);
        Assert.All(handlers, h => Assert.False(h.audioSource!.mute));
    }

    /// <summary>
    /// Pays for the campfire and then the door, ends the tutorial if one is running, and moves the
    /// player away before looking for the sprite. Skipping one of these steps would leave the
    /// sprite waiting or the door opened.
    /// </summary>
    [Fact]
    public void A_paid_stage_door_shows_its_war_sprite_turned_to_the_camera_and_footprints_walking_in()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        // The property pattern also passes over doors that have no zone at all.
        Door door = EngineObject.FindObjectsByType<Door>(true).Single(d => d.currencyDropZone is { key: "stage1_door" });
        WarSpriteHandler war = door.GetComponentInChildren<WarSpriteHandler>(true)!;
        Assert.NotNull(war);
        Assert.False(war.indicator!.activeSelf);

        // The door's zone takes coins and wood.
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 5000f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 500f);
        foreach (string key in new[] { "campfire", "stage1_door" })
        {
            CurrencyDropZone zone = Zone(key);
            Assert.True(run.Host.RunUntil(() => zone.gameObject.activeInHierarchy, 600), key + " never showed");
            run.Player.Teleport(zone.transform.position);
            Assert.True(run.Host.RunUntil(() => zone.IsUnlocked, 60 * 60), key + " was never paid");
        }
        // A player past the first session (during it the sprite waits for the stage-1 step).
        if (KorvathTutorial.Current is { } tutorial && tutorial)
            tutorial.ForceFinshTutorial();
        // Out of the way of the gate, so the door stays as it is.
        run.Player.Teleport(door.transform.position + new Vector3(8f, 0f, -8f));
        Assert.True(run.Host.RunUntil(() => war.indicator.activeInHierarchy, 6 * 60), "no war sprite over the paid door");
        Assert.True(war.footStepVfx!.IsPlaying);

        // The icon faces the camera: its yaw is the camera's.
        Transform camera = Camera.main!.transform;
        // DeltaAngle takes the short way round, so yaws of 359° and 1° differ by 2° and not by
        // 358°.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(war.indicator.transform.eulerAngles.Y, camera.eulerAngles.Y)) < 5f);

        // Pooled prints appear at the feet in turn, under the pool manager, and fade in.
        run.Host.StepSeconds(1.2f);
        Transform pools = PoolManager.Instance!.transform;
        // The manager holds other pooled objects too, so the sprites are narrowed down to the
        // active ones.
        List<SpriteRenderer> prints = pools.GetComponentsInChildren<SpriteRenderer>().Where(s => s.gameObject.activeInHierarchy).ToList();
        Assert.True(prints.Count >= 2, "prints: " + prints.Count);
        // A print within 0.01 of the left foot, and in the next line one at the right, shows that
        // both feet leave marks at their own position.
        Assert.Contains(prints, p => Vector3.Distance(p.transform.position, war.footStepVfx.leftFoot!.transform.position) < 0.01f);
        Assert.Contains(prints, p => Vector3.Distance(p.transform.position, war.footStepVfx.rightFoot!.transform.position) < 0.01f);
        Assert.Contains(prints, p => p.color.a > 0.2f);
    }

    /// <summary>
    /// Goes from the popup's input field through the stored profile to the label in the HUD,
    /// checking both ends.
    /// </summary>
    [Fact]
    public void A_name_typed_in_the_profile_shows_on_the_huds_outlined_name_widget()
    {
        using var run = new Level1Run();
        PlayerNameSetter widget = EngineObject.FindObjectsByType<PlayerNameSetter>(true).Single();
        Text label = widget.text!;
        Assert.Equal(PlayerNameSetter.DefaultName, label.text);
        Assert.True(label.outlineWidth > 0f);

        ProfileCustomizationPopUp popup = EngineObject.FindObjectsByType<ProfileCustomizationPopUp>(true).Single();
        popup.Open();
        run.Host.StepSeconds(0.5f);
        popup.nameInput!.text = "Ada";
        // Raises the event that marks the end of typing, as no real keyboard is involved; the text
        // is set first so field and argument agree.
        popup.nameInput.onEndEdit.Invoke("Ada");
        run.Host.StepFrames(2);

        Assert.Equal("Ada", CustomProfileController.Instance!.GetProfileElements().name);
        Assert.Equal("Ada", label.text);
    }

    /// <summary>
    /// One two-handed and one one-handed gun, because the puppet turns its body for the first kind
    /// and stays at yaw 0 for the second.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypes.Shotgun, true)]
    [InlineData(WeaponTypes.Deagle, false)]
    public void The_upgrade_screen_shows_the_fighter_holding_the_last_gun_the_player_equipped(WeaponTypes gun, bool twoHanded)
    {
        using var run = new Level1Run();
        // The gun is changed on the player before the screen opens, and the puppet has to pick it
        // up from the stored last weapon.
        run.Player.weaponChanger!.ChangeWeapon(gun);
        Assert.Equal(gun, PersistManager.Instance!.LastEquippedWeapon);

        UpgradeShopPopup shop = EngineObject.FindObjectsByType<UpgradeShopPopup>(true).Single();
        CameraPlayerHandler puppet = EngineObject.FindObjectsByType<CameraPlayerHandler>(true).Single();
        Assert.False(puppet.gameObject.activeInHierarchy);
        shop.Open();
        run.Host.StepSeconds(0.5f);

        Assert.True(puppet.gameObject.activeInHierarchy);
        Assert.Equal(gun, puppet.weaponChanger!.Shown);
        // Only the gun's slot is on, showing the look of the gun's level.
        Assert.NotEmpty(puppet.weaponChanger.weaponsByTypes);
        // Compares all slots with the chosen gun, so a slot left on from another gun fails as
        // surely as a missing one.
        foreach (PuppetWeaponContainer slot in puppet.weaponChanger.weaponsByTypes)
        {
            Assert.Equal(slot.WeaponTypes == gun, slot.armedModel!.enabled);
            Assert.Equal(slot.WeaponTypes == gun, slot.armedModel.IsShown);
            Assert.Equal(slot.WeaponTypes == gun, slot.armedModel.models.Any(m => m.openingObjects.Any(o => o.activeSelf)));
        }
        Assert.Equal(twoHanded ? CameraPlayerHandler.TwoHandedYaw : 0f, puppet.transform.localEulerAngles.Y, 2);
        Assert.True(puppet.animator!.animator!.GetBool(Animator.StringToHash("IsGuarded")));
        // The screen shows what the preview camera films.
        UICameraViewport view = shop.GetComponentInChildren<UICameraViewport>(true)!;
        Assert.NotNull(view);
        Assert.True(view.targetCamera!.isActiveAndEnabled);

        // An upgrade past the fifth level while the screen is open puts the gilded look in the puppet's hand too.
        PuppetWeaponContainer held = puppet.weaponChanger.weaponsByTypes.Single(w => w.WeaponTypes == gun);
        // The look starts at index 0, and the upgrade below must move it to 1 at once, as no frame
        // is stepped in between.
        Assert.Equal(0, held.armedModel!.CurrentIndex);
        DataManager.Instance!.UpgradeWeapon(WeaponKinds.GetWeaponKey(gun)!, 5);
        Assert.Equal(1, held.armedModel.CurrentIndex);
        Assert.True(held.armedModel.models[1].openingObjects.All(o => o.activeSelf));
        // The old look has to be switched off as well, or both models would show in the hand
        // together.
        Assert.DoesNotContain(held.armedModel.models[0].openingObjects, o => o.activeSelf);

        shop.Close();
        run.Host.StepSeconds(2f);
        Assert.False(puppet.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Checks the enemies the level itself has placed: below the PadsFromLevel threshold the gear
    /// mesh must be null, from it on there must be one.
    /// </summary>
    [Fact]
    public void Every_enemy_of_the_level_wears_the_gear_of_its_level_and_a_stronger_one_wears_more()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(2f);
        Enemy[] enemies = EngineObject.FindObjectsByType<Enemy>();
        Assert.NotEmpty(enemies);
        foreach (Enemy enemy in enemies)
        {
            EnemyModelHandler handler = enemy.enemyModelHandler!;
            Assert.NotNull(handler);
            Mesh? worn = handler.renderer1!.sharedMesh;
            if (enemy.level < FighterFactory.PadsFromLevel)
                Assert.Null(worn);
            else
                Assert.NotNull(worn);
        }
        // Makes sure at least one enemy is at or above the threshold, so the branch for worn gear
        // is really exercised.
        Assert.Contains(enemies, e => e.level >= FighterFactory.PadsFromLevel);
    }

    /// <summary>
    /// Rows 0 to 3 walk through the gear steps. Row 9 shows that a level beyond the last step keeps
    /// the strongest gear.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "Pads")]
    [InlineData(2, "Crest")]
    [InlineData(3, "Plate")]
    [InlineData(9, "Plate")]
    public void A_camp_enemy_raised_to_a_level_puts_on_that_levels_gear(int level, string? gear)
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(2f);
        // Takes the first camp that already has an enemy, as a spawner without one would make the
        // index below fail.
        EnemySpawner camp = EngineObject.FindObjectsByType<EnemySpawner>().First(s => s.GetComponentsInChildren<Enemy>().Length > 0);
        Enemy enemy = camp.GetComponentsInChildren<Enemy>()[0];
        enemy.InitEnemy(level);
        Mesh? worn = enemy.enemyModelHandler!.renderer1!.sharedMesh;
        if (gear is null)
            Assert.Null(worn);
        else
            Assert.EndsWith(gear, worn!.name);
    }

    /// <summary>
    /// Samples the rim value for three seconds to see it move, then sets it by hand to its two ends
    /// to see how the surface follows.
    /// </summary>
    [Fact]
    public void The_rewarded_pickups_halo_pulses_its_rim_and_the_surface_glows_with_it()
    {
        using var run = new Level1Run();
        MaterialRimmer rimmer = EngineObject.FindObjectsByType<MaterialRimmer>(true).First();
        Material material = rimmer.material!;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            run.Host.StepSeconds(0.3f);
            seen.Add(material.GetFloat(MaterialRimmer.RimMin));
        }
        // Ten readings 0.3 seconds apart must spread by more than 0.2: lowest 0.05 and highest
        // 0.40 give 0.35 and pass, while a value that stands still gives 0.
        Assert.True(seen.Max() - seen.Min() > 0.2f, string.Join(", ", seen));
        Assert.All(seen, v => Assert.InRange(v, -0.001f, 0.501f));
        Renderer halo = rimmer.GetComponent<MeshRenderer>()!;
        // The surface is read right after each write, without a step, so the pulse cannot
        // overwrite the value. A low rim value glows and 0.5 is dark.
        material.SetFloat(MaterialRimmer.RimMin, 0f);
        Assert.True(RenderView.GetSurface(halo).Emission.Length() > 0.3f);
        material.SetFloat(MaterialRimmer.RimMin, 0.5f);
        Assert.True(RenderView.GetSurface(halo).Emission.Length() < 0.01f);
    }

    /// <summary>
    /// Turns the head by 90° and watches the spin stop, the barrel catch up and the spin return.
    /// </summary>
    [Fact]
    public void The_shoulder_turrets_barrel_trails_the_aimed_head_and_spins_once_caught_up()
    {
        using var run = new Level1Run();
        IronManWeapon turret = run.Player.ironManWeapon!;
        turret.gameObject.SetActive(true);
        RotateFollower barrel = turret.GetComponentInChildren<RotateFollower>(true)!;
        Assert.NotNull(barrel);
        SelfRotator spin = barrel._selfRotator!;
        run.Host.StepSeconds(1f);
        // One second is enough for the barrel to catch up at the start, so the loss of spin below
        // can be put down to the turn.
        Assert.True(spin.enabled);

        // The head turns away: the barrel lets go of its spin and turns after it.
        barrel.target!.rotation = Quat.Euler(0f, barrel.transform.eulerAngles.Y + 90f, 0f);
        run.Host.Step();
        Assert.False(spin.enabled);
        run.Host.StepSeconds(1f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(barrel.transform.eulerAngles.Y, barrel.target.eulerAngles.Y)) <= RotateFollower.CaughtUpDegrees);
        Assert.True(spin.enabled);
    }
}

/// <summary>
/// Covers the camera's choice between the point ahead of the player and the player itself, along
/// with two details of rendering that depend on the level's state.
/// </summary>
public sealed class Level1PresentationCameraTests
{
    [Fact]
    public void The_camera_leads_the_walking_player_and_stops_leading_where_the_walkable_ground_ends_ahead()
    {
        using var run = new Level1Run();
        // South of the base: open ground down to where the walkable ground ends.
        run.Movement.agent!.Warp(new Vector3(0f, 0f, -42f));
        var follow = run.Cameras.cameraFollower!.GetComponent<SmoothTargetFollower>()!;
        // The point ahead of the player. The tests compare it by reference with the follower's
        // target to tell whether the camera is leading.
        Transform dot = run.Player.cameraDotController!.transform;

        // Open ground ahead: the follow point goes after the point ahead of the player.
        run.Host.Input.SetJoystick("Movement", 0f, -1f);
        run.Host.StepSeconds(0.5f);
        Assert.Same(dot, follow.target);

        // Walk south until the ground ends: facing its edge, the camera follows the player itself.
        Vector3 last = run.Player.transform.position;
        // Walks in half-second pieces until one moves the player less than 0.05 units, which means
        // the edge is reached. At most 120 pieces, one minute, are tried.
        for (int i = 0; i < 120; i++)
        {
            run.Host.StepSeconds(0.5f);
            Vector3 now = run.Player.transform.position;
            if (Vector3.Distance(now, last) < 0.05f)
                break;
            last = now;
        }
        Assert.True(ReferenceEquals(run.Player.transform, follow.target), "stopped at " + run.Player.transform.position);

        // Turned back towards open ground, it leads again.
        run.Host.Input.SetJoystick("Movement", 0f, 1f);
        run.Host.StepSeconds(0.5f);
        Assert.Same(dot, follow.target);
    }

    [Fact]
    public void The_stick_dot_draws_after_the_shadows()
    {
        using var run = new Level1Run();
        run.Host.StepFrames(2);
        JoyStickDot dot = EngineObject.FindObjectsByType<JoyStickDot>(true).Single();
        // Needs the queue of the drawn surface and not of a material setting, since that is what
        // places the dot in the draw order.
        Assert.Equal(MaskObject.MaskRenderQueue, RenderView.GetSurface(dot.model!).RenderQueue);
    }

    /// <summary>
    /// Reads the gate's materials with the door open to the player, then takes the player through
    /// it and reads them again once the door has locked.
    /// </summary>
    [Fact]
    public void The_stage_gate_greys_while_it_is_locked_behind_the_player_in_the_stage()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        Door door = EngineObject.FindObjectsByType<Door>(true).Single(d => d.currencyDropZone is { key: "stage1_door" });
        RendererGroupPassiver gates = door.GetComponentInChildren<RendererGroupPassiver>(true)!;
        Assert.Equal(2, gates.renderers.Count);
        // Switched on by hand, so the gate can be tested without paying for the door.
        door.gameObject.SetActive(true);
        run.Host.Step();
        Assert.All(gates.renderers, r => Assert.Same(gates.normalMaterial, r.sharedMaterial));

        Vector3 at = door.transform.position;
        // The stops lead through the door in order along Z, from half a unit before it to seven
        // beyond, with three frames at each so the door can notice the player passing.
        foreach (Vector3 step in new[] { new Vector3(0f, 0f, -0.5f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 7f) })
        {
            run.Player.Teleport(at + step);
            run.Host.StepFrames(3);
        }
        // Checked before the materials, so a failure tells whether the lock or the greying went
        // wrong.
        Assert.True(door.isStaticLocked);
        Assert.All(gates.renderers, r => Assert.Same(gates.passiveMaterial, r.sharedMaterial));
    }
}
