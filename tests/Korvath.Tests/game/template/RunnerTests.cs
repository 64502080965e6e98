/*
 * Checks the runner game's parts, from steering, gates and obstacles to score blocks,
 * collectibles, camera shake and the finish line, against a real engine host. Each test creates
 * its own EngineHost, assembles just the objects it needs, and either calls a component directly
 * or steps the host and reads the state left behind. StartedRunner supplies a level that is
 * already running, while Toucher and TouchAt stand in for a player body that enters and leaves
 * triggers. Order matters throughout: objects are wired up before the frames that use them, and a
 * touch must be pressed before it can move.
 */
using System.Numerics;
using _Game.Scripts.LevelManagement;
using _Game.Scripts.Play;
using _Game.Scripts.Play.Collectibles;
using _Game.Scripts.Play.Doors;
using _Game.Scripts.Play.HighScore;
using _Game.Scripts.Play.Obstacles;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using OlvoStudio.Events;

namespace Korvath.Tests.game.template;

public sealed class RunnerTests
{
    /// <summary>
    /// Reads the turn about the Y axis in degrees from the quaternion's half angle, so it is only
    /// meaningful for a rotation purely about Y. For 20 degrees Y is sin(10°) = 0.174 and W is
    /// cos(10°) = 0.985, and twice the arctangent gives 20 again. The sign shows the side.
    /// </summary>
    private static float Yaw(Transform t)
    {
        Quaternion q = t.localRotation;
        return 2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI;
    }

    /// <summary>A started level holding a runner whose model is its first child.</summary>
    private static Player StartedRunner(EngineHost host)
    {
        var level = new GameObject("Level").AddComponent<Level>();
        var player = new GameObject("Player");
        player.transform.SetParent(level.transform, false);
        // The level above and the model below are in place before Player is added, and a frame
        // runs before the first touch, so start-up code finds a complete hierarchy.
        new GameObject("Model").transform.SetParent(player.transform, false);
        var runner = player.AddComponent<Player>();
        runner.rotationSpeed = 6f;
        host.Step();
        level.OnFirstTouch();
        return runner;
    }

    /// <summary>
    /// Swipes to both sides, since the lean must carry the sign of the movement.
    /// </summary>
    [Theory]
    [InlineData(-80f, -20f)]
    [InlineData(80f, 20f)]
    public void A_swipe_leans_the_model_twenty_degrees_towards_it(float dx, float yaw)
    {
        using var host = EngineHost.Create();
        Player runner = StartedRunner(host);
        var at = new Vector2(500f, 800f);
        host.Input.PressTouch(at);
        // The press gets a frame of its own, so the moves that follow are measured from a known
        // touch position.
        host.Step();
        // The finger moves 8 units in each of 120 frames, so the touch never rests and the lean
        // has time to close in on its limit. A single move would show only the first part of the
        // turn.
        for (int i = 0; i < 120; i++)
        {
            at.X += dx / 10f;
            host.Input.MoveTouch(at);
            host.Step();
        }

        Assert.Equal(yaw, Yaw(runner.Model!), 1);
    }

    /// <summary>
    /// Compares the first turn of a lean with the first turn back. The lean begins 20 degrees from
    /// its goal and the return begins 20 degrees from straight, so the ratio of the two angles is
    /// the ratio of the speeds.
    /// </summary>
    [Fact]
    public void Letting_go_returns_the_lean_to_straight_five_times_slower_than_leaning()
    {
        using var host = EngineHost.Create();
        Player runner = StartedRunner(host);
        var at = new Vector2(500f, 800f);
        host.Input.PressTouch(at);
        host.Step();
        at.X += 10f;
        host.Input.MoveTouch(at);
        host.Step();
        float firstLean = Yaw(runner.Model!);
        for (int i = 0; i < 120; i++)
        {
            at.X += 10f;
            host.Input.MoveTouch(at);
            host.Step();
        }
        float leaned = Yaw(runner.Model!);
        host.Input.ReleaseTouch();
        // Two frames pass before the return is measured. For a return five times slower, a ratio
        // of 5 fits only one turning frame among them; two would bring it down to about 2.5.
        host.Step();
        host.Step();
        float firstReturn = leaned - Yaw(runner.Model!);

        Assert.Equal(20f, leaned, 1);
        // Both steps move the same share of the way (slerp), so their angles compare directly.
        Assert.Equal(5f, firstLean / firstReturn, 1);
        host.StepSeconds(10f);
        // It stops once the rotation is within a millionth (dot product) of straight: about 0.16 degrees.
        Assert.InRange(MathF.Abs(Yaw(runner.Model!)), 0f, 0.2f);
    }

