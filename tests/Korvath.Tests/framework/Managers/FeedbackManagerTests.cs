/*
 * Checks that the haptics and sounds switches held by PersistManager gate feedback independently.
 * One test calls FeedbackManager directly, the other goes through a FeedbackPlayer holding one
 * haptic and one audio feedback. Both read the engine's running haptic counters and the headless
 * backend's list of started voices, so expected values are totals since the host was created.
 */
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Feedback;
using Korvath.Engine.Haptics;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.Managers;

public sealed class FeedbackManagerTests
{
    [Fact]
    public void Haptics_follow_the_haptics_switch_and_the_click_follows_the_sounds_switch()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        var feedback = FeedbackManager.Instance!;
        feedback.GenerateHaptic(HapticType.HeavyImpact);
        feedback.GenerateHaptic(0.5f, 0.5f);
        feedback.PlaySound();
        Assert.Equal(1, Haptics.CountOf(HapticPreset.HeavyImpact));
        Assert.Equal(1, Haptics.EmphasisCount);
        Assert.Single(audio.Started, v => v.ClipName == "Click");

        PersistManager.Instance!.HapticsEnabled = false;
        PersistManager.Instance.SoundsEnabled = false;
        feedback.GenerateHaptic(HapticType.HeavyImpact);
        feedback.GenerateHaptic(0.5f, 0.5f);
        feedback.PlaySound();
        // Two is one preset plus one emphasis from before the switches went off, so the second
        // round added nothing.
        Assert.Equal(2, Haptics.PlayCount);
        Assert.Single(audio.Started, v => v.ClipName == "Click");
    }

    [Fact]
    public void Feedbacks_with_haptics_off_and_sounds_on_play_only_their_audio()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        PersistManager.Instance!.HapticsEnabled = false;
        var player = new GameObject("feel").AddComponent<FeedbackPlayer>();
        player.feedbacks.Add(new HapticFeedback { preset = HapticPreset.Success });
        player.feedbacks.Add(new AudioFeedback { clip = AudioClip.Get("Pop") });

        player.PlayFeedbacksHapticEnabled();
        Assert.Equal(0, Haptics.PlayCount);
        Assert.Single(audio.Started, v => v.ClipName == "Pop");

        PersistManager.Instance.HapticsEnabled = true;
        PersistManager.Instance.SoundsEnabled = false;
        player.PlayEnabledFeedbacks();
        Assert.Equal(1, Haptics.CountOf(HapticPreset.Success));
        // The single Pop is the one from the first pass; a second entry would mean that audio
        // ignored the sounds switch.
        Assert.Single(audio.Started, v => v.ClipName == "Pop");
    }
}
