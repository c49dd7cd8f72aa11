using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class ParticleSystemTests
{
    private static ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("Emitter").AddComponent<ParticleSystem>();
        ps.startSpeed = 1f;
        setup(ps);
        return ps;
    }

    [Theory]
    [InlineData(10f, 100f, 2.0, 20)]   // nothing has died yet: rate x time
    [InlineData(20f, 0.5f, 3.0, 10)]   // steady state: rate x lifetime
    [InlineData(50f, 100f, 4.0, 120)]  // capped by maxParticles
    public void Live_count_follows_rate_lifetime_and_cap_in_game_time(float rate, float lifetime, double seconds, int expected)
    {
        var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.emissionRate = rate;
            p.startLifetime = lifetime;
            p.maxParticles = 120;
        });

        host.Advance(seconds);

        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
        Assert.Equal(ps.particleCount, ps.Positions.Length);
        Assert.Equal(ps.particleCount, ps.Sizes.Length);
    }

    [Fact]
    public void Half_time_scale_emits_half_as_many()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p => { p.emissionRate = 30f; p.startLifetime = 100f; });
        Time.timeScale = 0.5f;
        host.Advance(2.0);
        Assert.InRange(ps.particleCount, 29, 31);
    }

    [Fact]
    public void Particles_stand_still_while_time_scale_is_zero()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p => { p.emissionRate = 20f; p.startLifetime = 3f; p.gravityModifier = 1f; });
        host.Advance(1.0);
        var count = ps.particleCount;
        var before = ps.Positions.ToArray();
        Assert.True(count > 10);

        Time.timeScale = 0f;
        host.Advance(5.0);

        Assert.Equal(count, ps.particleCount);
        Assert.Equal(before, ps.Positions.ToArray());
    }

    [Fact]
    public void Gravity_pulls_world_particles_down_and_they_fade()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.emissionRate = 0f;
            p.startSpeed = 0f;
            p.gravityModifier = 1f;
            p.startLifetime = 2f;
            p.fadeOverLifetime = true;
            p.simulationSpace = ParticleSpace.World;
            p.shape = ParticleShape.Sphere;
            p.shapeSize = Vector3.Zero;
        });
        ps.transform.position = new Vector3(0, 10, 0);
        host.Step();
        ps.Emit(1);

        host.Advance(1.0);

        Assert.Equal(1, ps.particleCount);
        Assert.InRange(ps.Positions[0].Y, 10f - 5.2f, 10f - 4.7f); // ½ g t²
        Assert.InRange(ps.Colors[0].a, 0.45f, 0.55f);
    }

    [Fact]
    public void Bursts_fire_at_their_time_and_again_each_loop()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.emissionRate = 0f;
            p.duration = 1f;
            p.startLifetime = 10f;
            p.bursts.Add(new ParticleBurst(0.5f, 7));
        });

        host.Advance(0.4);
        Assert.Equal(0, ps.particleCount);
        host.Advance(0.2);
        Assert.Equal(7, ps.particleCount);
        host.Advance(1.0);
        Assert.Equal(14, ps.particleCount);
    }

    [Fact]
    public void Without_loop_emission_ends_after_one_cycle_and_the_system_stops_when_all_are_gone()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.emissionRate = 10f;
            p.duration = 1f;
            p.loop = false;
            p.startLifetime = 0.5f;
        });

        host.Advance(0.9);
        Assert.True(ps.isEmitting);
        host.Advance(0.3);
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
        host.Advance(1.0);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Without_play_on_awake_nothing_comes_until_play_and_stop_lets_particles_live_out()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p => { p.playOnAwake = false; p.emissionRate = 10f; p.startLifetime = 1f; });
        host.Advance(1.0);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.Advance(0.5);
        var live = ps.particleCount;
        Assert.InRange(live, 4, 6);
        ps.Stop();
        host.Advance(0.2);
        Assert.True(ps.particleCount > 0 && ps.particleCount <= live);
        host.Advance(1.0);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.Advance(0.5);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_disabled_emitter_is_not_simulated()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p => { p.emissionRate = 10f; p.startLifetime = 10f; });
        host.Advance(1.0);
        var count = ps.particleCount;
        ps.enabled = false;
        host.Advance(1.0);
        Assert.Equal(count, ps.particleCount);
    }

    [Fact]
    public void Cone_emits_along_the_objects_forward()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.emissionRate = 100f;
            p.startLifetime = 10f;
            p.startSpeed = 5f;
            p.coneAngle = 10f;
            p.shapeSize = new Vector3(0.01f);
            p.simulationSpace = ParticleSpace.World;
        });
        ps.transform.rotation = MathUtil.FromEuler(-90, 0, 0); // forward is up
        host.Advance(1.0);
        Assert.True(ps.particleCount > 50);
        var moved = 0;
        foreach (var p in ps.Positions)
        {
            if (p.Length() < 0.5f) continue; // born this frame
            moved++;
            Assert.True(Vector3.Normalize(p).Y > MathF.Cos(11f * MathUtil.Deg2Rad), $"{p} is outside the 10 degree cone");
        }
        Assert.True(moved > 50);
    }
}
