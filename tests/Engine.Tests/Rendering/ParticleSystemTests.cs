/*
 * Checks the life of a particle system by stepping frames and counting particles: when it starts,
 * how long particles live, what Stop leaves behind, how they move and when they are listed for
 * drawing. Most tests get a system from Burst, which returns it on an inactive object, so a test
 * can adjust settings first and start it by activating the object. Time moves only through the
 * host's step methods, which makes the counts exact.
 */
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Burst(int count, bool playOnAwake = true, float lifetime = 1f)
    {
        var go = new GameObject("fx");
        // The object is switched off before the component is added; otherwise a play-on-awake
        // system would start with default settings before the lines below had set them.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = lifetime;
        ps.main.playOnAwake = playOnAwake;
        // With no steady rate, the burst at time 0 is the only source, so the particle count
        // equals the count argument exactly.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, count)]);
        return ps;
    }

    [Fact]
    public void Play_on_awake_systems_restart_whenever_their_object_becomes_active()
    {
        var ps = Burst(12);

        ps.gameObject.SetActive(true);
        _host.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);

        // Half of the one-second lifetime: the particles are still alive, so the zero below comes
        // from deactivation and not from age.
        _host.StepSeconds(0.5f);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.gameObject.SetActive(true);
        _host.Step();
        Assert.Equal(12, ps.particleCount);
        // A time near zero shows a restart; a resumed system would stand at about 0.5 s. The range
        // leaves room for the one frame stepped.
        Assert.InRange(ps.time, 0f, 0.02f);
    }

    [Fact]
    public void Without_play_on_awake_nothing_plays_until_Play()
    {
        var ps = Burst(5, playOnAwake: false);
        ps.gameObject.SetActive(true);
        _host.StepFrames(3);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        _host.Step();
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_one_shot_system_stops()
    {
        var ps = Burst(8, lifetime: 0.5f);
        ps.gameObject.SetActive(true);
        // At 0.4 s the 0.5 s lifetime has not run out. The next step reaches 0.6 s, when the
        // particles are gone but the 1 s duration is not over, and the last reaches 1.2 s, past
        // both.
        _host.StepSeconds(0.4f);
        Assert.Equal(8, ps.particleCount);

        _host.StepSeconds(0.2f);
        Assert.Equal(0, ps.particleCount);
        _host.StepSeconds(0.6f);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, 20)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, 0)]
    public void Stop_ends_emission_and_clears_only_when_asked(ParticleSystemStopBehavior behavior, int left)
    {
        // No burst particles and a 5 s lifetime: the count comes from the rate alone, and nothing
        // dies of age during the test.
        var ps = Burst(0, lifetime: 5f);
        ps.main.loop = true;
        ps.emission.rateOverTime = 100f;
        ps.gameObject.SetActive(true);
        _host.StepFrames(12, 1f / 60f); // 100/s for 0.2 s

        ps.Stop(true, behavior);
        // More frames after Stop would raise the count above 20 if emission went on.
        _host.StepFrames(12);

        Assert.False(ps.isEmitting);
        Assert.Equal(left, ps.particleCount);
    }

    [Fact]
    public void Emit_adds_particles_moving_along_the_shape_and_falling_with_gravity()
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>(); // plays at once: the object is active
        // Removes whatever the system emitted by itself, so that only the three particles from
        // Emit are counted and they start with the settings below.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.main.startSpeed = 2f;
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        // A box of no size starts each particle at the object's position, which is why X can be
        // held to within 0.01 of 5.
        ps.shape.scale = Vector3.Zero;
        go.transform.position = new Vector3(5f, 0f, 0f);

        ps.Emit(3);
        // At 2 m/s, half a second gives z = 1. A fall from rest at 9.81 m/s² would be about 1.2 m
        // in that time, so y below -1 fits full gravity.
        _host.StepSeconds(0.5f);

        // Larger than needed: GetParticles returns how many entries it filled, and only those may
        // be read.
        var buffer = new Particle[8];
        Assert.Equal(3, ps.GetParticles(buffer));
        Assert.InRange(buffer[0].position.Z, 0.9f, 1.1f); // box emits along +z at 2 m/s
        Assert.True(buffer[0].position.Y < -1f, $"y {buffer[0].position.Y}");
        Assert.InRange(buffer[0].position.X, 4.99f, 5.01f);
    }

    [Fact]
    public void Particles_are_listed_for_drawing_while_their_object_is_active()
    {
        var ps = Burst(1);
        Assert.DoesNotContain(ps, RenderRegistry.particleSystems);
        ps.gameObject.SetActive(true);
        Assert.Contains(ps, RenderRegistry.particleSystems);
        EngineObject.Destroy(ps.gameObject);
        _host.Step();
        Assert.DoesNotContain(ps, RenderRegistry.particleSystems);
    }

    [Fact]
    public void A_cloned_system_keeps_its_settings()
    {
        var ps = Burst(7);
        ps.main.startLifetime = new MinMaxCurve(1f, 2f);

        // The source object stays inactive throughout, so its count of 0 below shows that the
        // clone plays on its own, with settings that are not shared.
        var clone = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        clone.gameObject.SetActive(true);
        _host.Step();

        Assert.Equal(7, clone.particleCount);
        Assert.Equal(2f, clone.main.startLifetime.constantMax);
        Assert.NotSame(ps.main, clone.main);
        Assert.Equal(0, ps.particleCount);
    }
}
