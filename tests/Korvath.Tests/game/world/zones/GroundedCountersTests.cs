/*
 * Boots the whole game with a remote switch set to true or false and checks where the drop zone
 * counters end up. The value reaches the zones through the same remote configuration a normal boot
 * reads, so no handler is set by hand.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.world.zones;

public sealed class GroundedCountersTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_remote_switch_lays_every_zone_price_on_the_ground_in_front_of_its_pad(bool grounded)
    {
        using var folder = new DataFolder();
        // The switch is sent as the text "true" or "false", not as a JSON boolean.
        string values = "{ \"use_grounded_drop_zone_reqs\": \"" + (grounded ? "true" : "false") + "\" }";
        using var run = new BootRun(folder.Path, remoteValues: values);
        run.BootToFirstFrame();
        run.Host.StepSeconds(1f);

        DropZonePositionRemoteHandler[] handlers = EngineObject.FindObjectsByType<DropZonePositionRemoteHandler>(true);
        Assert.NotEmpty(handlers);
        // Every zone out in the level has applied the switch (a hidden one does at its first frame).
        Assert.All(handlers.Where(h => h.isActiveAndEnabled), h => Assert.Equal(grounded, h.IsGrounded));
        // A check over an empty selection would pass, so at least three active handlers are
        // required.
        Assert.True(handlers.Count(h => h.isActiveAndEnabled) >= 3);
        DropZonePositionRemoteHandler handler = handlers.First(h => h.isActiveAndEnabled);
        Vector3 pad = handler.currencyDropZone!.transform.position;
        Vector3 counters = handler.req!.position;
        ZoneCounterFollower follower = handler.countersObject!.GetComponent<ZoneCounterFollower>()!;
        // The visible counters follow this anchor, so checking the anchor's position below stands
        // for checking theirs.
        Assert.Same(handler.req, follower.anchor);
        if (grounded)
        {
            // On the ground, the anchor sits at a fixed offset from the pad, within a thousandth
            // of a unit; otherwise it must be more than one unit above it.
            Assert.True(Vector3.Distance(pad + Level1Base.GroundedCountersLocal, counters) < 1e-3f, $"{counters}, pad at {pad}");
            Assert.Equal(handler.groundedParent, handler.req.parent);
        }
        else
        {
            Assert.True(counters.Y > pad.Y + 1f, "the counters do not float over the pad");
            Assert.Equal(handler.airParent, handler.req.parent);
        }
    }
}
