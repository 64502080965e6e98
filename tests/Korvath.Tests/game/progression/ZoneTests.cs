/*
 * Tests interaction zones against the real player of a running first level. MakeZone builds a zone
 * that is still inactive; the test adds listeners or a marker and then activates it, so the zone
 * starts with its setup complete. Time is advanced in measured amounts, and the fill amount and
 * event counters are read between them. The first test covers the plain Zone, the second the
 * SnapZone, which moves the player before it fills.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Engine;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.progression;

/// <summary>Interaction zones in the first level: the fill ring, its events, draining on a move, the snap.</summary>
public sealed class ZoneTests
{
    private static T MakeZone<T>(Vector3 at, float duration) where T : Zone, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Deactivated before the component is added, so radius, duration and layers are set before
        // the zone begins to work. The caller has to activate it.
        go.SetActive(false);
        go.transform.position = at;
        var zone = go.AddComponent<T>();
        zone.zoneRadius = 1.2f;
        zone.zoneCompleteDuration = duration;
        zone.interactableLayers = LayerMask.GetMask("Player");
        return zone;
    }

    [Fact]
    public void Standing_still_fills_the_ring_in_its_time_and_fires_interacted_once_and_moving_drains_it()
    {
        using var run = new Level1Run();
        Assert.NotNull(run.Player.GetComponent<ZoneInteractor>());
        Zone zone = MakeZone<Zone>(run.Player.transform.position, 1f);
        int interacted = 0, unInteracted = 0, started = 0, cancelled = 0;
        zone.onZoneInteracted.AddListener(() => interacted++);
        zone.onZoneUnInteracted.AddListener(() => unInteracted++);
        zone.onFillStarted.AddListener(() => started++);
        zone.onFillCancelled.AddListener(() => cancelled++);
        zone.gameObject.SetActive(true);

        // A one-second ring would stand at 0.55 by now; the range below allows for a slightly late
        // start.
        run.Host.StepSeconds(0.55f);
        Assert.Equal(1, started);
        Assert.InRange(zone.FillAmount, 0.35f, 0.6f);
        Assert.Equal(0, interacted);
        // 1.15 seconds in total, past the full duration. The further second below shows that a
        // full ring does not fire again.
        run.Host.StepSeconds(0.6f);
        Assert.Equal(1f, zone.FillAmount, 3);
        Assert.Equal(1, interacted);
        run.Host.StepSeconds(1f);
        Assert.Equal(1, interacted);
        Assert.Equal(1, started);

        // Walking off: un-interacted once, the ring drains in a quarter of the fill time.
        run.Host.Input.SetGamepadStick(new Vector2(1f, 0f));
        run.Host.StepSeconds(0.1f);
        Assert.Equal(1, unInteracted);
        Assert.Equal(1, cancelled);
        // 0.4 seconds of walking in all, more than the 0.25 that draining a one-second ring takes.
        run.Host.StepSeconds(0.3f);
        Assert.Equal(0f, zone.FillAmount, 3);
        run.Host.Input.SetGamepadStick(Vector2.Zero);
        run.Host.StepSeconds(0.3f);

        // Back in the zone, moving again before the ring is full: drained, no interaction.
        run.Player.Teleport(zone.transform.position);
        // Half the duration, so the ring is partly filled when the player moves off.
        run.Host.StepSeconds(0.5f);
        Assert.Equal(2, started);
        run.Host.Input.SetGamepadStick(new Vector2(0f, 1f));
        run.Host.StepSeconds(0.4f);
        run.Host.Input.SetGamepadStick(Vector2.Zero);
        Assert.Equal(0f, zone.FillAmount, 3);
        Assert.Equal(1, interacted);
        // Still 1 from the first visit: this fill was not completed, so there was no interaction
        // to undo.
        Assert.Equal(1, unInteracted);
    }

    [Fact]
    public void A_snap_zone_moves_the_player_onto_its_marker_in_0_3_seconds_then_fills_and_a_locked_one_waits()
    {
        using var run = new Level1Run();
        // Three units away, well outside the 1.2 radius, so nothing starts before the teleport.
        Vector3 at = run.Player.transform.position + new Vector3(3f, 0f, 0f);
        SnapZone zone = MakeZone<SnapZone>(at, 0.5f);
        var marker = new GameObject("Marker").transform;
        marker.SetParent(zone.transform, false);
        // About 0.72 from the centre: far enough to make the snap measurable, yet inside the
        // zone's radius.
        marker.localPosition = new Vector3(0.6f, 0f, -0.4f);
        marker.rotation = Quat.Euler(0f, 90f, 0f);
        zone.directionObject = marker;
        zone.zoneLocked = true;
        int interacted = 0;
        zone.onZoneInteracted.AddListener(() => interacted++);
        zone.gameObject.SetActive(true);
        run.Host.StepFrames(2);
        Assert.False(marker.gameObject.activeSelf);

        run.Player.Teleport(at);
        run.Host.StepSeconds(0.5f);
        Assert.False(zone.IsInteractionStarted);
        zone.UnlockZoneWithDelay();
        // The unlock takes two seconds: at 1.9 the zone is still locked, at 2.1 it is open.
        run.Host.StepSeconds(1.9f);
        Assert.True(zone.zoneLocked);
        run.Host.StepSeconds(0.2f);
        Assert.False(zone.zoneLocked);

        // The player has been standing inside all along, so unlocking must start the interaction
        // without a new entry.
        Assert.True(run.Host.RunUntil(() => zone.IsInteractionStarted, 10));
        run.Host.StepSeconds(0.32f);
        Vector3 p = run.Player.transform.position;
        // Compared on the ground plane, leaving height out.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(marker.position.X, marker.position.Z)) < 0.05f, "player at " + p + ", marker at " + marker.position);
        Vector3 facing = Vector3.Transform(Vector3.UnitZ, run.Player.characterMovement!.Model.rotation);
        // The marker is turned 90 degrees about Y, which turns forward from +Z to +X, so an X near
        // 1 means the model took over the marker's direction.
        Assert.True(facing.X > 0.99f, "facing " + facing);
        Assert.Equal(0, interacted);
        // The 0.5 second fill begins after the snap: nothing had fired at 0.32, and this wait
        // completes it.
        run.Host.StepSeconds(0.55f);
        Assert.Equal(1, interacted);
    }
}
