/*
 * Checks how fighters pass themselves to their parts and how their movement reacts to speed
 * boosts, knock-backs and dummy moves. The fighter tests run in a CombatArena, and those with an
 * enemy spawn the player first, ten units away on the Z axis. They then act on the movement
 * component, step the host so that timed motion plays out, and compare speeds or positions. The
 * dummy test needs only a bare engine host and a slot built by hand. Arena and host are declared
 * with using, so each test disposes its own world.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>How a fighter hands itself to its parts, and the movement rules that need no level: boosts, knock-backs, dummies.</summary>
public sealed class CharacterWiringTests
{
    [Fact]
    public void An_instantiated_player_has_handed_itself_to_every_part_before_they_woke()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        Component[] parts = player.GetComponentsInChildren<Component>(true);
        // Assert.All also passes on an empty sequence, so these two checks alone would not notice
        // a prefab without parts. The Contains check below shows that the list was really filled.
        Assert.All(parts.OfType<IPlayerAttachment>(), p => Assert.Same(player, p.Player));
        Assert.All(parts.OfType<IArmoredCharacterAttachment>(), p => Assert.Same(player, p.ArmoredCharacter));
        Assert.Contains(parts, p => p is PlayerGuardHandler);
        Assert.Same(player.transform, PlayerMovement.PlayerTransform);
    }

    [Fact]
    public void An_enemy_hands_itself_to_its_own_parts_and_the_armoured_ones()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -10f));
        Enemy enemy = arena.SpawnEnemy("Brute", Vector3.Zero);
        Component[] parts = enemy.GetComponentsInChildren<Component>(true);
        Assert.All(parts.OfType<IEnemyAttachment>(), p => Assert.Same(enemy, p.Enemy));
        Assert.All(parts.OfType<IArmoredCharacterAttachment>(), p => Assert.Same(enemy, p.ArmoredCharacter));
        Assert.Contains(parts, p => p is EnemyBrain);
    }

    [Fact]
    public void Boosting_twice_changes_nothing_and_ending_a_boost_restores_the_upgrade_speed()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -10f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        var movement = (EnemyMovement)enemy.characterMovement!;
        // The unboosted speed is the base for both boosts. With a normal speed of 2.6, two boosts
        // by 2 must give 5.2 and not 10.4, and the navigation agent must carry the same value as
        // movementSpeed.
        float normal = movement.StartSpeed;
        movement.BoostSpeed(true, 2f);
        movement.BoostSpeed(true, 2f);
        Assert.Equal(normal * 2f, movement.movementSpeed);
        Assert.Equal(normal * 2f, movement.agent!.speed);
        movement.BoostSpeed(false);
        Assert.Equal(normal, movement.movementSpeed);
        Assert.Equal(normal, movement.agent.speed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Enemies_are_knocked_back_only_when_remote_configuration_allows_it(bool allowed, bool moved)
    {
        using var arena = new CombatArena();
        RemoteManager.Instance!.KorvathRemoteConfig = new KorvathRemoteConfig { hasKnockBack = allowed };
        Player player = arena.SpawnPlayer(new Vector3(0f, 0f, -10f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        arena.Host.StepSeconds(0.2f);

        // Both calls come in the same frame, and the expected 0.75 is the distance for the two
        // together, so a repeated push must not add up. The last argument of Equal compares to two
        // decimals.
        enemy.characterMovement!.KnockBack(Vector3.UnitX);
        enemy.characterMovement.KnockBack(Vector3.UnitX);
        arena.Host.StepSeconds(0.3f);
        Assert.Equal(moved ? 0.75f : 0f, enemy.transform.position.X, 2);
        Assert.Equal(enemy.characterMovement.StartSpeed, enemy.characterMovement.movementSpeed);

        // The player must stay put in both rows, even when the configuration allows knock-backs,
        // so the permission concerns enemies only.
        Vector3 before = player.transform.position;
        player.characterMovement!.KnockBack(Vector3.UnitX);
        arena.Host.StepSeconds(0.3f);
        Assert.Equal(before, player.transform.position);
    }

    [Fact]
    public void A_knock_back_off_the_walkable_ground_does_nothing()
    {
        using var arena = new CombatArena();
        RemoteManager.Instance!.KorvathRemoteConfig = new KorvathRemoteConfig { hasKnockBack = true };
        arena.SpawnPlayer(new Vector3(0f, 0f, -10f));
        // Half is 30, so the enemy stands at x = 29.4, only 0.6 from the edge of the walkable
        // square, and a push of 4 along X points off it. The push is refused as a whole: the
        // position stays exactly equal instead of being cut short at the edge.
        Enemy enemy = arena.SpawnEnemy("Grunt", new Vector3(CombatArena.Half - 0.6f, 0f, 0f));
        arena.Host.StepSeconds(0.2f);
        Vector3 before = enemy.transform.position;
        enemy.characterMovement!.KnockBack(new Vector3(4f, 0f, 0f));
        arena.Host.StepSeconds(0.3f);
        Assert.Equal(before, enemy.transform.position);
        Assert.False(enemy.characterMovement.IsKnockedBack);
    }

    [Fact]
    public void A_dummy_moves_along_its_slot_and_refuses_a_direction_it_does_not_know()
    {
        using var host = EngineHost.Create();
        var slotObject = new GameObject("Slot");
        var slot = slotObject.AddComponent<DummySlot>();
        Transform Point(string name, float x)
        {
            var t = new GameObject(name).transform;
            t.position = new Vector3(x, 0f, 0f);
            return t;
        }
        slot.leftTransform = Point("Left", -2f);
        slot.middleTransform = Point("Middle", 0f);
        slot.rightTransform = Point("Right", 2f);
        var movement = new GameObject("Dummy").AddComponent<DummyMovement>();
        // The slot has to be known before moves are added, because a direction such as Right
        // stands for one of the slot's points, here x = 2.
        movement.Init(slot);
        movement.AppendMove(DummyDirection.Right, 0.5f, Korvath.Engine.Tweening.Ease.Linear, 0.1f);
        bool done = false;
        movement.AppendReset(0.5f, Korvath.Engine.Tweening.Ease.Linear, 0f, () => done = true, DummyActionType.Move);
        // The move, its delay and the reset add up to only 1.1 s, yet at 1.6 s the dummy must
        // still be at the right point. The queue therefore holds it there for a while, and the
        // reset must end, with its callback, by 2.2 s.
        host.StepSeconds(1.6f);
        Assert.Equal(2f, movement.transform.position.X, 2);
        host.StepSeconds(0.6f);
        Assert.True(done);
        Assert.Equal(0f, movement.transform.position.X, 2);

        // C# allows a cast of any integer to an enum, so 9 reaches the method as an undefined
        // direction. The exception must come from the call itself, with no host step in between.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => movement.AppendRotate((DummyDirection)9, 1f, Korvath.Engine.Tweening.Ease.Linear, 0f));
        Assert.Equal("direction", error.ParamName);
    }
}
