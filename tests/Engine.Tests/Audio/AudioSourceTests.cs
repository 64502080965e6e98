/*
 * Checks AudioSource and AudioListener against a headless backend that records every started
 * voice, so gain, start time and stopping can be read without sound hardware. Each test gets a
 * host and backend from NewHost, keeps the host in a using block, starts clips and steps frames.
 * Expected times come from 60 frames per second. The backend's Started list is in start order, so
 * index 0 is the first voice of the test.
 */
using System.Numerics;
using Korvath.Engine.Audio;
using Korvath.Engine.Tweening;

namespace Korvath.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The two clips have known lengths: "pop" (0.5 s) is short enough to run out during a test,
    /// while "music" (2 s) outlasts the steps taken here. The caller owns the host and must dispose
    /// it.
    /// </summary>
    private static (EngineHost Host, HeadlessAudioBackend Backend) NewHost()
    {
        var backend = new HeadlessAudioBackend();
        backend.RegisterClip("pop", 0.5f);
        backend.RegisterClip("music", 2f);
        return (EngineHost.Create(new EngineOptions { AudioBackend = backend }), backend);
    }

    private static AudioSource NewSource(string name = "speaker", AudioClip? clip = null)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        // Switched off before the clip is assigned, so the voices in Started come from the test's
        // own calls.
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    [Fact]
    public void Clips_are_found_by_name_once_and_carry_their_length()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var pop = AudioClip.Get("pop");
            Assert.NotNull(pop);
            // Must be the same object, not an equal copy; an empty name gives null.
            Assert.Same(pop, AudioClip.Get("pop"));
            Assert.Equal(0.5f, pop!.length);
            Assert.Equal("pop", pop.name);
            Assert.Null(AudioClip.Get(""));
        }
    }

    [Fact]
    public void Main_clip_plays_for_its_length_on_the_real_clock()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var source = NewSource(clip: AudioClip.Get("pop"));
            source.Play();
            // Scaled time is frozen, yet the clip must advance. After 20 frames it is at 0.333 s,
            // and after 32 frames (0.533 s) it has passed its 0.5 s length and stopped.
            Time.timeScale = 0f;
            Assert.True(source.isPlaying);
            host.StepFrames(20);
            Assert.True(source.isPlaying);
            Assert.InRange(source.time, 0.32f, 0.34f);
            host.StepFrames(12);
            Assert.False(source.isPlaying);
            Assert.True(backend.Started[0].Stopped);
        }
    }

    [Fact]
    public void Looping_clip_keeps_playing_and_wraps_its_time()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var source = NewSource(clip: AudioClip.Get("pop"));
            source.loop = true;
            source.Play();
            // 45 frames are 0.75 s; one 0.5 s pass is taken off, which leaves 0.25 s.
            host.StepFrames(45);
            Assert.True(source.isPlaying);
            Assert.InRange(source.time, 0.24f, 0.26f);
        }
    }

    [Fact]
    public void One_shots_overlap_are_not_counted_by_isPlaying_and_end_with_Stop()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var source = NewSource();
            var pop = AudioClip.Get("pop");
            source.PlayOneShot(pop, 0.5f);
            source.PlayOneShot(pop);
            // The source has no main clip, and isPlaying reports that clip alone, so it is false
            // while two one-shots are sounding.
            Assert.False(source.isPlaying);
            Assert.Equal(2, backend.Started.Count);
            // The gains are read after an update. The first voice has its own scale of 0.5 on a
            // source volume of 1; the second uses the default scale of 1.
            host.Step();
            Assert.Equal(0.5f, backend.Started[0].Gain, 4);
            Assert.Equal(1f, backend.Started[1].Gain, 4);

            source.Stop();
            Assert.All(backend.Started, v => Assert.True(v.Stopped));
        }
    }

    [Fact]
    public void One_shot_ends_by_itself_after_its_clip()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var source = NewSource();
            source.PlayOneShot(AudioClip.Get("pop"));
            // 25 frames are 0.417 s, just short of the clip's 0.5 s; ten more make 0.583 s, past
            // its end.
            host.StepFrames(25);
            Assert.False(backend.Started[0].Stopped);
            host.StepFrames(10);
            Assert.True(backend.Started[0].Stopped);
        }
    }

    [Fact]
    public void Muted_source_keeps_playing_silently()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var source = NewSource(clip: AudioClip.Get("music"));
            source.volume = 0.8f;
            source.Play();
            host.Step();
            source.mute = true;
            // With the step before muting, 31 frames have passed, about 0.517 s, so the clip kept
            // moving while its gain was 0. The same voice is then heard again at 0.8, without a
            // restart.
            host.StepFrames(30);
            Assert.True(source.isPlaying);
            Assert.InRange(source.time, 0.5f, 0.53f);
            Assert.Equal(0f, backend.Started[0].Gain);
            source.mute = false;
            host.Step();
            Assert.Equal(0.8f, backend.Started[0].Gain, 4);
            Assert.False(backend.Started[0].Stopped);
        }
    }

    /// <summary>
    /// The expected gain is 1 - blend * (1 - falloff), where falloff drops in a straight line from
    /// 1 at the minimum distance to 0 at the maximum. At 5.5 it is (10 - 5.5) / 9 = 0.5, so a blend
    /// of 0.5 gives 0.75. At 50 it stays at 0, so a blend of 0.25 also gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f)]     // inside the minimum distance
    [InlineData(1f, 1f, 1f)]
    [InlineData(5.5f, 1f, 0.5f)]   // half way from min 1 to max 10
    [InlineData(10f, 1f, 0f)]      // at the maximum
    [InlineData(50f, 1f, 0f)]      // beyond it
    [InlineData(5.5f, 0f, 1f)]     // plain 2D sound ignores distance
    [InlineData(5.5f, 0.5f, 0.75f)]
    [InlineData(50f, 0.25f, 0.75f)]
    public void Spatial_gain_follows_distance_to_the_listener(float distance, float spatialBlend, float expectedGain)
    {
        var (host, backend) = NewHost();
        using (host)
        {
            // Listener and source share x = 3, so the z offset is the whole distance. Measuring
            // from the world origin would give other gains.
            new GameObject("camera").AddComponent<AudioListener>().transform.position = new Vector3(3f, 0f, 0f);
            var source = NewSource(clip: AudioClip.Get("music"));
            source.transform.position = new Vector3(3f, 0f, distance);
            source.minDistance = 1f;
            source.maxDistance = 10f;
            source.spatialBlend = spatialBlend;
            source.volume = 0.5f;
            source.Play();
            host.Step();
            Assert.Equal(0.5f * expectedGain, backend.Started[0].Gain, 4);
        }
    }

    [Fact]
    public void Source_defaults_match_a_plain_2d_source()
    {
        var (host, _) = NewHost();
        using (host)
        {
            // Built without NewSource, because that helper changes playOnAwake.
            var source = new GameObject("s").AddComponent<AudioSource>();
            Assert.Equal(1f, source.minDistance);
            Assert.Equal(500f, source.maxDistance);
            Assert.Equal(AudioRolloffMode.Linear, source.rolloffMode);
            Assert.Equal(0f, source.spatialBlend);
            Assert.Equal(1f, source.volume);
            Assert.Equal(1f, source.pitch);
            Assert.True(source.playOnAwake);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_or_deactivating_stops_the_source(bool deactivate)
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var source = NewSource(clip: AudioClip.Get("music"));
            source.Play();
            // Starts a one-shot beside the main clip, since switching off must stop both kinds of
            // voice. The checks follow without another step, so the stop has to be immediate.
            source.PlayOneShot(AudioClip.Get("pop"));
            host.Step();
            if (deactivate)
                source.gameObject.SetActive(false);
            else
                source.enabled = false;
            Assert.False(source.isPlaying);
            Assert.All(backend.Started, v => Assert.True(v.Stopped));
        }
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            // The hidden template holds a clip and the default playOnAwake but must not play
            // itself. One started voice in total shows that the copy alone began, and it did so
            // without a step.
            var template = Prefabs.CreateHidden("jukebox");
            var source = template.AddComponent<AudioSource>();
            source.clip = AudioClip.Get("music");
            var copy = EngineObject.Instantiate(template);
            Assert.True(copy.GetComponent<AudioSource>()!.isPlaying);
            Assert.Single(backend.Started);
            Assert.Equal("music", backend.Started[0].ClipName);
        }
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_continues()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var source = NewSource(clip: AudioClip.Get("music"));
            source.Play();
            host.StepFrames(30);
            source.Pause();
            Assert.False(source.isPlaying);
            float held = source.time;
            host.StepFrames(30);
            // Exact equality is intended: a paused clip must not move at all during the 30 frames.
            // After UnPause another 30 frames add 0.5 s to the held time.
            Assert.Equal(held, source.time);
            source.UnPause();
            host.StepFrames(30);
            Assert.True(source.isPlaying);
            Assert.InRange(source.time, held + 0.49f, held + 0.51f);
        }
    }

    [Fact]
    public void Play_starts_where_time_was_set_and_restarts_a_playing_clip()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var source = NewSource(clip: AudioClip.Get("music"));
            // A time set while stopped becomes the start point of the next Play.
            source.time = 1.5f;
            source.Play();
            Assert.Equal(1.5f, backend.Started[0].StartSeconds);
            host.StepFrames(15);
            // The clip is at about 1.75 s of 2 s and still playing. Play without a new time starts
            // a second voice from 0 and stops the first one.
            source.Play();
            Assert.Equal(0f, backend.Started[1].StartSeconds);
            Assert.True(backend.Started[0].Stopped);
        }
    }

    [Fact]
    public void Volume_fade_tween_reaches_its_end()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            var source = NewSource(clip: AudioClip.Get("music"));
            source.loop = true;
            source.Play();
            source.TweenFade(0.2f, 0.35f);
            // 25 frames are 0.417 s, longer than the 0.35 s fade, so both the property and the
            // voice's gain must have settled on the end value.
            host.StepFrames(25);
            Assert.Equal(0.2f, source.volume, 4);
            Assert.Equal(0.2f, backend.Started[0].Gain, 4);
        }
    }

    [Fact]
    public void Listener_statics_reach_the_backend()
    {
        var (host, backend) = NewHost();
        using (host)
        {
            AudioListener.volume = 0.3f;
            AudioListener.pause = true;
            Assert.Equal(0.3f, backend.MasterVolume, 4);
            Assert.True(backend.Paused);
            AudioSettings.ResetOutput();
        }
        // These values are static and could outlive the host, so they must be back at their
        // defaults once the block has ended; otherwise a later test would start quiet or paused.
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }
}
