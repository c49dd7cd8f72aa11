/*
 * Measures what a frame costs when drawn with plain Raylib calls, as a floor to hold the engine's
 * frames against. BareRaylib captures the demo scene once without a window, uploads it, then times
 * the same static picture again and again. DrawTape and BareReplay work as a pair: the engine's
 * window records each frame onto the tape, and BareReplay.Run uploads the taped meshes, plays the
 * tape twice and reports the second pass. Both drawing paths split meshes into chunks with 16-bit
 * indices, and both need an open window before they load meshes, textures or shaders.
 */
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
    /// <summary>
    /// One uploaded chunk. Model is already transposed to the layout Raylib takes, and chunks split
    /// from one mesh share the same Model and Color.
    /// </summary>
    private readonly record struct Item(RMesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color);

    /// <summary>
    /// Fov is the vertical angle in degrees; LoadSky and Begin3D both halve it and turn it into
    /// radians.
    /// </summary>
    private readonly record struct View(Vector3 Position, Quaternion Rotation, float Fov, float Near, float Far);

    /// <summary>
    /// FogParams packs start distance, end distance and density, in that order. A null Sky leaves
    /// the cleared background showing.
    /// </summary>
    private readonly record struct Lighting(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, bool Fog, Vector3 FogColor,
        Vector3 FogParams, SkyMaterial? Sky);

    /// <summary>Frame times in seconds of <paramref name="frames"/> frames, after a warm-up.</summary>
    public static double[] MeasureDemoScene(int width, int height, int frames, ConfigFlags flags, bool gameShaders)
    {
        // The capture runs first and needs no window; the uploads and shader loads below need the
        // GL context that InitWindow creates.
        var (meshes, view, lighting) = CaptureDemoScene();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "bare raylib");
        try
        {
            // A large mesh becomes several items. The engine keeps translation in a matrix's last
            // row, while Raylib's layout has it in the last column, hence the transpose.
            var items = meshes.SelectMany(m => Upload(m.mesh).Select(u => new Item(u, Matrix4x4.Transpose(m.model), m.color))).ToArray();
            var material = Raylib.LoadMaterialDefault();
            Shader? sky = null;
            if (gameShaders)
            {
                material.Shader = LoadLit(view, lighting);
                if (lighting.Sky is not null) sky = LoadSky(view, lighting, width, height);
            }
            var times = new double[frames];
            // Negative indices are the warm-up: with 240 frames the loop draws 300 and stores the
            // last 240.
            for (var i = -60; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Draw(items, material, sky, view, width, height);
                // The time covers the whole of Draw, so the buffer swap inside EndDrawing is
                // counted too.
                if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            }
            // Meshes own GL buffers, so they are released while the window's context still exists.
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
        // Camera, sun and fog stay fixed for the whole run, so their uniforms are sent once here
        // and not in the timed loop.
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
        // Zero lights means the light arrays need no values; the scene is lit by sun and ambient
        // alone.
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lightCount"), 0, ShaderUniformDataType.Int);
        // Scale 1,1 and offset 0,0 leave texture coordinates unchanged.
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uvTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        return lit;
    }

    private static Shader LoadSky(View v, Lighting l, int width, int height)
    {
        var sky = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SkyFragment);
        var s = l.Sky!;
        // Tangent of half the vertical angle: a Fov of 60 gives tan 30°, about 0.577.
        var tanV = MathF.Tan(v.Fov * 0.5f * MathF.PI / 180f);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "resolution"), new Vector2(width, height), ShaderUniformDataType.Vec2);
        Vec3(sky, "camRight", Vector3.Transform(Vector3.UnitX, v.Rotation));
        Vec3(sky, "camUp", Vector3.Transform(Vector3.UnitY, v.Rotation));
        Vec3(sky, "camForward", Vector3.Transform(Vector3.UnitZ, v.Rotation));
        // The multiplication runs left to right in floats, so 0.577 * 1280 / 720 gives about
        // 1.026. Grouping width / height first would divide integers and give 1.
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

    /// <summary>
    /// Looks the uniform up by name on each call, which is acceptable because the callers run at
    /// load time and not in the timed frames.
    /// </summary>
    private static void Vec3(Shader sh, string name, Vector3 v) =>
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, name), v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Drops alpha, which the colour uniforms do not carry.
    /// </summary>
    private static Vector3 Rgb(Tarvo.Engine.Color c) => new(c.r, c.g, c.b);

    /// <summary>The demo scene's renderers and camera, built headless.</summary>
    private static (List<(EMesh mesh, Matrix4x4 model, Raylib_cs.Color color)>, View, Lighting) CaptureDemoScene()
    {
        var host = new HeadlessHost();
        Tarvo.Game.GameBoot.RegisterScenes();
        SceneManager.LoadImmediately(SceneManager.IndexOf(Tarvo.Game.Scenes.DemoScene.Name));
        // The scene is advanced by 0.5 before it is read, so what gets drawn is its state after
        // that step, not the one straight after loading.
        host.Advance(0.5);
        var list = new List<(EMesh, Matrix4x4, Raylib_cs.Color)>();
        // Renderers with no mesh, or a mesh without vertices, are left out, so each captured mesh
        // has vertices to upload.
        foreach (var r in RenderWorld.Renderers)
            if (r.mesh is { vertexCount: > 0 } mesh)
            {
                var c = r.material.color;
                list.Add((mesh, r.transform.localToWorldMatrix, new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8)));
            }
        var cam = Camera.main;
        // With no main camera the view falls back to a fixed one at (0, 2, -10) looking along +Z.
        var view = cam is null
            ? new View(new Vector3(0, 2, -10), Quaternion.Identity, 60, 0.3f, 1000)
            : new View(cam.transform.position, cam.transform.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane);
        var sun = RenderSettings.activeSun;
        // Without an active sun a fixed slanting direction and plain white light stand in, so the
        // lit shader still gets a usable direction. With one, intensity is multiplied into the
        // colour.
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
        // The sky goes in as a flat rectangle before Begin3D turns depth testing on, so it writes
        // no depth and the meshes cover it wherever they fall.
        if (sky is Shader skyShader)
        {
            Raylib.BeginShaderMode(skyShader);
            Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndShaderMode();
        }
        Begin3D(view, width / (float)height);
        foreach (var item in items)
        {
            // Maps points at memory shared by each use of this material, so the colour must be set
            // just before its own draw. DrawMesh draws at once, so later items do not recolour
            // earlier ones.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
            Raylib.DrawMesh(item.Mesh, material, item.Model);
        }
        // Pops the projection matrix that Begin3D pushed; the two must stay paired.
        Raylib.EndMode3D();
        // Puts back culling of back faces, Raylib's usual setting, after Begin3D switched to front
        // faces.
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
        // Keeps the near plane above zero and the far plane apart from it, since the projection
        // divides by f - n. Near and Far both at 0.3 give f = 0.4.
        var (n, f) = (MathF.Max(0.01f, v.Near), MathF.Max(v.Near + 0.1f, v.Far));
        // Rows are the camera's axes, with the eye's offset in the last column. From an eye at (0,
        // 2, -10) with no rotation, the world origin lands at (0, -2, -10): ten units ahead, down
        // GL's -Z.
        var view = new Matrix4x4(
            right.X, right.Y, right.Z, -Vector3.Dot(right, p),
            up.X, up.Y, up.Z, -Vector3.Dot(up, p),
            -fwd.X, -fwd.Y, -fwd.Z, Vector3.Dot(fwd, p),
            0, 0, 0, 1);
        // Maps view depth -n to -1 and -f to +1 after the divide by w, which the last row sets to
        // -z.
        var proj = new Matrix4x4(
            1f / tanH, 0, 0, 0,
            0, 1f / tanV, 0, 0,
            0, 0, -(f + n) / (f - n), -2f * f * n / (f - n),
            0, 0, -1, 0);
        // Quads still waiting in the batch belong to the 2D matrices, so they must be drawn before
        // those are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        // Zero culls front faces. The view flips Z and so mirrors the winding: triangles to be
        // seen arrive clockwise, which GL takes for back faces.
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
    }

    // Raylib indexes with 16 bits: a big mesh goes up as several chunks.
    private static List<RMesh> Upload(EMesh mesh)
    {
        var chunks = new List<RMesh>();
        var tris = mesh.triangles;
        // Maps a vertex number in the whole mesh to its number within the current chunk; verts
        // holds the reverse, in upload order.
        var map = new Dictionary<int, ushort>();
        var verts = new List<int>();
        var idx = new List<ushort>();
        // Steps by whole triangles; one or two indices left over at the end are ignored.
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            // Tested before each triangle for the worst case of three new vertices. At 65532 the
            // triangle still fits and the highest index becomes 65534; at 65533 the chunk is
            // closed first. Clearing the map means a vertex used in two chunks is uploaded in
            // both.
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
                    // The cast cannot overflow, because the test above keeps the count within 16
                    // bits.
                    local = (ushort)verts.Count;
                    map[v] = local;
                    verts.Add(v);
                }
                idx.Add(local);
            }
        }
        // Sends the last, partly filled chunk. A mesh without triangles gives an empty list, so
        // nothing is drawn for it.
        if (idx.Count > 0) chunks.Add(UploadChunk(mesh, verts, idx));
        return chunks;
    }

    private static RMesh UploadChunk(EMesh mesh, List<int> verts, List<ushort> idx)
    {
        // Raylib takes the counts of vertices and triangles. Each array must be allocated before
        // its span is asked for and filled.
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
            // A vertex without a normal of its own gets one pointing up, so lighting still has a
            // direction to work with.
            nor[i] = normals.Length > verts[i] ? normals[verts[i]] : Vector3.UnitY;
        }
        var ind = m.IndicesAs<ushort>();
        for (var i = 0; i < idx.Count; i++) ind[i] = idx[i];
        // Writes the GL buffer ids into m, which is why it is passed by reference and returned
        // only afterwards. The false asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}

