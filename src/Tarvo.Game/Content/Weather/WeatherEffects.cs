using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// Builds a level's weather objects, each inactive until its environment component switches it
/// on: rain, storm, leaves, sticks, fog, the fog card and the birds. Emitters follow the camera
/// and simulate in world space, so the drops keep falling where they were when the car moves on.
/// </summary>
public static class WeatherEffects
{
    public static readonly Color RainColor = new(0.62f, 0.68f, 0.8f, 0.5f);
    public static readonly Color StormColor = new(0.6f, 0.66f, 0.78f, 0.6f);
    public static readonly Color LeafColor = new(0.85f, 0.45f, 0.12f, 0.95f);
    public static readonly Color StickColor = new(0.38f, 0.25f, 0.13f, 1f);
    public static readonly Color MistColor = new(0.82f, 0.84f, 0.86f, 0.35f);
    public static readonly Color CardColor = new(0.86f, 0.88f, 0.9f, 0.28f);

    /// <summary>The five weather objects in their fixed order: 0 rain, 1 leaves, 2 sticks, 3 fog, 4 storm.</summary>
    public static List<GameObject?> Assets(Transform parent) =>
        [Rain(parent), Leaves(parent), Sticks(parent), Fog(parent), Storm(parent)];

    public static GameObject Rain(Transform parent)
    {
        var go = Emitter(parent, "Rain", new Vector3(0f, 12f, 4f), Down);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.shape = ParticleShape.Box;
        ps.shapeSize = new Vector3(36f, 36f, 0.5f);
        ps.emissionRate = 1800f;
        ps.maxParticles = 2600;
        ps.startLifetime = 1.3f;
        ps.startSpeed = 14f;
        ps.startSpeedVariation = 0.15f;
        ps.startSize = 0.05f;
        ps.startColor = RainColor;
        ps.gravityModifier = 0.5f;
        Streaks(ps);
        Sound(go, WeatherSounds.Rain(), 0.6f);
        return go;
    }

    /// <summary>Drops drawn as streaks along their fall, longer the faster they go.</summary>
    private static void Streaks(ParticleSystem ps)
    {
        ps.renderMode = ParticleRenderMode.Stretch;
        ps.lengthScale = 1f;
        ps.velocityScale = 0.04f;
    }

    public static GameObject Storm(Transform parent)
    {
        // Driven slantwise by the wind: the emitter leans forward of straight down.
        var go = Emitter(parent, "Storm", new Vector3(-4f, 13f, 4f), MathUtil.FromEuler(70f, 20f, 0f));
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.shape = ParticleShape.Box;
        ps.shapeSize = new Vector3(40f, 40f, 0.5f);
        ps.emissionRate = 1600f;
        ps.maxParticles = 2200;
        ps.startLifetime = 1.1f;
        ps.startSpeed = 20f;
        ps.startSpeedVariation = 0.2f;
        ps.startSize = 0.07f;
        ps.startColor = StormColor;
        ps.gravityModifier = 0.6f;
        Streaks(ps);
        Sound(go, WeatherSounds.Storm(), 0.8f);
        return go;
    }

    public static GameObject Leaves(Transform parent)
    {
        // Blown across the road from the left, sinking slowly.
        var go = Emitter(parent, "Leaves", new Vector3(-14f, 4f, 8f), MathUtil.FromEuler(10f, 90f, 0f));
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.shape = ParticleShape.Box;
        ps.shapeSize = new Vector3(30f, 6f, 2f);
        ps.emissionRate = 25f;
        ps.maxParticles = 200;
        ps.startLifetime = 5f;
        ps.startSpeed = 5f;
        ps.startSpeedVariation = 0.4f;
        ps.startSize = 0.22f;
        ps.startSizeVariation = 0.3f;
        ps.startColor = LeafColor;
        ps.gravityModifier = 0.02f;
        Sound(go, WeatherSounds.Wind(), 0.4f);
        return go;
    }

    public static GameObject Sticks(Transform parent)
    {
        var go = Emitter(parent, "Sticks", new Vector3(-12f, 2f, 6f), MathUtil.FromEuler(-5f, 90f, 0f));
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.shape = ParticleShape.Box;
        ps.shapeSize = new Vector3(24f, 2f, 2f);
        ps.emissionRate = 10f;
        ps.maxParticles = 80;
        ps.startLifetime = 3f;
        ps.startSpeed = 8f;
        ps.startSpeedVariation = 0.3f;
        ps.startSize = 0.3f;
        ps.startColor = StickColor;
        ps.gravityModifier = 0.3f;
        return go;
    }

    /// <summary>Close fog for as long as it is on, with slow pale puffs drifting low over the ground.</summary>
    public static GameObject Fog(Transform parent)
    {
        var go = Emitter(parent, "Fog", new Vector3(0f, 1.5f, 10f), MathUtil.FromEuler(0f, 90f, 0f));
        go.AddComponent<FogBank>();
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.shape = ParticleShape.Box;
        ps.shapeSize = new Vector3(50f, 2f, 50f);
        ps.emissionRate = 12f;
        ps.maxParticles = 120;
        ps.startLifetime = 8f;
        ps.startSpeed = 0.6f;
        ps.startSize = 6f;
        ps.startSizeVariation = 0.3f;
        ps.startColor = MistColor;
        ps.fadeOverLifetime = true;
        return go;
    }

    /// <summary>A pale translucent sheet low across the whole level: haze without the cost of particles.</summary>
    public static GameObject FakeFog(Transform parent, Vector2 levelSize)
    {
        var go = new GameObject("FakeFog", parent);
        go.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        foreach (var h in (ReadOnlySpan<float>)[0f, 1.5f])
        {
            var card = new GameObject("Card", go.transform);
            card.transform.localPosition = new Vector3(0f, h, 0f);
            card.transform.localScale = new Vector3(levelSize.X, 0.02f, levelSize.Y);
            var r = card.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube();
            r.material = new Material(CardColor) { transparent = true };
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>Bird calls, and a loose flock of dark specks crossing high in the sky.</summary>
    public static GameObject Birds(Transform parent)
    {
        var go = Emitter(parent, "Birds", new Vector3(-60f, 35f, 60f), MathUtil.FromEuler(0f, 100f, 0f));
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.shape = ParticleShape.Box;
        ps.shapeSize = new Vector3(20f, 6f, 1f);
        ps.emissionRate = 1.5f;
        ps.maxParticles = 40;
        ps.startLifetime = 14f;
        ps.startSpeed = 9f;
        ps.startSize = 0.7f;
        ps.startColor = new Color(0.12f, 0.12f, 0.14f, 0.9f);
        Sound(go, WeatherSounds.Birds(), 0.5f);
        return go;
    }

    private static readonly Quaternion Down = MathUtil.FromEuler(90f, 0f, 0f);

    private static GameObject Emitter(Transform parent, string name, Vector3 offset, Quaternion facing)
    {
        var go = new GameObject(name, parent);
        go.transform.rotation = facing;
        go.AddComponent<FollowCamera>().offset = offset;
        var ps = go.AddComponent<ParticleSystem>();
        ps.simulationSpace = ParticleSpace.World;
        ps.loop = true;
        go.SetActive(false);
        return go;
    }

    private static void Sound(GameObject go, AudioClip clip, float volume)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.playOnAwake = true;
        s.spatialBlend = 0f;
        s.volume = volume;
    }
}
