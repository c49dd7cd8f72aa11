using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarvo.Engine;
using Camera = Tarvo.Engine.Camera;
using EMesh = Tarvo.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tarvo.Bench;

/// <summary>
/// The floor for frame cost: plain Raylib drawing the demo scene's meshes from its camera with
/// the default shader. No engine loop, no lighting, no culling, no UI.
/// </summary>
internal static unsafe class BareRaylib
{
    private readonly record struct Item(RMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color);

    private readonly record struct View(Vector3 Position, Quaternion Rotation, float Fov, float Near, float Far);

    /// <summary>Frame times in seconds of <paramref name="frames"/> frames, after a warm-up.</summary>
    public static double[] MeasureDemoScene(int width, int height, int frames, ConfigFlags flags)
    {
        var (meshes, view) = CaptureDemoScene();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "bare raylib");
        try
        {
            var items = meshes.SelectMany(m => Upload(m.mesh).Select(u => new Item(u, Matrix4x4.Transpose(m.model), m.color))).ToArray();
            var material = Raylib.LoadMaterialDefault();
            var times = new double[frames];
            for (var i = -60; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Draw(items, material, view, width, height);
                if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            }
            foreach (var item in items) Raylib.UnloadMesh(item.Mesh);
            return times;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The demo scene's renderers and camera, built headless.</summary>
    private static (List<(EMesh mesh, Matrix4x4 model, Raylib_cs.Color color)>, View) CaptureDemoScene()
    {
        var host = new HeadlessHost();
        Tarvo.Game.GameBoot.RegisterScenes();
        SceneManager.LoadImmediately(0);
        host.Advance(0.5);
        var list = new List<(EMesh, Matrix4x4, Raylib_cs.Color)>();
        foreach (var r in RenderWorld.Renderers)
            if (r.mesh is { vertexCount: > 0 } mesh)
            {
                var c = r.material.color;
                list.Add((mesh, r.transform.localToWorldMatrix, new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8)));
            }
        var cam = Camera.main;
        var view = cam is null
            ? new View(new Vector3(0, 2, -10), Quaternion.Identity, 60, 0.3f, 1000)
            : new View(cam.transform.position, cam.transform.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane);
        return (list, view);
    }

    private static void Draw(Item[] items, Raylib_cs.Material material, View view, int width, int height)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
        Begin3D(view, width / (float)height);
        foreach (var item in items)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
            Raylib.DrawMesh(item.Mesh, material, item.Model);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndDrawing();
    }

    // The same view as the game's: +X is right of +Z forward, GL looks down -Z.
    private static void Begin3D(View v, float aspect)
    {
        var right = Vector3.Transform(Vector3.UnitX, v.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, v.Rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, v.Rotation);
        var p = v.Position;
        var tanV = MathF.Tan(v.Fov * 0.5f * MathF.PI / 180f);
        var tanH = tanV * aspect;
        var (n, f) = (MathF.Max(0.01f, v.Near), MathF.Max(v.Near + 0.1f, v.Far));
        var view = new Matrix4x4(
            right.X, right.Y, right.Z, -Vector3.Dot(right, p),
            up.X, up.Y, up.Z, -Vector3.Dot(up, p),
            -fwd.X, -fwd.Y, -fwd.Z, Vector3.Dot(fwd, p),
            0, 0, 0, 1);
        var proj = new Matrix4x4(
            1f / tanH, 0, 0, 0,
            0, 1f / tanV, 0, 0,
            0, 0, -(f + n) / (f - n), -2f * f * n / (f - n),
            0, 0, -1, 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
    }

    // Raylib indexes with 16 bits: a big mesh goes up as several chunks.
    private static List<RMesh> Upload(EMesh mesh)
    {
        var chunks = new List<RMesh>();
        var tris = mesh.triangles;
        var map = new Dictionary<int, ushort>();
        var verts = new List<int>();
        var idx = new List<ushort>();
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            if (verts.Count + 3 > ushort.MaxValue)
            {
                chunks.Add(UploadChunk(mesh, verts, idx));
                map.Clear();
                verts.Clear();
                idx.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = tris[t + k];
                if (!map.TryGetValue(v, out var local))
                {
                    local = (ushort)verts.Count;
                    map[v] = local;
                    verts.Add(v);
                }
                idx.Add(local);
            }
        }
        if (idx.Count > 0) chunks.Add(UploadChunk(mesh, verts, idx));
        return chunks;
    }

    private static RMesh UploadChunk(EMesh mesh, List<int> verts, List<ushort> idx)
    {
        var m = new RMesh(verts.Count, idx.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var normals = mesh.normals;
        for (var i = 0; i < verts.Count; i++)
        {
            pos[i] = mesh.vertices[verts[i]];
            nor[i] = normals.Length > verts[i] ? normals[verts[i]] : Vector3.UnitY;
        }
        var ind = m.IndicesAs<ushort>();
        for (var i = 0; i < idx.Count; i++) ind[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
