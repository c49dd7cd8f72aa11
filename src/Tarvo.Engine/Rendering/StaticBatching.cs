using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Merges scenery that never moves into a few large meshes, one per square cell of the ground,
/// so a level with a thousand props costs a few dozen draws. Each source keeps its object and
/// collider; only its renderer is switched off. Colours are baked into the vertices, so props
/// of every colour share one plain material.
/// </summary>
public static class StaticBatching
{
    public const string BatchName = "StaticBatch";

    /// <summary>
    /// Merges the renderers that can be merged (see <see cref="CanMerge"/>) into children of
    /// <paramref name="root"/>, in cells of <paramref name="cellSize"/> metres of its ground plane.
    /// With <paramref name="coarser"/>, each batch also gets a stand-in made of each source's
    /// coarser mesh, drawn from <paramref name="coarserFrom"/> metres on. Returns the batch objects made.
    /// </summary>
    public static List<GameObject> Combine(GameObject root, IEnumerable<MeshRenderer> renderers, float cellSize = 64f,
        Func<Mesh, Mesh>? coarser = null, float coarserFrom = 0f)
    {
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        var toRoot = root.transform.worldToLocalMatrix;
        var cells = new SortedDictionary<(int x, int z), List<(MeshRenderer r, Matrix4x4 m)>>();
        foreach (var r in renderers)
        {
            if (!CanMerge(r, root)) continue;
            var m = r.transform.localToWorldMatrix * toRoot;
            var c = Vector3.Transform(r.mesh!.bounds.center, m);
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new();
            list.Add((r, m));
        }

        var made = new List<GameObject>();
        foreach (var ((cx, cz), list) in cells)
        {
            var go = new GameObject($"{BatchName}_{cx}_{cz}", root.transform);
            var batch = go.AddComponent<MeshRenderer>();
            batch.material = new Material { name = BatchName };
            batch.mesh = Merge(list.Select(p => (p.r.mesh!, p.r.material.color, p.m)).ToList(), go.name);
            if (coarser is not null)
                batch.lods = [new LodLevel(Merge(list.Select(p => (coarser(p.r.mesh!), p.r.material.color, p.m)).ToList(), go.name + "_far"), coarserFrom)];
            foreach (var (r, _) in list) r.enabled = false;
            made.Add(go);
        }
        return made;
    }

    /// <summary>
    /// An enabled renderer with a mesh on an active object under <paramref name="root"/>, with
    /// a plain opaque material: no texture, no glow, not unlit, not transparent, one-sided.
    /// </summary>
    public static bool CanMerge(MeshRenderer r, GameObject root)
    {
        if (!r.enabled || r.mesh is null || r.mesh.vertexCount == 0) return false;
        var m = r.material;
        if (m.transparent || m.unlit || m.doubleSided || m.mainTexture is not null) return false;
        if (m.emissionColor.r > 0f || m.emissionColor.g > 0f || m.emissionColor.b > 0f) return false;
        if (m.mainTextureScale != Vector2.One || m.mainTextureOffset != Vector2.Zero) return false;
        // Active up to the root: the root itself may still be waiting to be switched on.
        for (var t = r.transform; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf && t.gameObject != root) return false;
            if (t.gameObject == root) return true;
        }
        return false;
    }

    private static Mesh Merge(List<(Mesh mesh, Color tint, Matrix4x4 m)> parts, string name)
    {
        int vertices = 0, indices = 0;
        foreach (var (mesh, _, _) in parts)
        {
            vertices += mesh.vertexCount;
            indices += mesh.triangles.Length;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = new Color[vertices];
        var tri = new int[indices];
        int v0 = 0, i0 = 0;
        foreach (var (mesh, tint, m) in parts)
        {
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var (sv, sn, su, sc, st) = (mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles);
            for (var i = 0; i < sv.Length; i++)
            {
                pos[v0 + i] = Vector3.Transform(sv[i], m);
                nrm[v0 + i] = i < sn.Length ? SafeNormalize(Vector3.TransformNormal(sn[i], normalMatrix)) : Vector3.UnitY;
                uv[v0 + i] = i < su.Length ? su[i] : Vector2.Zero;
                col[v0 + i] = sc is not null && i < sc.Length ? sc[i] * tint : tint;
            }
            // A mirroring transform turns the winding inside out: put it back.
            var mirrored = m.GetDeterminant() < 0f;
            for (var i = 0; i + 2 < st.Length; i += 3)
            {
                tri[i0 + i] = st[i] + v0;
                tri[i0 + i + 1] = (mirrored ? st[i + 2] : st[i + 1]) + v0;
                tri[i0 + i + 2] = (mirrored ? st[i + 1] : st[i + 2]) + v0;
            }
            v0 += sv.Length;
            i0 += st.Length;
        }
        var merged = new Mesh { name = name };
        merged.SetData(pos, nrm, uv, tri, col);
        return merged;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-8f ? v / l : Vector3.UnitY;
    }
}
