/*
 * Runs particle emitters on a headless host and checks how many particles live, where they are and
 * how they look. Each test makes the host, then an emitter through Emitter, lets time pass with
 * Advance or Step, and reads particleCount and the Positions, Velocities, Sizes and Colors that
 * share one index. The quality preset and the vectorised switch are static state, so tests that
 * change them put them back in a finally block. The last test records the same run with the switch
 * on and off and compares every frame.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs after AddComponent but before any frame, so settings such as playOnAwake
    /// still take effect. The speed set here is a default that the setup may replace.
    /// </summary>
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
        // One particle either way allows for a birth or death that falls just across the last
        // frame.
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
        Assert.Equal(ps.particleCount, ps.Positions.Length);
        Assert.Equal(ps.particleCount, ps.Sizes.Length);
    }

    [Theory]
    [InlineData(QualityLevel.Low, 200f, 0.5f)]
    [InlineData(QualityLevel.Low, 100f, 0.5f)]
    [InlineData(QualityLevel.Low, 99f, 1f)]      // a few leaves are kept whole
    [InlineData(QualityLevel.Medium, 200f, 1f)]
    [InlineData(QualityLevel.High, 200f, 1f)]
    public void The_preset_thins_a_dense_stream_and_grows_what_it_keeps(QualityLevel level, float rate, float kept)
    {
        try
        {
            QualitySettings.SetAutomatic(level, 1f);
            var host = new HeadlessHost();
            var ps = Emitter(p =>
            {
                p.emissionRate = rate;
                // Nothing dies within the test and the cap is out of reach, so the count measures
                // births alone.
                p.startLifetime = 100f;
                p.startSize = 0.5f;
                p.maxParticles = 10000;
            });

            host.Advance(2.0);

            // At Low, a rate of 200 gives 200 x 2 x 0.5 = 200 particles, while 99 gives all 198.
            // Thinning therefore starts above 99 and at 100 or below.
            var expected = rate * 2f * kept;
            Assert.InRange(ps.particleCount, expected - 2, expected + 2);
            // The same cover: a kept particle's area grows as the stream thins.
            var size = 0.5f / MathF.Sqrt(kept);
            // With half the particles kept, the size grows from 0.5 to about 0.707, which doubles
            // each one's area.
            Assert.All(ps.Sizes.ToArray(), s => Assert.Equal(size, s, 4));
        }
        finally
        {
            QualitySettings.Reset();
        }
    }

    [Fact]
    public void At_the_low_preset_a_dense_stream_stops_at_half_its_cap_and_a_burst_comes_whole()
    {
        try
        {
            QualitySettings.SetAutomatic(QualityLevel.Low, 1f);
            var host = new HeadlessHost();
            var ps = Emitter(p =>
            {
                p.emissionRate = 400f;
                p.startLifetime = 100f;
                p.startSize = 0.5f;
                p.maxParticles = 120;
                // Longer than the three seconds simulated, so the cycle does not restart and the
                // burst fires once.
                p.duration = 10f;
                p.bursts.Add(new ParticleBurst(2.5f, 30));
            });
            host.Advance(2.0);
            // Even thinned, the stream would bring about 400 particles in two seconds, so half of
            // the cap of 120 is what stops it.
            Assert.Equal(60, ps.particleCount);

            host.Advance(1.0);
            // The burst at 2.5 seconds adds its 30 on top of the 60. It is held neither to half
            // its number nor to the stream's lowered limit.
            Assert.Equal(90, ps.particleCount);
            // Burst particles keep the plain start size while those of the stream were grown, so
            // size tells them apart.
            Assert.Equal(30, ps.Sizes.ToArray().Count(s => MathF.Abs(s - 0.5f) < 1e-4f));
        }
        finally
        {
            QualitySettings.Reset();
        }
    }

    [Fact]
    public void Half_time_scale_emits_half_as_many()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p => { p.emissionRate = 30f; p.startLifetime = 100f; });
        // Advance counts unscaled seconds: 2 x 0.5 x 30 makes 30 particles.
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
        // Makes sure that there are particles to stand still, or the comparison below would prove
        // little.
        Assert.True(count > 10);

        Time.timeScale = 0f;
        // Five seconds outlast the lifetime of three, so a system that ignored the time scale
        // would have replaced them all.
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
        // Moved before Emit, because a world-space particle takes its place from the emitter at
        // birth. With no shape size and no speed, only gravity moves it afterwards.
        ps.transform.position = new Vector3(0, 10, 0);
        host.Step();
        ps.Emit(1);

        host.Advance(1.0);

        Assert.Equal(1, ps.particleCount);
        // The fall after one second is about 4.9, so y is near 5.1. The range leaves room for the
        // error of stepping frame by frame.
        Assert.InRange(ps.Positions[0].Y, 10f - 5.2f, 10f - 4.7f); // ½ g t²
        // One second of a two-second life has passed, so about half the opacity is left.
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
            // Outlasts the test, so the first burst is still counted when the second comes.
            p.startLifetime = 10f;
            p.bursts.Add(new ParticleBurst(0.5f, 7));
        });

        // The burst is due at 0.5 and 1.5 seconds. The checks fall at 0.4, 0.6 and 1.6 seconds,
        // hence 0, 7 and 14.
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
        // Now at 1.2 seconds the cycle of one second is over, but particles born after about 0.7
        // are still alive. At 2.2 they are gone, and only then does isPlaying turn false.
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
        // Stop ends births only, so the count can fall but not grow. After 1.2 more seconds even
        // the youngest has outlived its one second.
        ps.Stop();
        host.Advance(0.2);
        Assert.True(ps.particleCount > 0 && ps.particleCount <= live);
        host.Advance(1.0);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.Advance(0.5);
        // Unlike Stop, Clear removes the living particles at once, with no step in between.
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
        // A further second of simulation would add about ten particles and let none die, so an
        // equal count means that nothing ran.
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
            // A tiny base puts births almost at the origin, so a particle's position gives the
            // direction it flew in.
            p.shapeSize = new Vector3(0.01f);
            p.simulationSpace = ParticleSpace.World;
        });
        ps.transform.rotation = MathUtil.FromEuler(-90, 0, 0); // forward is up
        host.Advance(1.0);
        Assert.True(ps.particleCount > 50);
        var moved = 0;
        foreach (var p in ps.Positions)
        {
            // Close to the origin the birth offset could still bend that direction. At speed 5 a
            // particle leaves this zone in about 0.1 seconds.
            if (p.Length() < 0.5f) continue; // born this frame
            moved++;
            // The limit is one degree wider than the cone, to leave room for the birth offset.
            Assert.True(Vector3.Normalize(p).Y > MathF.Cos(11f * MathUtil.Deg2Rad), $"{p} is outside the 10 degree cone");
        }
        // Keeps the test from passing because the loop skipped nearly everything.
        Assert.True(moved > 50);
    }

    [Fact]
    public void World_particles_are_born_where_the_emitter_stands_after_it_moves_and_turns()
    {
        var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            // High enough that the single step after the move brings new particles.
            p.emissionRate = 600f;
            p.startLifetime = 10f;
            p.startSpeed = 1f;
            p.shape = ParticleShape.Box;
            p.shapeSize = Vector3.Zero;
            p.simulationSpace = ParticleSpace.World;
        });
        var parent = new GameObject("Parent");
        ps.transform.SetParent(parent.transform);
        host.Advance(0.5);
        var before = ps.particleCount;

        // The emitter's parent carries it 100 m away and turns it to face +x.
        parent.transform.SetPositionAndRotation(new Vector3(100f, 0f, 0f), MathUtil.FromEuler(0f, 90f, 0f));
        // Only the parent was moved, so an emitter that kept an old world pose would still give
        // birth near the origin.
        host.Step();

        Assert.True(ps.particleCount > before);
        for (var i = 0; i < ps.particleCount; i++)
        {
            var p = ps.Positions[i];
            // Older particles flew at speed 1 for half a second and are still near the origin, so
            // 50 parts them clearly from the new ones.
            if (p.X < 50f) continue; // born before the move
            // New particles start at x = 100 and have flown for one step at most. Their speed must
            // lie along +x, the emitter's new forward.
            Assert.InRange(p.X, 100f, 100.1f);
            Assert.InRange(ps.Velocities[i].X, 0.99f, 1.01f);
        }
        // The loop above passes if it skips every particle, so this demands at least one new one.
        Assert.Contains(ps.Positions.ToArray(), p => p.X >= 100f);
    }

    /// <summary>Rain-like streaks dying every frame, a fading local emitter that turns, a lone burst.</summary>
    [Theory]
    [InlineData(1800f, 2600, 1.3f, false, ParticleSpace.World, 0)]
    [InlineData(317f, 203, 0.45f, true, ParticleSpace.Local, 0)]
    [InlineData(0f, 60, 2.6f, true, ParticleSpace.World, 61)]
    public void Eight_at_a_time_gives_the_same_particles_in_the_same_order_as_one_at_a_time(
        float rate, int max, float lifetime, bool fade, ParticleSpace space, int burst)
    {
        // Both runs get the same setup, so the switch is the only difference between them.
        var vector = Record(rate, max, lifetime, fade, space, burst, vectorised: true);
        var single = Record(rate, max, lifetime, fade, space, burst, vectorised: false);

        Assert.Equal(single.Count, vector.Count);
        // Two recordings without particles would also be equal, so at least one frame must hold
        // some.
        Assert.Contains(single, f => f.Length > 0);
        for (var i = 0; i < single.Count; i++)
        {
            Assert.Equal(single[i].Length, vector[i].Length);
            // Comparing flat arrays checks order as well: filling the gaps of dead particles in
            // another order fails even if the same particles survive.
            Assert.True(single[i].SequenceEqual(vector[i]), $"frame {i} differs");
        }
    }

    /// <summary>Each frame's particles: position, velocity and colour, bit for bit.</summary>
    private static List<float[]> Record(float rate, int max, float lifetime, bool fade, ParticleSpace space, int burst, bool vectorised)
    {
        // Saved so that the finally block restores the value found here, whichever it was.
        var was = ParticleSystem.vectorised;
        ParticleSystem.vectorised = vectorised;
        try
        {
            var host = new HeadlessHost();
            var ps = Emitter(p =>
            {
                p.emissionRate = rate;
                p.maxParticles = max;
                p.startLifetime = lifetime;
                p.startSpeed = 14f;
                p.startSpeedVariation = 0.2f;
                p.gravityModifier = 0.5f;
                p.fadeOverLifetime = fade;
                p.simulationSpace = space;
                p.shape = ParticleShape.Box;
                p.shapeSize = new Vector3(36f, 36f, 0.5f);
                // The row with a burst of 61 and a maximum of 60 asks for one more than the cap.
                // Sixty is also no multiple of eight, so a full set leaves four over after seven
                // groups.
                if (burst > 0) p.bursts.Add(new ParticleBurst(0f, burst));
            });
            var frames = new List<float[]>();
            for (var f = 0; f < 240; f++)
            {
                // Lives that differ from particle to particle, and an emitter that moves and turns.
                ps.startLifetime = lifetime * (1f + 0.3f * MathF.Sin(f * 0.7f));
                ps.transform.SetPositionAndRotation(new Vector3(f * 0.1f, 12f, 0f), MathUtil.FromEuler(90f - f, f * 2f, 0f));
                host.Step();
                var frame = new List<float>();
                for (var i = 0; i < ps.particleCount; i++)
                {
                    var (pos, vel, c) = (ps.Positions[i], ps.Velocities[i], ps.Colors[i]);
                    // Ten numbers per particle, so a frame's length also shows how many were
                    // alive.
                    frame.AddRange([pos.X, pos.Y, pos.Z, vel.X, vel.Y, vel.Z, c.r, c.g, c.b, c.a]);
                }
                frames.Add([.. frame]);
            }
            return frames;
        }
        finally
        {
            ParticleSystem.vectorised = was;
        }
    }
}
