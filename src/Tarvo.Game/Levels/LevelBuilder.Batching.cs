using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Levels;

public static partial class LevelBuilder
{
    /// <summary>Name stem of the merged props that share a textured material.</summary>
    public const string SharedBatchName = "SharedBatch";

    private const float SharedBatchCell = 64f;

    /// <summary>From this far on (times the preset's LOD factor) merged scenery is drawn with half the segments.</summary>
    public const float PropLodFrom = 80f;

    private static Mesh? farCylinder, farSphere;

    /// <summary>The far stand-in of a prop's mesh: round shapes with half the segments, boxes as they are.</summary>
    internal static Mesh FarProp(Mesh mesh) =>
        ReferenceEquals(mesh, Cylinder) ? farCylinder ??= Mesh.Cylinder(PropSegments / 2)
        : ReferenceEquals(mesh, Sphere) ? farSphere ??= Mesh.Sphere(PropSegments / 2)
        : mesh;

    /// <summary>
    /// Scenery that shares one textured material (a city's buildings) goes into one mesh per cell
    /// of the ground with that material, so a change to it (the dressing's day or night facades)
    /// still shows. Each prop keeps its object and collider; only its renderer is switched off.
    /// Plain scenery is merged before this, with its colours baked in.
    /// </summary>
    internal static List<GameObject> BatchShared(GameObject root, IEnumerable<MeshRenderer> renderers)
    {
        var toRoot = root.transform.worldToLocalMatrix;
        var groups = new Dictionary<(Material material, int x, int z), List<MeshRenderer>>();
        var order = new List<(Material material, int x, int z)>();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh is not { vertexCount: > 0 } mesh || !r.gameObject.activeSelf) continue;
            var m = r.material;
            if (m.mainTexture is null || m.transparent || m.color.a < 0.999f) continue;
            var c = Vector3.Transform(mesh.bounds.center, r.transform.localToWorldMatrix * toRoot);
            var key = (m, (int)MathF.Floor(c.X / SharedBatchCell), (int)MathF.Floor(c.Z / SharedBatchCell));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new();
                order.Add(key);
            }
            list.Add(r);
        }
        var made = new List<GameObject>();
        foreach (var key in order)
        {
            var list = groups[key];
            var go = new GameObject($"{SharedBatchName}_{key.x}_{key.z}", root.transform);
            var batch = go.AddComponent<MeshRenderer>();
            batch.material = key.material;
            batch.mesh = MeshBuilder.Combine(list.Select(r => new MeshPiece(r.mesh!, r.transform.localToWorldMatrix * toRoot)).ToList(), go.name);
            foreach (var r in list) r.enabled = false;
            made.Add(go);
        }
        return made;
    }
}
