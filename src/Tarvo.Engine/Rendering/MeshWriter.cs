using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Collects vertices and triangles while a generator runs; fixes the winding from a facing hint.</summary>
internal sealed class MeshWriter
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int Count => Positions.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle wound so its face points along <paramref name="facing"/>; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, facing) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A quad a-b-c-d around its edge, facing along <paramref name="facing"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 facing)
    {
        Triangle(a, b, c, facing);
        Triangle(a, c, d, facing);
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh { name = name };
        m.SetData(Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray());
        return m;
    }
}