/// <summary>What the engine's window drew, frame by frame: views, meshes with their places and materials, sky, particle quads.</summary>
internal sealed class DrawTape : IDrawRecorder
{
    /// <summary>
    /// Keeps a reference to the mesh, not a copy, so the replay uploads the geometry as it stands
    /// when BareReplay.Run starts.
    /// </summary>
    internal readonly record struct Draw(EMesh Mesh, Matrix4x4 Model, Tarvo.Engine.Material Material, bool Blended);

    /// <summary>
    /// Corner order matters: the replay gives A, B, C and D the texture corners (0,0), (0,1), (1,1)
    /// and (1,0).
    /// </summary>
    internal readonly record struct Corners(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Tarvo.Engine.Color Color);

    internal sealed class Frame
    {
        public RecordedView View;
        public readonly List<Draw> Draws = new();
        public readonly List<Corners> Quads = new();
        public SkyMaterial? Sky;
    }

    public readonly List<Frame> Frames = new();

    /// <summary>Off while the engine warms up: only the timed frames are kept.</summary>
    public bool Recording { get; set; }

    /// <summary>
    /// The frame now being filled, or null when nothing is recorded; the drawing calls below then
    /// do nothing.
    /// </summary>
    private Frame? current;

    public void BeginFrame(in RecordedView view)
    {
        // Cleared before the test, so that once Recording goes off, later draws are not added to
        // the last taped frame.
        current = null;
        if (!Recording) return;
        current = new Frame { View = view };
        Frames.Add(current);
    }

