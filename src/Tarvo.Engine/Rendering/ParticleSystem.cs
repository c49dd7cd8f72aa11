using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Tarvo.Engine;

public enum ParticleShape { Box, Sphere, Cone }

public enum ParticleSpace { Local, World }

/// <summary>How a particle is drawn: a camera-facing square, or a streak drawn out along its velocity.</summary>
public enum ParticleRenderMode { Billboard, Stretch }

/// <summary>A number of particles emitted at once, <paramref name="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// An emitter of small camera-facing quads: rain, leaves, sparks, mud. Simulated in game time
/// by the particle module; the arrays are sized once to <see cref="maxParticles"/> and reused.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotted
{
    public float emissionRate = 10f;
    public readonly List<ParticleBurst> bursts = new();
    public int maxParticles = 1000;

    /// <summary>Seconds of one cycle; without <see cref="loop"/> emission ends after one.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;

    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;

    /// <summary>Random spread of speed and size, as a fraction (0.2 = ±20 %).</summary>
    public float startSpeedVariation;
    public float startSizeVariation;

    public Color startColor = Color.white;

    /// <summary>Alpha falls to zero over each particle's life.</summary>
    public bool fadeOverLifetime;

    /// <summary>Multiples of 9.81 m/s² downwards.</summary>
    public float gravityModifier;

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Box: full size. Sphere: radius in x. Cone: base radius in x.</summary>
    public Vector3 shapeSize = new(1f, 1f, 1f);

    /// <summary>Half-angle of the cone, degrees around the forward axis.</summary>
    public float coneAngle = 25f;

    public ParticleSpace simulationSpace = ParticleSpace.Local;

    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    /// <summary>Stretch: length as a multiple of the size, plus metres per m/s of speed.</summary>
    public float lengthScale = 2f;
    public float velocityScale;

    public uint seed = 12345;

    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private float[] ages = Array.Empty<float>();
    private float[] lifetimes = Array.Empty<float>();
    private float[] sizes = Array.Empty<float>();
    private Color[] colors = Array.Empty<Color>();
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;
    private bool playing;
    private uint rng;
    private Matrix4x4 spawnMatrix;
    private Quaternion spawnRotation;
    private int spawnPoseVersion;
    private bool spawnPoseSeen;

    int ISlotted.Slot { get; set; } = -1;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing;
    public int particleCount => count;

    /// <summary>Positions of the live particles, in world space or the object's space (see <see cref="simulationSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, count);
    /// <summary>Velocities of the live particles, in the same space as <see cref="Positions"/>.</summary>
    public ReadOnlySpan<Vector3> Velocities => velocities.AsSpan(0, count);

    public override void Start()
    {
        if (playOnAwake && !playing) Play();
    }

    public override void OnEnable() => RenderWorld.particleSystems.Add(this);

    public override void OnDisable() => RenderWorld.particleSystems.Remove(this);

    public void Play()
    {
        EnsureCapacity();
        if (!playing)
        {
            rng = seed == 0 ? 1u : seed;
            cycleTime = 0f;
            emitDebt = 0f;
            FireBursts(-1f, 0f);
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Ends emission; live particles play out their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (count == 0) playing = false;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (var i = 0; i < n && count < positions.Length; i++) Spawn();
    }

    /// <summary>Advances by dt seconds of game time: ages, moves and emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (positions.Length != Math.Max(0, maxParticles)) EnsureCapacity();
        Age(dt);
        if (!playing) return;
        if (emitting) EmitFor(dt);
        if (!emitting && count == 0) playing = false;
    }

    /// <summary>False takes the particles one at a time, as without vector hardware.</summary>
    internal static bool vectorised = Vector256.IsHardwareAccelerated;

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        if (simulationSpace == ParticleSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        if (vectorised) AgeAll(dt, gravity);
        else AgeEach(dt, gravity);
    }

    private void AgeEach(float dt, Vector3 gravity)
    {
        var i = 0;
        while (i < count)
        {
            var age = ages[i] + dt;
            if (age >= lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }
            ages[i] = age;
            velocities[i] += gravity;
            positions[i] += velocities[i] * dt;
            if (fadeOverLifetime) colors[i] = startColor.WithAlpha(startColor.a * (1f - age / lifetimes[i]));
            i++;
        }
    }

    /// <summary>
    /// The same as <see cref="AgeEach"/>: every particle ages and moves first, eight at a time, then
    /// the expired ones go in the same order of removal.
    /// </summary>
    private void AgeAll(float dt, Vector3 gravity)
    {
        Advance(dt, gravity);
        var i = 0;
        while (i < count)
        {
            if (!fadeOverLifetime && i + Vector256<float>.Count <= count
                && !Vector256.GreaterThanOrEqualAny(Vector256.Create(ages.AsSpan(i)), Vector256.Create(lifetimes.AsSpan(i))))
            {
                i += Vector256<float>.Count;
                continue;
            }
            var age = ages[i];
            if (age >= lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }
            if (fadeOverLifetime) colors[i] = startColor.WithAlpha(startColor.a * (1f - age / lifetimes[i]));
            i++;
        }
    }

    /// <summary>Ages by dt, adds the step's gravity to each velocity, then moves each particle by its velocity.</summary>
    private void Advance(float dt, Vector3 gravity)
    {
        // Eight particles at a time: 24 floats of positions and velocities, with gravity laid out
        // x y z x y z ... over three vectors.
        ref var p = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(positions.AsSpan()));
        ref var v = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(velocities.AsSpan()));
        ref var a = ref MemoryMarshal.GetArrayDataReference(ages);
        var (gx, gy, gz) = (gravity.X, gravity.Y, gravity.Z);
        var g0 = Vector256.Create(gx, gy, gz, gx, gy, gz, gx, gy);
        var g1 = Vector256.Create(gz, gx, gy, gz, gx, gy, gz, gx);
        var g2 = Vector256.Create(gy, gz, gx, gy, gz, gx, gy, gz);
        var step = Vector256.Create(dt);
        var done = 0;
        for (; done + 8 <= count; done += 8)
        {
            var f = (nuint)(done * 3);
            Vector256.StoreUnsafe(Vector256.LoadUnsafe(ref a, (nuint)done) + step, ref a, (nuint)done);
            var v0 = Vector256.LoadUnsafe(ref v, f) + g0;
            var v1 = Vector256.LoadUnsafe(ref v, f + 8) + g1;
            var v2 = Vector256.LoadUnsafe(ref v, f + 16) + g2;
            v0.StoreUnsafe(ref v, f);
            v1.StoreUnsafe(ref v, f + 8);
            v2.StoreUnsafe(ref v, f + 16);
            (Vector256.LoadUnsafe(ref p, f) + v0 * step).StoreUnsafe(ref p, f);
            (Vector256.LoadUnsafe(ref p, f + 8) + v1 * step).StoreUnsafe(ref p, f + 8);
            (Vector256.LoadUnsafe(ref p, f + 16) + v2 * step).StoreUnsafe(ref p, f + 16);
        }
        for (var i = done; i < count; i++)
        {
            ages[i] += dt;
            velocities[i] += gravity;
            positions[i] += velocities[i] * dt;
        }
    }

    private void EmitFor(float dt)
    {
        var before = cycleTime;
        cycleTime += dt;
        var emitTime = dt;
        if (cycleTime >= duration && duration > 0f)
        {
            FireBursts(before, duration);
            if (loop)
            {
                while (cycleTime >= duration) cycleTime -= duration;
                FireBursts(-1f, cycleTime);
            }
            else
            {
                emitTime = dt - (cycleTime - duration);
                emitting = false;
            }
        }
        else
        {
            FireBursts(before, cycleTime);
        }
        // The preset thins the steady stream and grows what it keeps, so it covers about as much.
        var density = QualitySettings.ParticleDensity(emissionRate);
        var cap = Math.Min(positions.Length, (int)MathF.Ceiling(positions.Length * density));
        var grow = 1f / MathF.Sqrt(density);
        emitDebt += emissionRate * density * MathF.Max(0f, emitTime);
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            if (count < cap) Spawn(grow);
        }
    }

    /// <summary>Bursts whose time lies in (from, to].</summary>
    private void FireBursts(float from, float to)
    {
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.time > from && burst.time <= to)
                for (var k = 0; k < burst.count && count < positions.Length; k++) Spawn();
        }
    }

    private void Spawn(float grow = 1f)
    {
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Box:
                pos = new Vector3((Rand() - 0.5f) * shapeSize.X, (Rand() - 0.5f) * shapeSize.Y, (Rand() - 0.5f) * shapeSize.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * (shapeSize.X * MathF.Cbrt(Rand()));
                break;
            default:
                var a = Rand() * MathF.Tau;
                var r = shapeSize.X * MathF.Sqrt(Rand());
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                var spread = MathF.Tan(coneAngle * MathUtil.Deg2Rad) * MathF.Sqrt(Rand());
                dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, 1f));
                break;
        }
        var speed = startSpeed * (1f + startSpeedVariation * (Rand() * 2f - 1f));
        var size = startSize * grow * (1f + startSizeVariation * (Rand() * 2f - 1f));
        if (simulationSpace == ParticleSpace.World)
        {
            var t = transform;
            if (!spawnPoseSeen || spawnPoseVersion != t.version)
            {
                // The emitter's pose, read once for all the particles born while it stands still.
                spawnMatrix = t.localToWorldMatrix;
                spawnRotation = t.rotation;
                spawnPoseVersion = t.version;
                spawnPoseSeen = true;
            }
            pos = Vector3.Transform(pos, spawnMatrix);
            dir = Vector3.Transform(dir, spawnRotation);
        }
        var i = count++;
        positions[i] = pos;
        velocities[i] = dir * speed;
        ages[i] = 0f;
        lifetimes[i] = MathF.Max(1e-3f, startLifetime);
        sizes[i] = MathF.Max(0f, size);
        colors[i] = startColor;
    }

    private void RemoveAt(int i)
    {
        var last = --count;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        sizes[i] = sizes[last];
        colors[i] = colors[last];
    }

    private void EnsureCapacity()
    {
        var cap = Math.Max(0, maxParticles);
        if (positions.Length == cap) return;
        Array.Resize(ref positions, cap);
        Array.Resize(ref velocities, cap);
        Array.Resize(ref ages, cap);
        Array.Resize(ref lifetimes, cap);
        Array.Resize(ref sizes, cap);
        Array.Resize(ref colors, cap);
        count = Math.Min(count, cap);
    }

    private float Rand()
    {
        // xorshift32: cheap, allocation-free and the same on every run.
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        var z = Rand() * 2f - 1f;
        var a = Rand() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
