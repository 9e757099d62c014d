/*
 * Runs a ParticleSystem inside an engine fixture for short stretches of time and reads back its
 * particle count, positions and playing state. Emitter builds each system from round numbers, so
 * the expected counts can be worked out by hand. Where the particle budget matters, the quality
 * level is set before the system is made.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Engine;

namespace Platform.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Runs setup after the shared values, so a test states only what differs and its own values
    /// win.
    /// </summary>
    private static ParticleSystem Emitter(EngineFixture f, Action<ParticleSystem>? setup = null) =>
        f.Object("fx").AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 100; p.maxParticles = 1000; p.startLifetime = 1f; p.startSpeed = 2f; p.direction = Vector3.UnitY; p.spread = 0;
            setup?.Invoke(p);
        });

    [Fact]
    public void A_playing_system_emits_moves_its_particles_and_dies_out_after_stop()
    {
        using var f = new EngineFixture();
        f.Host.Quality.SetQualityLevel(2);
        var ps = Emitter(f);
        f.Host.RunFor(0.5);
        Assert.True(ps.isPlaying);
        // 100 a second for 0.5 s gives about 50. None has reached its 1 s lifetime yet, and the
        // margin of 5 absorbs the frame steps.
        Assert.InRange(ps.particleCount, 45, 55);
        Assert.All(ps.particles.ToArray(), p => Assert.True(p.position.Y > 0 && p.age < p.lifetime));
        ps.Stop();
        Assert.True(ps.isPlaying, "live particles still play out");
        f.Host.RunFor(1.5);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Play();
        f.Host.RunFor(0.1);
        Assert.True(ps.particleCount > 0);
    }

    [Theory]
    [InlineData(0, 35)]
    [InlineData(1, 70)]
    [InlineData(2, 100)]
    public void Quality_scales_the_particle_budget(int level, int expected)
    {
        using var f = new EngineFixture();
        f.Host.Quality.SetQualityLevel(level);
        var ps = Emitter(f, p => { p.playOnAwake = false; p.maxParticles = 100; p.startLifetime = 100; });
        // Asks for far more than maxParticles, so the count shows the budget alone: 100 scaled to
        // 35, 70 or 100.
        ps.Emit(500);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_one_cycle_system_stops_by_itself_and_stands_still_while_time_is_stopped()
    {
        using var f = new EngineFixture();
        var ps = Emitter(f, p => { p.loop = false; p.duration = 0.5f; p.startLifetime = 0.5f; p.gravity = new Vector3(0, -10, 0); });
        f.Host.RunFor(0.3);
        var before = ps.particles[0].position;
        f.Host.Time.timeScale = 0;
        f.Host.RunFor(1);
        Assert.Equal(before, ps.particles[0].position);
        f.Host.Time.timeScale = 1;
        // Emission lasts 0.5 s and the last particle 0.5 s more, so 0.3 s plus 1.5 s of running
        // time is well past the end.
        f.Host.RunFor(1.5);
        Assert.False(ps.isPlaying);
    }
}