    /// <summary>
    /// With a sensibility of 0.01, a swipe of 50 moves 0.5, so 1.8 becomes 2.3 and is clamped to 2.
    /// The swipe of 0.05 lies under the dead zone of 0.1 and leaves 1.8 alone. -1.5 minus 1 is
    /// clamped to -2, and 0 plus 0.2 stays inside the track.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 50f, 2f)]
    [InlineData(1.8f, 0.05f, 1.8f)]
    [InlineData(-1.5f, -100f, -2f)]
    [InlineData(0f, 20f, 0.2f)]
    public void A_swipe_moves_the_swipe_point_within_the_track(float x, float swipe, float expected)
    {
        using var host = EngineHost.Create();
        var follower = new GameObject("RelativeFollower").AddComponent<RelativeFollower>();
        follower.settings = new RunnerSettings
        {
            playerTransformClamp = new Vector2(-2f, 2f),
            relativeSwipeDeadZone = 0.1f,
            relativeSwipeSensibility = 0.01f,
        };
        follower.transform.localPosition = new Vector3(x, 0f, 0f);

        // No frame is stepped, so the position checked below is what this one call wrote.
        follower.TranslatePosition(new Vector2(swipe, 0f));

        Assert.Equal(expected, follower.transform.localPosition.X, 4);
    }

    [Fact]
    public void A_moving_obstacle_heads_for_0_then_its_waypoints_in_a_loop()
    {
        using var host = EngineHost.Create();
        var root = new GameObject("Obstacle");
        // The root stays inactive until type, model, speed and waypoints are set, so the obstacle
        // does not wake up half configured.
        root.SetActive(false);
        var obstacle = root.AddComponent<Obstacle>();
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(5f, 0f, 0f);
        Vector3 a = new(1f, 0f, 0f), b = new(2f, 0f, 0f), c = new(3f, 0f, 0f);
        obstacle.type = Obstacle.Type.Moving;
        obstacle.model = model.transform;
        obstacle.speed = 0.1f;
        obstacle.moving.waypoints = [a, b, c];
        root.SetActive(true);

        var targets = new List<Vector3>();
        // The limit of 60 frames turns a stuck obstacle into a failed comparison instead of an
        // endless loop.
        for (int i = 0; i < 60 && targets.Count < 5; i++)
        {
            host.Step();
            // Only a change of target is recorded, so the many frames spent on the way to one
            // waypoint count once. This needs neighbouring waypoints to differ.
            if (targets.Count == 0 || targets[^1] != obstacle.CurrentTargetPosition)
                targets.Add(obstacle.CurrentTargetPosition);
        }

        Assert.Equal([Vector3.Zero, a, b, c, a], targets);
        Assert.Equal(b, Obstacle.NextWaypoint([a, b, c], a));
        // A position that is not in the list yields the first waypoint, which agrees with a
        // following 0 in the sequence above.
        Assert.Equal(a, Obstacle.NextWaypoint([a, b, c], new Vector3(9f, 9f, 9f)));
    }

    /// <summary>A kinematic trigger body tagged as the player, parked away from everything.</summary>
    private static Transform Toucher(string tag = "Player")
    {
        // Kinematic and without gravity, the body stays where the test puts it, so overlaps come
        // only from setting its position.
        var go = new GameObject("Toucher") { tag = tag };
        go.transform.position = new Vector3(100f, 0f, 0f);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return go.transform;
    }

    /// <summary>
    /// Moves the toucher to a spot for three frames, then back to its parking place for three more.
    /// Leaving again matters: the next call then begins a new contact instead of prolonging the old
    /// one.
    /// </summary>
    private static void TouchAt(EngineHost host, Transform toucher, Vector3 at)
    {
        toucher.position = at;
        host.StepFrames(3);
        toucher.position = new Vector3(100f, 0f, 0f);
        host.StepFrames(3);
    }

