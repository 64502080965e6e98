/*
 * Checks the two motions of OTween, a jump to a target and a noisy flight towards one, by stepping
 * an EngineHost and reading positions. Both take the target as a Transform and report the end
 * through a callback. The jump also has to land where its target has moved to in the meantime.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.services.lib;

public sealed class OTweenTests
{
    [Fact]
    public void A_jump_leaves_the_object_in_place_for_its_first_frame_and_lands_where_the_target_is_at_the_end()
    {
        using var host = EngineHost.Create();
        Transform piece = new GameObject("piece").transform;
        Transform player = new GameObject("player").transform;
        player.position = new Vector3(4f, 0f, 0f);
        bool landed = false;

        // The jump lasts 0.5 seconds and has a height of 1.
        OTween.DoGlobalJump(piece, player, 0.5f, 1f, () => landed = true);
        Assert.Equal(Vector3.Zero, piece.position);
        host.Step();
        Assert.True(piece.position.Y > 0f);

        // The target moves in mid-flight, so a jump that kept the first position would land at x =
        // 4 and fail. 0.6 seconds is past the end of the jump.
        player.position = new Vector3(0f, 0f, 6f);
        host.StepSeconds(0.6f);
        Assert.True(landed);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 6f), piece.position) < 0.2f);
    }

    [Fact]
    public void A_flat_jump_flies_in_a_straight_line()
    {
        using var host = EngineHost.Create();
        Transform piece = new GameObject("piece").transform;
        Transform target = new GameObject("target").transform;
        target.position = new Vector3(2f, 0f, 2f);
        OTween.DoGlobalJump(piece, target, 1f, 0f, null);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.Equal(0f, piece.position.Y, 4);
            // Start and target both have equal x and z, so equality after each step means the path
            // stays on the straight line.
            Assert.Equal(piece.position.X, piece.position.Z, 4);
        }
    }

    [Fact]
    public void A_noise_move_that_starts_at_its_target_with_no_wander_ends_at_once()
    {
        using var host = EngineHost.Create();
        Transform orb = new GameObject("orb").transform;
        Transform target = new GameObject("target").transform;
        target.position = new Vector3(0.3f, 0f, 0f);
        bool done = false;
        OTween.DoPerlinMove(orb, target, 0f, 2f, 1f, () => done = true);
        // No frame has been stepped, so the callback must run inside the call itself, with the orb
        // 0.3 from its target.
        Assert.True(done);
    }

    [Fact]
    public void A_noise_move_wanders_and_then_homes_in_on_its_target()
    {
        using var host = EngineHost.Create();
        Transform orb = new GameObject("orb").transform;
        Transform target = new GameObject("target").transform;
        target.position = new Vector3(6f, 1f, 0f);
        bool done = false;
        OTween.DoPerlinMove(orb, target, 0.5f, 2f, 1f, () => done = true);
        Assert.True(host.RunUntil(() => done, 60 * 20));
        Assert.True(Vector3.Distance(orb.position, target.position) < 1f);
    }
}