    public void Mesh(EMesh mesh, in Matrix4x4 model, Tarvo.Engine.Material material, bool blended) => current?.Draws.Add(new Draw(mesh, model, material, blended));

    public void Sky(SkyMaterial sky)
    {
        // A frame holds one sky; a second call within the same frame replaces the first.
        if (current is not null) current.Sky = sky;
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Tarvo.Engine.Color color) => current?.Quads.Add(new Corners(a, b, c, d, color));
}

/// <summary>
/// A bare Raylib program replaying a <see cref="DrawTape"/>: the same meshes, places, lit and sky
/// programs, views and particles, drawn with plain Raylib calls in the list's order, every uniform
/// sent on every draw. No engine loop, no culling or sorting, no UI.
/// </summary>
internal static unsafe class BareReplay
{
    /// <summary>Frame times in seconds of each taped frame, and the process's CPU time per frame.</summary>
    public static (double[] frames, double cpu) Run(DrawTape tape, int width, int height, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags take effect when the window is created, so they are set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "bare raylib replay");
        // Keyed by object identity, so a mesh drawn in many frames is uploaded once, while two
        // equal but separate meshes each get their own buffers.
        var uploaded = new Dictionary<EMesh, RMesh[]>(ReferenceEqualityComparer.Instance);
        var pixel = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var vertex = Raylib.LoadShaderFromMemory(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        var sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var material = Raylib.LoadMaterialDefault();
        // A soft round dot, white in the middle and fading to transparent, drawn on each particle
        // quad and tinted by its colour.
        var dot = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0)));
        RenderTexture2D target = default;
        try
        {
            // Uploads happen before either pass, so no timed frame pays for sending a mesh to the
            // GPU.
            foreach (var f in tape.Frames)
                foreach (var d in f.Draws)
                    if (!uploaded.ContainsKey(d.Mesh)) uploaded[d.Mesh] = MeshCache.Split(d.Mesh.triangles, d.Mesh.vertexCount).Select(c => UploadChunk(d.Mesh, c.vertices, c.indices)).ToArray();
            // DrawFrame finds meshes through this static field by way of Chunks, so it must be set
            // before the first frame.
            current = uploaded;
            var times = new double[tape.Frames.Count];
            var self = Process.GetCurrentProcess();
            // One pass unmeasured, so shaders are compiled and caches warm as in the engine's timed frames.
            for (var pass = 0; pass < 2; pass++)
            {
                var cpu0 = self.TotalProcessorTime;
                for (var i = 0; i < tape.Frames.Count; i++)
                {
                    // The screenshot belongs to the unmeasured pass, so the cost of reading back
                    // and saving it stays out of the figures.
                    var t0 = Stopwatch.GetTimestamp();
                    // TARVO_GRAPHICS_SHOT=DIR saves the replay's 100th frame, to set beside the engine's.
                    var shot = pass == 0 && i == 99 && GraphicsBench.ShotDir is { } dir ? Path.Combine(dir, "bare.png") : null;
                    DrawFrame(tape.Frames[i], pixel, vertex, sky, ref material, dot, ref target, width, height, shot);
                    // The second pass overwrites the first pass's times, and those are what the
                    // caller gets.
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                }
                // Drops cached process data, so the processor time read next is current, both here
                // and at the start of the following pass.
                self.Refresh();
                // An average over the pass: 0.48 s of CPU across 240 frames gives 0.002 s each.
                // The lower bound of 1 keeps an empty tape from dividing by zero.
                if (pass == 1) return (times, (self.TotalProcessorTime - cpu0).TotalSeconds / Math.Max(1, tape.Frames.Count));
            }
            return (times, 0);
        }
        finally
        {
            foreach (var chunks in uploaded.Values)
                foreach (var c in chunks) Raylib.UnloadMesh(c);
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(dot);
            // UnloadMaterial also unloads a shader that is not the default one. Swapping the
            // default in first keeps the lit program, unloaded by name below, from being released
            // twice.
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
            Raylib.UnloadMaterial(material);
            Raylib.UnloadShader(pixel);
            Raylib.UnloadShader(vertex);
            Raylib.UnloadShader(sky);
            Raylib.CloseWindow();
        }
    }

    private static void DrawFrame(DrawTape.Frame f, Shader pixel, Shader vertex, Shader sky, ref Raylib_cs.Material material, Texture2D dot,
        ref RenderTexture2D target, int width, int height, string? shot)
    {
        var v = f.View;
        // One lit program serves the whole frame, chosen by the taped view, so per-frame uniforms
        // are sent to that one alone.
        var lit = v.PerVertex ? vertex : pixel;
        material.Shader = lit;
        Raylib.BeginDrawing();
        var (w, h) = v.SceneTarget ?? (width, height);
        if (v.SceneTarget is not null)
        {
            // The off-screen target outlives the frame through the ref parameter and is rebuilt
            // just when the taped size changes, so a steady render scale allocates once.
            if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
            {
                if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(target);
        }
        Raylib.ClearBackground(v.Clear);
        // Flushes pending 2D work before the matrices change, as in BareRaylib.Begin3D. The pushed
        // projection is popped by EndMode3D below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(v.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(v.View);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
        Set(lit, "viewPos", v.Eye);
        Set(lit, "sunDir", v.SunDir);
        Set(lit, "sunColor", v.SunColor);
        Set(lit, "ambient", v.Ambient);
        Raylib.SetShaderValue(lit, Loc(lit, "fogMode"), v.FogMode, ShaderUniformDataType.Int);
        Set(lit, "fogColor", v.FogColor);
        Set(lit, "fogParams", v.FogParams);
        Raylib.SetShaderValue(lit, Loc(lit, "lightCount"), v.LightPos.Length, ShaderUniformDataType.Int);
        // The arrays are sent when there is at least one light; otherwise the zero lightCount is
        // enough.
        if (v.LightPos.Length > 0)
        {
            Raylib.SetShaderValueV(lit, Loc(lit, "lightPos"), v.LightPos, ShaderUniformDataType.Vec4, v.LightPos.Length);
            Raylib.SetShaderValueV(lit, Loc(lit, "lightDir"), v.LightDir, ShaderUniformDataType.Vec4, v.LightDir.Length);
            Raylib.SetShaderValueV(lit, Loc(lit, "lightColor"), v.LightColor, ShaderUniformDataType.Vec4, v.LightColor.Length);
        }
        var skyDrawn = false;
        foreach (var d in f.Draws)
        {
            // The first blended draw marks the end of the opaque ones. The sky must go in at that
            // point: later it would miss from behind the blended surfaces, earlier it would be
            // overdrawn by opaque ones.
            if (d.Blended && !skyDrawn)
            {
                Sky(f, sky, w, h);
                skyDrawn = true;
                // Blended surfaces test depth but do not write it. This has to follow the Sky
                // call, which turns depth writes back on before it returns.
                Rlgl.DisableDepthMask();
            }
            var m = d.Material;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(m.color.R8, m.color.G8, m.color.B8, m.color.A8);
            Set(lit, "emission", new Vector3(m.emissionColor.r, m.emissionColor.g, m.emissionColor.b));
            Raylib.SetShaderValue(lit, Loc(lit, "unlit"), m.unlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit, Loc(lit, "twoSided"), m.doubleSided ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit, Loc(lit, "uvTransform"), new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y), ShaderUniformDataType.Vec4);
            // Culling is lifted for this mesh alone and put back after its chunks, so the next
            // material starts from the usual state.
            if (m.doubleSided) Rlgl.DisableBackfaceCulling();
            var model = Matrix4x4.Transpose(d.Model);
            foreach (var chunk in Chunks(d.Mesh)) Raylib.DrawMesh(chunk, material, model);
            if (m.doubleSided) Rlgl.EnableBackfaceCulling();
        }
        // With no blended draws the sky was not reached in the loop, so it is drawn after the last
        // opaque mesh.
        if (!skyDrawn) Sky(f, sky, w, h);
        // Particle quads show from both sides and leave depth unwritten. Sky restores both states,
        // so these calls must come after it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (f.Quads.Count > 0)
        {
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < f.Quads.Count; i++)
            {
                // Breaks the quads into groups of 1024 so that the batch can be flushed before it
                // overflows, reserving 4096 vertices each time; 2500 quads pause at 1024 and 2048.
                // Texture and mode are set again because a flush may reset them.
                if (i % 1024 == 0 && i > 0)
                {
                    Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(4 * 1024);
                    Rlgl.SetTexture(dot.Id);
                    Rlgl.Begin(DrawMode.Quads);
                }
                var q = f.Quads[i];
                Rlgl.Color4ub(q.Color.R8, q.Color.G8, q.Color.B8, q.Color.A8);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The queued particles must be drawn while depth writes and culling are still off, so the
        // flush comes before both are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        if (v.SceneTarget is not null)
        {
            Raylib.EndTextureMode();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Rlgl.DrawRenderBatchActive();
            // The scene is copied as it is: with blending on, alpha left in the target would let
            // the black clear show through. The flushes on either side confine this state to the
            // copy.
            Rlgl.DisableColorBlend();
            // The negative height flips the picture, since a render texture is stored bottom row
            // first. A 640x360 target is stretched to fill a 1280x720 window.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Taken before EndDrawing, while the finished picture is still in the back buffer.
        if (shot is not null) WindowHost.SaveScreenshot(shot);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The uploaded chunks of the tape being replayed, set by Run.
    /// </summary>
    private static Dictionary<EMesh, RMesh[]>? current;

    /// <summary>
    /// Throws if the mesh was not uploaded; Run uploads each mesh on the tape before it draws.
    /// </summary>
    private static RMesh[] Chunks(EMesh mesh) => current![mesh];

    private static void Sky(DrawTape.Frame f, Shader sky, int w, int h)
    {
        // With no taped sky the method returns before touching any state, leaving the clear colour
        // visible.
        if (f.Sky is not { } s) return;
        var v = f.View;
        // The size is that of the surface being drawn to, which at a reduced render scale is
        // smaller than the window.
        Raylib.SetShaderValue(sky, Loc(sky, "resolution"), new Vector2(w, h), ShaderUniformDataType.Vec2);
        Set(sky, "camRight", v.Right);
        Set(sky, "camUp", v.Up);
        Set(sky, "camForward", v.Forward);
        Raylib.SetShaderValue(sky, Loc(sky, "tanHalf"), v.TanHalf, ShaderUniformDataType.Vec2);
        Set(sky, "topColor", new Vector3(s.topColor.r, s.topColor.g, s.topColor.b));
        Set(sky, "horizonColor", new Vector3(s.horizonColor.r, s.horizonColor.g, s.horizonColor.b));
        Set(sky, "groundColor", new Vector3(s.groundColor.r, s.groundColor.g, s.groundColor.b));
        Set(sky, "tint", new Vector3(s.tint.r, s.tint.g, s.tint.b));
        Raylib.SetShaderValue(sky, Loc(sky, "exposure"), s.exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, Loc(sky, "rotation"), s.rotation * MathUtil.Deg2Rad, ShaderUniformDataType.Float);
        Set(sky, "sunDir", v.SunDir);
        Set(sky, "sunColor", v.SunColor);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        // Ending the shader mode draws the queued quad, so it has to come before depth writes and
        // culling are turned back on.
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Uniform locations by program id and name, so the driver is asked once for each pair. A
    /// missing uniform is remembered as -1, which Raylib ignores when a value is set.
    /// </summary>
    private static readonly Dictionary<(uint, string), int> locations = new();

    private static int Loc(Shader sh, string name)
    {
        if (!locations.TryGetValue((sh.Id, name), out var at)) locations[(sh.Id, name)] = at = Raylib.GetShaderLocation(sh, name);
        return at;
    }

    private static void Set(Shader sh, string name, Vector3 v) =>
        Raylib.SetShaderValue(sh, Loc(sh, name), v, ShaderUniformDataType.Vec3);

    private static RMesh UploadChunk(EMesh mesh, int[] ids, ushort[] idx)
    {
        var m = new RMesh(ids.Length, idx.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        // Vertex colours are used just when there is one for each vertex; otherwise no colour
        // array is allocated for the chunk.
        var hasColors = mesh.colors is { } cs && cs.Length == mesh.vertexCount;
        if (hasColors) m.AllocColors();
        for (var i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            pos[i] = mesh.vertices[id];
            // Normals and texture coordinates count only as complete sets. An array of another
            // length is ignored for the whole mesh, giving upward normals or zero coordinates.
            nor[i] = mesh.normals.Length == mesh.vertexCount ? mesh.normals[id] : Vector3.UnitY;
            uv[i] = mesh.uv.Length == mesh.vertexCount ? mesh.uv[id] : Vector2.Zero;
            if (hasColors)
            {
                var c = mesh.colors![id];
                // Four bytes per vertex in red, green, blue, alpha order: vertex 2 fills bytes 8
                // to 11.
                m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
            }
        }
        var ind = m.IndicesAs<ushort>();
        for (var i = 0; i < idx.Length; i++) ind[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