    [Fact]
    public void Passing_one_gate_of_a_row_triggers_the_whole_row_and_later_gates_change_nothing()
    {
        using var host = EngineHost.Create();
        var gates = new Door[3];
        for (int i = 0; i < gates.Length; i++)
        {
            gates[i] = new GameObject("Gate" + i).AddComponent<Door>();
            gates[i].transform.position = new Vector3(i * 5f, 0f, 0f);
            gates[i].gameObject.AddComponent<BoxCollider>().isTrigger = true;
        }
        // The end gates know only the middle one, so touching the middle gate must reach both ends
        // through its own list.
        gates[1].neighbourDoors = [gates[0], gates[2]];
        gates[0].neighbourDoors = [gates[1]];
        gates[2].neighbourDoors = [gates[1]];
        Transform stranger = Toucher("Untagged");
        Transform player = Toucher();
        host.Step();

        // The untagged body goes first, while the gates are still untouched; afterwards they would
        // be triggered anyway and prove nothing.
        TouchAt(host, stranger, gates[0].transform.position);
        Assert.All(gates, g => Assert.False(g.isTriggered));
        TouchAt(host, player, gates[1].transform.position);
        Assert.All(gates, g => Assert.True(g.isTriggered));
        // Clearing one flag by hand makes a second spread visible: gate 2 is already triggered, so
        // touching it must not set gate 0 again by way of gate 1.
        gates[0].isTriggered = false;
        TouchAt(host, player, gates[2].transform.position);
        Assert.False(gates[0].isTriggered);
    }

    /// <summary>
    /// The last case is the special one: a value of 0 stays 0 even through a +5 gate.
    /// </summary>
    [Theory]
    [InlineData(OperationType.Multiply, 2f, "x2", 10f, 10f)]
    [InlineData(OperationType.Subtract, 1.5f, "-1.5", 10f, 8.5f)]
    [InlineData(OperationType.Add, 5f, "+5", 10f, 15f)]
    [InlineData(OperationType.Divide, 2f, "/2", 10f, 5f)]
    [InlineData(OperationType.Add, 5f, "+5", 0f, 0f)]
    public void A_gate_shows_its_signed_factor_and_changes_the_value(OperationType operation, float factor, string text, float value, float result)
    {
        using var host = EngineHost.Create();
        var gate = new GameObject("Gate").AddComponent<Door>();
        gate.doorItem = new DoorItem { operation = operation, factor = factor };

        Assert.Equal(text, gate.doorItem.SignedFactor);
        Assert.Equal(result, gate.CalculateValue(value), 4);
    }

    /// <summary>
    /// Scores beyond the row land on its ends, 12 on block 10 and 0 on block 1. Halves go to the
    /// even neighbour, so 4.5 picks 4 while 5.5 picks 6.
    /// </summary>
    [Theory]
    [InlineData(12f, 10)]
    [InlineData(0f, 1)]
    [InlineData(4.5f, 4)]
    [InlineData(5.5f, 6)]
    public void The_high_score_platform_picks_the_block_a_score_lands_on(float score, int block)
    {
        using var host = EngineHost.Create();
        var platform = new GameObject("Platform").AddComponent<HighScorePlatform>();
        for (int s = 1; s <= 10; s++)
        {
            var b = new GameObject("Block" + s).AddComponent<HighScoreBlock>();
            // Each block's distance from the origin equals its score, so from Vector3.Zero block 4
            // is 4 units away.
            b.transform.position = new Vector3(0f, 0f, s);
            b.SetScore(s);
            platform.blocks.Add(b);
        }

        var (picked, speed) = platform.CalculateDestinationExact(Vector3.Zero, score);

        Assert.Equal(block, picked!.score);
        // The expected speed is the block number capped at 2: block 1 gives 1, while blocks 4, 6
        // and 10 give 2.
        Assert.Equal(Math.Clamp(block, 0f, 2f), speed, 4);
    }

    [Fact]
    public void A_score_block_reads_its_score_with_the_suffix()
    {
        using var host = EngineHost.Create();
        var block = new GameObject("Block").AddComponent<HighScoreBlock>();
        block.leftText = new GameObject("Left").AddComponent<Korvath.Engine.UI.Text>();
        block.SetScore(5);
        Assert.Equal("5x", block.leftText.text);
    }

