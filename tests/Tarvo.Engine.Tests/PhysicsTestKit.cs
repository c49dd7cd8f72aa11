using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

/// <summary>A fresh runtime with helpers to build physics scenes and step them one fixed step at a time.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Debug.ToStandardError = false;
        Runtime = Runtime.Reset(new VirtualClock());
    }

    public Runtime Runtime { get; }

    internal PhysicsWorld World => PhysicsWorld.Active;

    /// <summary>One frame of exactly one fixed step.</summary>
    public void Step(int count = 1)
    {
        for (var i = 0; i < count; i++) Runtime.Tick(Time.FixedStep);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Time.FixedStep));

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static GameObject Ground(float halfWidth = 50f) =>
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(halfWidth * 2f, 1f, halfWidth * 2f));

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A flat grid of quads at y = height, front faces up.</summary>
    public static MeshCollider Terrain(string name, int quads, float cell, float height = 0f)
    {
        var n = quads + 1;
        var vertices = new Vector3[n * n];
        var origin = -quads * cell * 0.5f;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(origin + x * cell, height, origin + z * cell);
        var indices = new int[quads * quads * 6];
        var k = 0;
        for (var z = 0; z < quads; z++)
            for (var x = 0; x < quads; x++)
            {
                var a = z * n + x;
                var b = a + n;
                // (b − a) × (c − a) points up for (a, b, a+1) and (a+1, b, b+1).
                indices[k++] = a; indices[k++] = b; indices[k++] = a + 1;
                indices[k++] = a + 1; indices[k++] = b; indices[k++] = b + 1;
            }
        var go = new GameObject(name);
        var mc = go.AddComponent<MeshCollider>();
        mc.SetMesh(vertices, indices);
        return mc;
    }
}

/// <summary>Writes every trigger and collision callback it hears, as "Kind:other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();

    public override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter:" + other.name);

    public override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.name);

    public override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("CollisionEnter:" + collision.collider.name);
        Collisions.Add(collision);
    }

    public override void OnCollisionExit(Collision collision) => Lines.Add("CollisionExit:" + collision.collider.name);

    public int Count(string line) => Lines.Count(l => l == line);
}
