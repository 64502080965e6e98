/*
 * Checks the synthesised sound effects and music loop as raw float samples, then their conversion
 * to 16-bit PCM and WAV bytes. Clips are made by name through SoundSynth.Synthesize. DesktopAudio
 * must report the same lengths when they were prepared in advance on several threads.
 */
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public class SoundSynthTests
{
    /// <summary>
    /// Adds one more name to the listed sound types, so an unfamiliar name must also yield a usable
    /// clip.
    /// </summary>
    public static TheoryData<string> Names
    {
        get
        {
            var data = new TheoryData<string>(SoundSynth.SoundTypeNames);
            data.Add("SomethingNew");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_short_audible_bounded_and_silent_at_its_edges(string name)
    {
        var s = SoundSynth.Synthesize(name);
        // A fiftieth of the sample rate is 20 ms of sound, and twice the rate is two seconds.
        Assert.InRange(s.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 2);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} clicks at an edge");
        Assert.DoesNotContain(s, float.IsNaN);
    }

    [Fact]
    public void Lengths_learnt_ahead_on_workers_match_the_synthesised_clips()
    {
        string[] names = ["Pop", "Explosion", "NotASoundType"];
        // The four iterations may overlap on the same names, so PrepareLengths has to cope with
        // concurrent calls.
        Parallel.For(0, 4, _ => DesktopAudio.PrepareLengths(names));

        foreach (string name in names)
            Assert.Equal(SoundSynth.Synthesize(name).Length / (float)SoundSynth.SampleRate, DesktopAudio.LengthOf(name));
    }

    [Fact]
    public void The_same_name_gives_the_same_samples()
    {
        Assert.Equal(SoundSynth.Synthesize("ShotgunFire"), SoundSynth.Synthesize("ShotgunFire"));
    }

    [Fact]
    public void Sound_types_are_the_forty_names_in_order()
    {
        Assert.Equal(40, SoundSynth.SoundTypeNames.Length);
        Assert.Equal("Pop", SoundSynth.SoundTypeNames[0]);
        Assert.Equal("CountDown", SoundSynth.SoundTypeNames[26]);
        Assert.Equal("IronObstacleHit", SoundSynth.SoundTypeNames[39]);
    }

    [Theory]
    [InlineData("Click", "Explosion")]
    [InlineData("IronHit", "WoodHit")]
    [InlineData("CountDown", "CountDownEnd")]
    public void Different_kinds_of_sound_differ(string a, string b)
    {
        Assert.NotEqual(SoundSynth.Synthesize(a), SoundSynth.Synthesize(b));
    }

    [Fact]
    public void Music_loop_is_whole_bars_and_meets_itself_at_the_seam()
    {
        var s = SoundSynth.MusicLoop(bars: 4);
        // Four beats at 100 per minute last 2.4 seconds, so four bars take 9.6; at 22050 samples a
        // second that would be 211,680 samples.
        float bar = 4 * 60f / 100f * SoundSynth.SampleRate;
        Assert.Equal(MathF.Round(4 * bar), s.Length);
        // The last sample is followed by the first when the loop repeats, and a larger jump
        // between them would click.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.02f);
        Assert.InRange(s.Max(MathF.Abs), 0.3f, 1f);
        Assert.Equal(s.Length, SoundSynth.MusicLoopSamples(bars: 4)); // the length clip loads report, without synthesis
    }

    [Fact]
    public void Pcm_conversion_clamps_out_of_range_samples()
    {
        // 2 and -3 are clamped to 1 and -1 before scaling by 32767, hence -32767 and not -32768.
        // Half gives 16383.5, which rounds to 16384.
        Assert.Equal(new short[] { 32767, -32767, 0, 16384 }, SoundSynth.ToPcm16([2f, -3f, 0f, 0.5f]));
    }

    [Fact]
    public void Wav_file_has_a_mono_16_bit_header_and_every_sample()
    {
        var samples = new[] { 0f, 0.5f, -0.5f };
        var wav = SoundSynth.ToWav(samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // Three samples of two bytes each make six data bytes, which follow the 44-byte header.
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + 6, wav.Length);
        // The RIFF size leaves out its own first eight bytes: 50 - 8 = 42.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        // The third sample starts at 44 + 2 * 2 = 48.
        Assert.Equal(-16384, BitConverter.ToInt16(wav, 48));
    }
}