    [Fact]
    public void Collected_amounts_never_go_below_zero_and_each_change_is_announced()
    {
        using var host = EngineHost.Create();
        var manager = new GameObject(nameof(CollectibleManager)).AddComponent<CollectibleManager>();
        int raised = 0;
        manager.onCurrencyChange = new VoidEvent();
        manager.onCurrencyChange.AddListener(new Relay(() => raised++));
        host.Step();

        manager.AddAmount(3, CollectibleItem.Type.CollectibleType1);
        // Removing 5 from 3 must stop at 0 instead of -2, and this cut-off change still raises the
        // event, which makes two in all.
        manager.RemoveAmount(5, CollectibleItem.Type.CollectibleType1);

        Assert.Equal(0, manager.GetCollectibleType1Amount());
        Assert.Equal(2, raised);
        Assert.Single(manager.currencies);
    }

    [Fact]
    public void A_collectible_without_an_item_still_counts_when_the_player_takes_it()
    {
        using var host = EngineHost.Create();
        var manager = new GameObject(nameof(CollectibleManager)).AddComponent<CollectibleManager>();
        var coin = new GameObject("Coin").AddComponent<Collectible>();
        coin.valueOfCollectible = 4;
        coin.gameObject.AddComponent<SphereCollider>().isTrigger = true;
        Transform player = Toucher();
        host.Step();
        Assert.Null(coin.collectableItem);

        TouchAt(host, player, Vector3.Zero);
        // The second touch shows that the coin pays once: the total stays 4 and does not become 8.
        TouchAt(host, player, Vector3.Zero);

        Assert.Equal(4, manager.GetCollectibleType1Amount());
        // The local variable still holds a reference, so this comparison can be true only through
        // the engine's own equality, which treats a destroyed object as null.
        Assert.True(coin == null);
    }

    [Fact]
    public void A_second_obstacle_hit_restarts_the_shake_from_full_strength()
    {
        using var host = EngineHost.Create();
        var cam = new GameObject("FollowerCam").AddComponent<VirtualCamera>();
        var shake = cam.gameObject.AddComponent<RunnerCameraShake>();
        shake.ShakeCamera(5f, 5f, 0.1f);
        host.StepFrames(3);
        // After three frames the shake must have faded but not ended; otherwise the restart below
        // would have nothing to prove.
        Assert.InRange(cam.AmplitudeGain, 0.01f, 4.99f);

        shake.ShakeCamera(5f, 5f, 0.1f);
        // Checked without a step, because the new call must set the full gain at once. The 0.3
        // seconds that follow outlast the shake's 0.1.
        Assert.Equal(5f, cam.AmplitudeGain);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, cam.AmplitudeGain, 3);
        Assert.Equal(0f, cam.FrequencyGain, 3);
    }

    [Fact]
    public void Crossing_the_finish_of_a_running_level_starts_its_success()
    {
        using var host = EngineHost.Create();
        Player runner = StartedRunner(host);
        runner.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        var body = runner.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // The finish is created at the default position, as the runner was, so the two overlap
        // without any steering.
        new GameObject("Finish") { tag = "Finish" }.AddComponent<BoxCollider>();
        host.StepFrames(3);

        Assert.Equal(Level.State.BeforeSuccess, LevelManager.Instance!.CurrentLevel!.state);
    }

    [Fact]
    public void Crossing_the_finish_after_the_level_failed_does_nothing()
    {
        using var host = EngineHost.Create();
        Player runner = StartedRunner(host);
        var manager = LevelManager.Instance!;
        // With the before-fail phase switched off, failing goes straight to Failed. It happens
        // before the colliders exist, so the finish cannot be reached first.
        manager.CurrentLevel!.hasLevelBeforeFail = false;
        manager.FailCurrentLevel();
        runner.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        var body = runner.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        new GameObject("Finish") { tag = "Finish" }.AddComponent<BoxCollider>();
        host.StepFrames(3);

        Assert.Equal(Level.State.Failed, manager.CurrentLevel.state);
    }

    /// <summary>
    /// Adapts a plain action to the listener interface. Void is written with its namespace because
    /// the bare name would clash with System.Void.
    /// </summary>
    private sealed class Relay(Action action) : IGameEventListener<OlvoStudio.Events.Void>
    {
        public void OnEventRaised(OlvoStudio.Events.Void item) => action();
    }
}
