using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarvo.Desktop;
using Tarvo.Engine;
using Camera = Tarvo.Engine.Camera;
using EMesh = Tarvo.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tarvo.Bench;

/// <summary>
/// The floor for frame cost: plain Raylib drawing the demo scene's meshes from its camera, either
/// with Raylib's default shader or with the game's own lit and sky shaders (the same pixels the
/// game pays for). No engine loop, no culling, no UI.
/// </summary>
internal static unsafe class BareRaylib
{
    private readonly record struct Item(RMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color);

    private readonly record struct View(Vector3 Position, Quaternion Rotation, float Fov, float Near, float Far);

    private readonly record struct Lighting(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, bool Fog, Vector3 FogColor,
        Vector3 FogParams, SkyMaterial? Sky);

    /// <summary>Frame times in seconds of <paramref name="frames"/> frames, after a warm-up.</summary>
    public static double[] MeasureDemoScene(int width, int height, int frames, ConfigFlags flags, bool gameShaders)
    {
        var (meshes, view, lighting) = CaptureDemoScene();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "bare raylib");
        try
        {
            var items = meshes.SelectMany(m => Upload(m.mesh).Select(u => new Item(u, Matrix4x4.Transpose(m.model), m.color))).ToArray();
            var material = Raylib.LoadMaterialDefault();
            Shader? sky = null;
            if (gameShaders)
            {
                material.Shader = LoadLit(view, lighting);
                if (lighting.Sky is not null) sky = LoadSky(view, lighting, width, height);
            }
            var times = new double[frames];
            for (var i = -60; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Draw(items, material, sky, view, width, height);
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

    private static Shader LoadLit(View v, Lighting l)
    {
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        Vec3(lit, "viewPos", v.Position);
        Vec3(lit, "sunDir", l.SunDir);
        Vec3(lit, "sunColor", l.SunColor);
        Vec3(lit, "ambient", l.Ambient);
        Vec3(lit, "emission", Vector3.Zero);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "unlit"), 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogMode"), l.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Vec3(lit, "fogColor", l.FogColor);
        Vec3(lit, "fogParams", l.FogParams);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lightCount"), 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uvTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        return lit;
    }

    private static Shader LoadSky(View v, Lighting l, int width, int height)
    {
        var sky = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SkyFragment);
        var s = l.Sky!;
        var tanV = MathF.Tan(v.Fov * 0.5f * MathF.PI / 180f);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "resolution"), new Vector2(width, height), ShaderUniformDataType.Vec2);
        Vec3(sky, "camRight", Vector3.Transform(Vector3.UnitX, v.Rotation));
        Vec3(sky, "camUp", Vector3.Transform(Vector3.UnitY, v.Rotation));
        Vec3(sky, "camForward", Vector3.Transform(Vector3.UnitZ, v.Rotation));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "tanHalf"), new Vector2(tanV * width / height, tanV), ShaderUniformDataType.Vec2);
        Vec3(sky, "topColor", Rgb(s.topColor));
        Vec3(sky, "horizonColor", Rgb(s.horizonColor));
        Vec3(sky, "groundColor", Rgb(s.groundColor));
        Vec3(sky, "tint", Rgb(s.tint));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "exposure"), s.exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "rotation"), s.rotation * MathUtil.Deg2Rad, ShaderUniformDataType.Float);
        Vec3(sky, "sunDir", l.SunDir);
        Vec3(sky, "sunColor", l.SunColor);
        return sky;
    }

    private static void Vec3(Shader sh, string name, Vector3 v) =>
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, name), v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Tarvo.Engine.Color c) => new(c.r, c.g, c.b);

    /// <summary>The demo scene's renderers and camera, built headless.</summary>
    private static (List<(EMesh mesh, Matrix4x4 model, Raylib_cs.Color color)>, View, Lighting) CaptureDemoScene()
    {
        var host = new HeadlessHost();
        Tarvo.Game.GameBoot.RegisterScenes();
        SceneManager.LoadImmediately(SceneManager.IndexOf(Tarvo.Game.Scenes.DemoScene.Name));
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
        var sun = RenderSettings.activeSun;
        var lighting = new Lighting(
            sun?.transform.forward ?? Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)),
            sun is null ? Vector3.One : Rgb(sun.color) * sun.intensity,
            Rgb(RenderSettings.ambientLight),
            RenderSettings.fog,
            Rgb(RenderSettings.fogColor),
            new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity),
            RenderSettings.skybox);
        return (list, view, lighting);
    }

    private static void Draw(Item[] items, Raylib_cs.Material material, Shader? sky, View view, int width, int height)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
        if (sky is Shader skyShader)
        {
            Raylib.BeginShaderMode(skyShader);
            Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndShaderMode();
        }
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
