using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Testing;
using Xunit.Abstractions;

namespace Korvath.Tests.game.combat;

/// <summary>
/// A lock on a new target (the ring's colour and pop, the aiming rig's blend, the range events the rig listens
/// to) allocates nothing, even for a fighter that never locked anything before, once the tween pool is sized as
/// the game sizes it at start.
/// </summary>
public sealed class LockAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Fighters_locking_and_dropping_a_target_for_the_first_time_allocate_nothing()
    {
        using var arena = new CombatArena();
        Tween.SetCapacity(500, 50);
        Player player = arena.SpawnPlayer(new Vector3(0f, 0f, -25f));
        var enemies = new List<Enemy>();
        for (int i = 0; i < 6; i++)
            enemies.Add(arena.SpawnEnemy(i % 3 == 2 ? "Brute" : "Grunt", new Vector3(-10f + 4f * i, 0f, 20f)));
        arena.Host.StepSeconds(0.5f);
        Transform aim = player.targetable!.GetBulletPointTransform();

        var totals = new long[enemies.Count];
        for (int i = 0; i < enemies.Count; i++)
        {
            var ring = enemies[i].GetComponentInChildren<EnemyTargetable>()!;
            AttackRangeController range = enemies[i].attackRangeController!;
            // Each lock and drop happens once; it is measured after a full collection (AllocationWindow.Settle).
            AllocationWindow.Result locking = AllocationWindow.Once(() =>
            {
                ring.SetTargetable(TargetAbleStates.Passive);
                ring.SetTargetable(TargetAbleStates.Active);
                range.onHasTargetStateChanged.Invoke(true);
                range.onThereIsNewTarget.Invoke(aim);
            });
            totals[i] = locking.Bytes;
            arena.Host.StepSeconds(0.4f);
            Assert.True(enemies[i].characterIKHandler!.isLocked);
            Assert.Equal(1f, ring.circleParent!.localScale.X, 3);
            AllocationWindow.Result dropping = AllocationWindow.Once(() =>
            {
                range.onHasTargetStateChanged.Invoke(false);
                ring.SetTargetable(TargetAbleStates.None);
            });
            totals[i] += dropping.Bytes;
            Assert.False(ring.circleParent.gameObject.activeSelf);
            output.WriteLine($"fighter {i}: lock {locking}, drop {dropping}");
        }
        // The first fighter may warm what all share (the ring's material slot); every other one allocates nothing.
        Assert.All(totals.Skip(1), t => Assert.Equal(0, t));
    }
}
