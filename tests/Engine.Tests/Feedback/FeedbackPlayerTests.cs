/*
 * Checks how a feedback player runs its list of items: direction, delays, switched-off kinds, and
 * cloning. Each test creates a host first, then builds a player in it, plays, and steps frames
 * until the items should have finished. Results are read from transforms, from the static haptic
 * counters, or from the headless audio backend, which records the sounds started.
 */
using System.Numerics;
using Korvath.Engine.Audio;
using Korvath.Engine.Feedback;
using Korvath.Engine.Haptics;

namespace Korvath.Engine.Tests.Feedback;

public sealed class FeedbackPlayerTests
{
    /// <summary>
    /// Returns the backend along with the host so that a test can inspect started sounds. The
    /// caller owns the host and has to dispose it.
    /// </summary>
    private static (EngineHost Host, HeadlessAudioBackend Backend) NewHost()
    {
        var backend = new HeadlessAudioBackend();
        return (EngineHost.Create(new EngineOptions { AudioBackend = backend }), backend);
    }

    /// <summary>
    /// Needs a live host, since it creates game objects. The slide takes content from where it
    /// stands to x = 5 in 0.25 s, and the item is returned so that a test can retarget it.
    /// </summary>
    private static (FeedbackPlayer Player, Transform Content, PositionFeedback Slide) SlidePlayer()
    {
        var content = new GameObject("content").transform;
        var slide = new PositionFeedback { target = content, destinationPosition = new Vector3(5f, 0f, 0f), duration = 0.25f };
        var go = new GameObject("player");
        var player = go.AddComponent<FeedbackPlayer>();
        player.feedbacks.Add(slide);
        return (player, content, slide);
    }

    [Fact]
    public void Revert_flips_the_direction_of_later_plays()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var (player, content, _) = SlidePlayer();
            player.PlayFeedbacks();
            host.StepFrames(20);
            Assert.Equal(new Vector3(5f, 0f, 0f), content.localPosition);

            // Revert only changes the direction; the content moves on the next play. A second
            // Revert restores the forward direction.
            player.Revert();
            Assert.True(player.IsReverted);
            player.PlayFeedbacks();
            host.StepFrames(20);
            Assert.Equal(Vector3.Zero, content.localPosition);

            player.Revert();
            player.PlayFeedbacks();
            host.StepFrames(20);
            Assert.Equal(new Vector3(5f, 0f, 0f), content.localPosition);
        }
    }

    [Fact]
    public void Reverted_play_brings_a_parked_panel_back_to_where_it_started()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var (player, content, slide) = SlidePlayer();
            content.localPosition = new Vector3(0f, 2f, 0f);
            // Initialising here, before the panel is parked at its destination, lets the player
            // record (0, 2, 0) as the start. The reversed play has to return there, even though
            // the destination is changed afterwards.
            player.Initialize();
            slide.destinationPosition = new Vector3(8f, 2f, 0f);
            content.localPosition = slide.destinationPosition;

            player.Revert();
            player.PlayFeedbacks();
            Assert.True(player.IsPlaying);
            host.StepFrames(20);
            Assert.Equal(new Vector3(0f, 2f, 0f), content.localPosition);
            Assert.False(player.IsPlaying);
        }
    }

    [Fact]
    public void Switched_off_kinds_are_skipped_and_audio_pitch_stays_in_range()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var go = new GameObject("pile");
            var player = go.AddComponent<FeedbackPlayer>();
            player.feedbacks.Add(new HapticFeedback { preset = HapticPreset.MediumImpact });
            player.feedbacks.Add(new AudioFeedback { clip = AudioClip.Get("stack"), minPitch = 0.8f, maxPitch = 1.2f, volume = 0.5f });

            // Switching a kind off skips its items without removing them: the sound still starts,
            // and the haptic plays once its kind is on again.
            player.SetKindEnabled(FeedbackKind.Haptic, false);
            player.PlayFeedbacks();
            Assert.Equal(0, Haptics.Haptics.PlayCount);
            Assert.Single(backend.Started);
            Assert.InRange(backend.Started[0].Pitch, 0.8f, 1.2f);
            Assert.Equal(0.5f, backend.Started[0].Gain, 4);

            player.SetKindEnabled(FeedbackKind.Haptic, true);
            player.SetKindEnabled(FeedbackKind.Audio, false);
            player.GetFeedback<AudioFeedback>()!.minPitch = 2f;
            player.PlayFeedbacks();
            Assert.Equal(1, Haptics.Haptics.CountOf(HapticPreset.MediumImpact));
            // Still the one sound from the first play, as audio was off during the second.
            Assert.Single(backend.Started);
        }
    }

    [Fact]
    public void Delayed_items_wait_and_StopFeedbacks_cancels_them()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var player = new GameObject("p").AddComponent<FeedbackPlayer>();
            player.feedbacks.Add(new HapticFeedback { preset = HapticPreset.Success, delay = 0.5f });
            player.PlayFeedbacks();
            host.StepFrames(20);
            Assert.Equal(0, Haptics.Haptics.PlayCount);
            // At about 1/60 s a frame, 20 frames are 0.33 s, short of the 0.5 s delay, and 35 are
            // 0.58 s, past it.
            host.StepFrames(15);
            Assert.Equal(1, Haptics.Haptics.PlayCount);

            player.PlayFeedbacks();
            host.StepFrames(5);
            player.StopFeedbacks();
            // The stop came about 0.08 s into the delay. These 60 frames outlast the rest, so an
            // item that was not cancelled would raise the count to 2.
            host.StepFrames(60);
            Assert.Equal(1, Haptics.Haptics.PlayCount);
        }
    }

    [Fact]
    public void Scale_bump_grows_and_returns_to_the_initial_scale()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var body = new GameObject("body").transform;
            body.localScale = new Vector3(2f);
            var player = new GameObject("p").AddComponent<FeedbackPlayer>();
            player.feedbacks.Add(new ScaleFeedback { target = body, to = new Vector3(1.5f), duration = 0.4f, ease = Korvath.Engine.Tweening.Ease.Linear });
            player.PlayFeedbacks();
            host.StepFrames(12);
            // Twelve frames are about 0.2 s, the middle of the 0.4 s bump. There the target factor
            // multiplies the initial scale: 2 * 1.5 = 3.
            Assert.Equal(3f, body.localScale.X, 2);
            host.StepFrames(20);
            // After 32 frames, about 0.53 s, the bump is over and the scale must equal its
            // starting value exactly.
            Assert.Equal(new Vector3(2f), body.localScale);
        }
    }

    [Fact]
    public void Cloned_player_gets_its_own_items_aimed_at_the_clone()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var template = Prefabs.CreateHidden("block");
            var box = new GameObject("box").transform;
            box.SetParent(template.transform, false);
            var player = template.AddComponent<FeedbackPlayer>();
            player.feedbacks.Add(new PositionFeedback { target = box, destinationPosition = new Vector3(0f, 3f, 0f), duration = 0.1f });

            var copy = EngineObject.Instantiate(template);
            var copyPlayer = copy.GetComponent<FeedbackPlayer>()!;
            var copyBox = copy.transform.Find("box")!;
            // Only the copy plays. Its item must point at the copied box, which reaches y = 3,
            // while the template's box stays at zero; an item still aimed at the template would
            // move the wrong one.
            copyPlayer.PlayFeedbacks();
            host.StepFrames(10);

            Assert.NotSame(player.feedbacks[0], copyPlayer.feedbacks[0]);
            Assert.Equal(new Vector3(0f, 3f, 0f), copyBox.localPosition);
            Assert.Equal(Vector3.Zero, box.localPosition);
        }
    }
}
