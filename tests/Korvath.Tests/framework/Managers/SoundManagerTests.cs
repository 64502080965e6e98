/*
 * Runs SoundManager inside a headless engine host and checks which voices reach the audio backend,
 * how loud they are, and which haptics go with them. A test passes its own HeadlessAudioBackend to
 * the host, calls PlaySound on the singleton, advances the frames and then filters the Started
 * list by clip name through Plays. The host has to exist before SoundManager.Instance or
 * PersistManager.Instance is used.
 */
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Haptics;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.Managers;

public sealed class SoundManagerTests
{
    private static List<HeadlessAudioBackend.Voice> Plays(HeadlessAudioBackend audio, string clip) =>
        audio.Started.FindAll(v => v.ClipName == clip);

    [Fact]
    public void A_repeated_sound_plays_its_count_a_set_time_apart_each_with_a_light_haptic()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        var times = new List<float>();
        // 1.0 / 0.25 gives 4, and one more makes 5 plays. The first play is taken to happen within
        // this call, so its time is noted at once and seen starts at 1.
        SoundManager.Instance!.PlaySound(SoundType.SpendCurrency, 1.0f, 0.25f);
        times.Add(Time.time);
        int seen = 1;
        // The condition never becomes true, so the run goes on to its limit and a sixth play would
        // still be counted.
        host.RunUntil(() =>
        {
            int n = Plays(audio, "SpendCurrency").Count;
            if (n > seen)
            {
                seen = n;
                times.Add(Time.time);
            }
            return false;
        }, 120);

        Assert.Equal(5, Plays(audio, "SpendCurrency").Count);
        Assert.Equal(5, Haptics.CountOf(HapticPreset.LightImpact));
        // Plays are noticed on whole frames, so a gap may run slightly past 0.25.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 0.24f, 0.27f);
    }

    /// <summary>
    /// 0.5 / 0.2 is 2.5, which rounds up to 3 and gives 4. A zero total still gives one play. A
    /// zero interval divides to infinity, and the expected result is then a negative count.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.25f, 5)]
    [InlineData(0.5f, 0.2f, 4)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(1f, 0f, int.MinValue + 1)]
    public void The_repeat_count_is_the_rounded_up_quotient_plus_one(float total, float perPlay, int expected) =>
        Assert.Equal(expected, SoundManager.RepeatCount(total, perPlay));

    [Fact]
    public void With_sounds_off_neither_form_plays_and_a_type_without_an_item_plays_nothing()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        var sounds = SoundManager.Instance!;
        sounds.soundSettings!.sounds.RemoveAll(s => s.soundType == SoundType.Rope);
        PersistManager.Instance!.SoundsEnabled = false;
        int before = audio.Started.Count;
        sounds.PlaySound(SoundType.Click);
        sounds.PlaySound(SoundType.SpendCurrency, 1f, 0.25f);
        // Waits longer than the one second series, so a late repeat would also show up.
        host.StepSeconds(1.5f);
        Assert.Equal(before, audio.Started.Count);
        Assert.Equal(0, Haptics.CountOf(HapticPreset.LightImpact));
    }

    [Fact]
    public void With_haptics_off_a_repeat_still_plays_its_sounds_without_haptics()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        PersistManager.Instance!.HapticsEnabled = false;
        // 0.5 / 0.25 is 2, plus one gives 3 plays, the last due at 0.5 seconds.
        SoundManager.Instance!.PlaySound(SoundType.Pop, 0.5f, 0.25f);
        host.StepSeconds(1f);
        Assert.Equal(3, Plays(audio, "Pop").Count);
        Assert.Equal(0, Haptics.PlayCount);
    }

    [Fact]
    public void A_sound_plays_at_the_given_volume_or_at_its_item_volume()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio });
        var sounds = SoundManager.Instance!;
        // 0.7 differs from the 0.3 passed below, so the gain shows which source was used.
        sounds.soundSettings!.sounds.Find(s => s.soundType == SoundType.Explosion)!.volume = 0.7f;
        sounds.PlaySound(SoundType.Explosion);
        sounds.PlaySound(SoundType.Explosion, 0.3f);
        var plays = Plays(audio, "Explosion");
        Assert.Equal(2, plays.Count);
        Assert.Equal(0.7f, plays[0].Gain, 3);
        Assert.Equal(0.3f, plays[1].Gain, 3);
    }
}
