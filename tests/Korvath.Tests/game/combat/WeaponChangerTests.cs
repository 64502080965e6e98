/*
 * Runs the weapon catalogue on a live player in a CombatArena, apart from one pure check of the
 * level-to-look arithmetic. The tests switch weapons through the player's WeaponChanger, then read
 * the result from the equipped weapon, the persisted choice and the models that are shown. Time
 * moves only when the arena's host is stepped, so an assertion with no step before it proves an
 * immediate effect. The restart test builds two arenas in turn over one data folder, and that
 * folder is all that carries the choice from one to the other.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat;

/// <summary>The player's weapon catalogue: switching weapons and their looks, the level-matched looks, and the choice kept across respawn and restart.</summary>
public sealed class WeaponChangerTests
{
    /// <summary>
    /// The index is the level divided by five, rounded down, then capped at the last look: level 9
    /// gives 1, while level 23 gives 4 and is cut to 2 when there are three looks. With no looks
    /// the cap itself is -1, so a caller must be ready for an index that points at nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(4, 3, 0)]
    [InlineData(5, 3, 1)]
    [InlineData(9, 3, 1)]
    [InlineData(10, 3, 2)]
    [InlineData(23, 3, 2)]
    [InlineData(23, 1, 0)]
    [InlineData(3, 0, -1)]
    public void The_look_follows_the_level_one_step_every_five_levels_capped_at_the_last(int level, int looks, int index) =>
        Assert.Equal(index, WeaponModelLevelMatcher.ModelIndex(level, looks));

    [Fact]
    public void Switching_guns_equips_the_new_one_remembers_it_and_shows_it_on_the_body_off_guard_and_in_the_hand_on_guard()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        arena.Host.StepSeconds(0.2f);
        WeaponChanger changer = player.weaponChanger!;
        Weapon pistol = player.currentEquippedWeapon!;
        Assert.Equal(WeaponTypes.Pistol, pistol.weaponType);
        var changes = new List<WeaponTypes>();
        Action<WeaponTypes> record = changes.Add;
        // The event is static and outlives the arena, so the same delegate instance is kept in a
        // variable and removed in the finally block. Otherwise later tests would go on adding to
        // this list.
        WeaponChanger.onWeaponChanged += record;
        try
        {
            // Choosing the gun already in hand must raise no event, which the empty list proves
            // before the real switch.
            changer.ChangeWeapon(WeaponTypes.Pistol);
            Assert.Empty(changes);

            changer.ChangeWeapon(WeaponTypes.Shotgun);
            Assert.Equal([WeaponTypes.Shotgun], changes);
            Assert.IsType<Shotgun>(player.currentEquippedWeapon);
            Assert.False(pistol.gameObject.activeSelf);
            Assert.Equal(WeaponTypes.Shotgun, PersistManager.Instance!.LastEquippedWeapon);
            Assert.True(changer.TryGetEntry(WeaponTypes.Shotgun, out WeaponsByType shotgun));
            Assert.True(changer.TryGetEntry(WeaponTypes.Pistol, out WeaponsByType old));
            // The player is not yet on guard, so the new gun shows its carried model only, and
            // both models of the old gun are hidden.
            Assert.True(shotgun.unArmedModel.IsShown);
            Assert.False(shotgun.armedModel.IsShown);
            Assert.False(old.unArmedModel.IsShown || old.armedModel.IsShown);

            player.SetForWar(true);
            arena.Host.StepSeconds(0.2f);
            Assert.True(shotgun.armedModel.IsShown);
            Assert.False(shotgun.unArmedModel.IsShown);
            Assert.Equal(shotgun.Weapon.range, player.attackRangeController!.radius);
            // This switch happens on guard and no frame is stepped after it, so the attack radius
            // and the hand model must change within the call.
            changer.ChangeWeapon(WeaponTypes.Pistol);
            // Guards the next check: if both guns had the same range, an unchanged radius would
            // pass unnoticed.
            Assert.NotEqual(shotgun.Weapon.range, pistol.range);
            Assert.Equal(pistol.range, player.attackRangeController.radius);
            Assert.True(old.armedModel.IsShown);
        }
        finally
        {
            WeaponChanger.onWeaponChanged -= record;
        }
    }

    [Fact]
    public void An_upgrade_across_a_step_of_five_swaps_the_shown_look_at_once()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        arena.Host.StepSeconds(0.2f);
        // On guard the hand model is the visible one, which makes it the slot an upgrade has to
        // refresh.
        player.SetForWar(true);
        arena.Host.StepSeconds(0.2f);
        Assert.True(player.weaponChanger!.TryGetEntry(WeaponTypes.Pistol, out WeaponsByType pistol));
        WeaponModelLevelMatcher hand = pistol.armedModel;
        Assert.True(hand.models[0].openingObjects[0].activeSelf);
        Assert.False(hand.models[1].openingObjects[0].activeSelf);

        var data = DataManager.Instance!;
        data.UpgradeWeapon("pistol", 4);
        Assert.True(hand.models[0].openingObjects[0].activeSelf);
        // Four is still below the step, as 4 / 5 gives look 0, while five reaches look 1. No frame
        // runs between the upgrade and the checks, so the swap cannot wait for an update.
        data.UpgradeWeapon("pistol", 5);
        Assert.False(hand.models[0].openingObjects[0].activeSelf);
        Assert.True(hand.models[1].openingObjects[0].activeSelf);
        // The carried slot is hidden, so it is not touched.
        Assert.False(pistol.unArmedModel.models[1].openingObjects[0].activeSelf);
    }

    [Fact]
    public void The_chosen_gun_and_blade_stay_equipped_after_a_respawn_and_after_a_restart()
    {
        // A fresh folder name for each run keeps saved choices from leaking between runs.
        string folder = Path.Combine(Path.GetTempPath(), "korvath-arsenal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // This arena must be disposed before the next one opens the same folder, hence the
            // nested using block.
            using (var arena = new CombatArena(dataDirectory: folder))
            {
                Player player = arena.SpawnPlayer(Vector3.Zero);
                arena.Host.StepSeconds(0.2f);
                player.weaponChanger!.ChangeWeapon(WeaponTypes.Shotgun);
                // The blade and the gun are held separately: equipping the axe leaves the shotgun
                // in place, as the checks after the respawn show.
                player.weaponChanger.ChangeWeapon(WeaponTypes.Axe);
                Assert.Equal(WeaponTypes.Axe, player.currentMeleeWeapon!.weaponType);

                player.Die();
                arena.Host.StepSeconds(0.5f);
                player.HandleTeleport();
                arena.Host.StepSeconds(0.5f);
                Assert.True(player.isAlive);
                Assert.IsType<Shotgun>(player.currentEquippedWeapon);
                Assert.Equal(WeaponTypes.Axe, player.currentMeleeWeapon!.weaponType);
            }

            using (var again = new CombatArena(dataDirectory: folder))
            {
                Player player = again.SpawnPlayer(Vector3.Zero);
                again.Host.StepSeconds(0.2f);
                Assert.IsType<Shotgun>(player.currentEquippedWeapon);
                Assert.Equal(WeaponTypes.Axe, player.currentMeleeWeapon!.weaponType);
                Assert.True(player.currentMeleeWeapon.gameObject.activeSelf);
                // Passes when the catalogue has no entry for this type, or when its weapon object
                // is inactive; only a visible one beside the axe fails.
                Assert.False(player.weaponChanger!.TryGetEntry(WeaponTypes.Wrap, out WeaponsByType wrap) && wrap.Weapon.gameObject.activeSelf);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
