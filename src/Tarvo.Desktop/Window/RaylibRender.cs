using System.Numerics;
using Raylib_cs;
using Tarvo.Engine;
using Camera = Tarvo.Engine.Camera;
using Color = Tarvo.Engine.Color;
using Material = Raylib_cs.Material;
using Mesh = Tarvo.Engine.Mesh;

namespace Tarvo.Desktop;

/// <summary>Steps of a frame's drawing, in order: the 3D scene's opaque surfaces, its sky and transparent ones, its particles, its copy to the window, the UI.</summary>
public enum FramePhase { Start, Opaque, Sky, Particles, Copied, Ui }

/// <summary>
/// Draws a frame in the window: the sky, Camera.main's view of the renderers (opaque, then
/// transparent far to near) with the lit shader, particles, then the UI. Needs an open window.
/// </summary>
public sealed unsafe class RaylibRender : IRenderBackend, IDisposable
{
    // Lit per pixel, and per vertex for the low preset: a software renderer pays for every pixel's lighting.
    private readonly LitShader pixelLit, vertexLit;
    private LitShader lit;
    private readonly Shader sky;
    private Material material;
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures;
    private readonly RaylibPainter painter;
    private readonly Texture2D white;
    private Texture2D dot;

    // Each emitter's quads go up as one mesh, drawn with raylib's plain shader and the dot.
    private readonly Dictionary<ParticleSystem, ParticleBatch> particleBatches = new(ReferenceEqualityComparer.Instance);
    private Material particleMaterial;
    private long frameNumber;

    // The 3D scene's own target when it is drawn smaller than the window.
    private RenderTexture2D sceneTarget;
    private int viewWidth, viewHeight;

    // Per-frame scratch, reused.
    private MeshRenderer[] transparent = new MeshRenderer[64];
    private float[] transparentKeys = new float[64];

    // Opaque draws of a frame, drawn nearest first so the depth test spares the shading of what is behind.
    // The key is whole metres, then the place in the list: the order is the same from frame to frame,
    // and things at the same distance keep the order they were made in (a decal after its wall).
    private MeshRenderer[] opaque = new MeshRenderer[256];
    private Mesh?[] opaqueMeshes = new Mesh?[256];
    private float[] opaqueNearest = new float[256];
    private double[] opaqueKeys = new double[256];
    private int[] opaqueOrder = new int[256];
    private Bounds[] opaqueBoxes = new Bounds[256];
    private ulong[] opaqueLooks = new ulong[256];
    private int[] bandOrder = new int[256];

    // The lit shader's per-draw uniforms as last set: an unchanged value is not sent again.
    private Vector3 setEmission;
    private int setUnlit;
    private Vector4 setUvTransform;
    private int setTwoSided;
    private readonly Vector4[] lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[Shaders.MaxLights];
    private readonly float[] lightScore = new float[Shaders.MaxLights];

    private readonly int skyResolution, skyRight, skyUp, skyForward, skyTanHalf, skyTop, skyHorizon, skyGround, skyTint,
        skyExposure, skyRotation, skySunDir, skySunColor;

    // The view of the frame being drawn.
    private Matrix4x4 viewMatrix, projMatrix;
    private Vector3 camPos, camRight, camUp, camForward;
    private float fogHides = float.PositiveInfinity;
    private float tanHalfV, tanHalfH, near, far;

    // A parallel view: half its height and width in world units (0 for a perspective view).
    private float orthoHalfV, orthoHalfH;
    private SpriteRenderer[] spriteOrder = new SpriteRenderer[16];
    private float[] spriteKeys = new float[16];

    public RaylibRender()
    {
        pixelLit = new LitShader(Shaders.LitVertex, Shaders.LitFragment);
        vertexLit = new LitShader(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        lit = pixelLit;
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!pixelLit.Valid || !vertexLit.Valid || !Raylib.IsShaderValid(sky))
            throw new InvalidOperationException("the lit or sky shader did not compile");
        skyResolution = Raylib.GetShaderLocation(sky, "resolution");
        skyRight = Raylib.GetShaderLocation(sky, "camRight");
        skyUp = Raylib.GetShaderLocation(sky, "camUp");
        skyForward = Raylib.GetShaderLocation(sky, "camForward");
        skyTanHalf = Raylib.GetShaderLocation(sky, "tanHalf");
        skyTop = Raylib.GetShaderLocation(sky, "topColor");
        skyHorizon = Raylib.GetShaderLocation(sky, "horizonColor");
        skyGround = Raylib.GetShaderLocation(sky, "groundColor");
        skyTint = Raylib.GetShaderLocation(sky, "tint");
        skyExposure = Raylib.GetShaderLocation(sky, "exposure");
        skyRotation = Raylib.GetShaderLocation(sky, "rotation");
        skySunDir = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");

        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        dot = MakeDot();
        particleMaterial = Raylib.LoadMaterialDefault();
        particleMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = dot;
        textures = new TextureCache();
        painter = new RaylibPainter(textures);
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public bool HasWindow => true;

    public RaylibPainter Painter => painter;

    /// <summary>Drawn over the UI each frame: debug read-outs, benchmark stats.</summary>
    public Action<IUiPainter>? Overlay { get; set; }

    /// <summary>Meshes and textures on the GPU now (for benchmarks and leak checks).</summary>
    public int GpuMeshCount => meshes.Count;
    public int GpuTextureCount => textures.Count;

    private FrameSignature look;
    private int triangles;
    private LookPainter? lookPainter;

    /// <summary>Renderers drawn and skipped as out of view in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }

    /// <summary>Triangles sent to the GPU in the last frame's 3D scene.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Mesh draw calls of the last frame's 3D scene, and how many of them changed the texture or a colour or uniform first.</summary>
    public int DrawCallsLastFrame { get; private set; }
    public int StateChangesLastFrame { get; private set; }
    private int drawCalls, stateChanges;
    private uint lastTexture;
    private Raylib_cs.Color lastColor;

    /// <summary>Told of each renderer drawn: the mesh it drew with and its distance from the camera (tests).</summary>
    public Action<MeshRenderer, Mesh, float>? OnDrawn { get; set; }

    /// <summary>Told what each frame draws (the bench replays it in a bare program).</summary>
    internal IDrawRecorder? Recorder { get; set; }

    /// <summary>Off: the frame shows the 3D scene alone (the bench's like-for-like against a bare program).</summary>
    internal bool PaintUi { get; set; } = true;

    /// <summary>Told as a frame's drawing passes each step (benchmarks split the frame's cost with it).</summary>
    public Action<FramePhase>? OnPhase { get; set; }

    /// <summary>Size in pixels the last frame's 3D scene was drawn at.</summary>
    public (int Width, int Height) SceneSize => (viewWidth, viewHeight);

    public void DrawFrame(Runtime runtime)
    {
        BeginFrame();
        DrawScene(runtime);
        EndFrame();
    }

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>
    /// Reuses what was drawn before where nothing changed: the 3D picture while the scene's look
    /// stays the same, and the whole frame's UI outside the parts that changed. Only for a loop
    /// that calls <see cref="Look"/> before drawing each frame; off, every frame is drawn whole.
    /// </summary>
    public bool KeepPictures { get; set; }

    /// <summary>The last frame drew its 3D scene (false: it showed the kept picture, or there is no camera).</summary>
    public bool SceneDrawnLastFrame { get; private set; }

    /// <summary>Where the last frame repainted its UI over the kept frame; null when it painted it whole.</summary>
    public IReadOnlyList<RectF>? UiRepaintedLastFrame { get; private set; }

    /// <summary>The last frame's UI over the kept 3D was painted straight into the window, which still held the frame before.</summary>
    public bool ComposedInWindowLastFrame { get; private set; }

    /// <summary>Called after each frame is presented (tests stand in for a window that does not keep its frame).</summary>
    internal Action? AfterPresent { get; set; }

    // The kept pictures: the 3D scene in sceneTarget (or none to keep without a camera), and the
    // whole frame, UI included, in frameTarget with the marks of the UI painted into it.
    private ulong sceneLook, uiLook, keptScene, lastScene;
    private long lookedAt = -1;
    private bool sceneKept, lastSceneSeen, frameKept;
    private RenderTexture2D frameTarget;
    private UiMark[] keptMarks = new UiMark[256];
    private int keptMarkCount, framesNotKept;
    private readonly UiDamage damage = new();
    private DamagePainter? damagePainter;

    // The window's back buffer may keep the frame presented last (a software renderer's swap copies
    // it out): then a frame over the kept 3D is painted into the window itself, with no frame target
    // and no copy of it. The window's bottom-left pixel is kept black, and each frame is presented
    // with a count in that pixel's lowest bits; a back buffer without the count the last frame left
    // is drawn whole into the frame target. No read-back is needed to leave the mark, and where the
    // window keeps its frames the frame target is never made.
    private bool shownIsKept;      // the window shows the frame the kept marks describe
    private bool windowMarked;     // the frame presented last carries the mark
    private uint markedPixel;
    private int markCount, markMisses, markWidth, markHeight;
    private bool markNow, inWindowGivenUp;
    private const int MissesBeforeGivingUp = 3;

    // A repaint of more than this share of the screen paints the whole UI instead.
    private const float WholeAbove = 0.5f;

    // Frames drawn without the kept frame before its target (and a scene target not in use) goes.
    private const int ReleaseAfterFrames = 300;

    /// <summary>Everything of a frame short of presenting it, so the host can read the pixels first.</summary>
    public void DrawScene(Runtime runtime)
    {
        var cam = Camera.main;
        SceneDrawnLastFrame = false;
        UiRepaintedLastFrame = null;
        ComposedInWindowLastFrame = false;
        var keep = KeepPictures && lookedAt == Time.frameCount;
        viewWidth = Math.Max(1, Raylib.GetRenderWidth());
        viewHeight = Math.Max(1, Raylib.GetRenderHeight());
        // A smaller 3D scene costs a software renderer less; the UI stays at full size.
        var scale = QualitySettings.renderScale;
        var scaled = cam is not null && scale < 0.995f;
        if (scaled)
        {
            viewWidth = Math.Max(1, (int)MathF.Round(viewWidth * scale));
            viewHeight = Math.Max(1, (int)MathF.Round(viewHeight * scale));
        }
        if (keep && sceneKept && keptScene == sceneLook)
        {
            ComposeOverKeptScene(cam is not null);
            return;
        }
        frameKept = shownIsKept = windowMarked = false;
        // A scene that showed the same on the frame before is kept in the target from now on.
        var intoTarget = cam is not null && (scaled || keep && lastSceneSeen && lastScene == sceneLook);
        if (cam is null) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        else
        {
            DrawView(cam, scaled, intoTarget);
            SceneDrawnLastFrame = true;
        }
        sceneKept = keep && (cam is null || intoTarget);
        keptScene = lastScene = sceneLook;
        lastSceneSeen = keep;
        if (++framesNotKept > ReleaseAfterFrames)
        {
            ReleaseFrameTarget();
            // A full-size scene target was only for keeping a still picture.
            if (!intoTarget && sceneTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(sceneTarget);
                sceneTarget = default;
            }
        }
        if (PaintUi) UiModule.Paint(painter);
        Overlay?.Invoke(painter);
        painter.EndFrame();
        markNow = BlackCorner();
        OnPhase?.Invoke(FramePhase.Ui);
    }

    /// <summary>The 3D scene, into the window or into the scene's target and copied over the window.</summary>
    private void DrawView(Camera cam, bool scaled, bool intoTarget)
    {
        var sun = RenderSettings.activeSun;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)) : sun.transform.forward;
        var sunColor = sun is null ? new Vector3(1f, 0.97f, 0.9f) : Rgb(sun.color) * sun.intensity;
        if (intoTarget)
        {
            UseSceneTarget(viewWidth, viewHeight);
            Raylib.BeginTextureMode(sceneTarget);
        }
        SetView(cam);
        var skybox = RenderSettings.skybox;
        Raylib.ClearBackground(ClearColor(cam));
        Begin3D(cam);
        lit = QualitySettings.level == QualityLevel.Low ? vertexLit : pixelLit;
        material.Shader = lit.Shader;
        var lights = SetFrameUniforms(sunDir, sunColor);
        Recorder?.BeginFrame(new RecordedView(viewMatrix, projMatrix, camPos, sunDir, sunColor, Rgb(RenderSettings.ambientLight),
            FogModeNow(), Rgb(RenderSettings.fogColor), new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity),
            lightPos.AsSpan(0, lights).ToArray(), lightDir.AsSpan(0, lights).ToArray(), lightColor.AsSpan(0, lights).ToArray(),
            scaled ? (viewWidth, viewHeight) : null, ClearColor(cam), lit == vertexLit, new Vector2(tanHalfH, tanHalfV), camRight, camUp, camForward));
        OnPhase?.Invoke(FramePhase.Start);
        DrawRenderers(skybox, sunDir, sunColor);
        OnPhase?.Invoke(FramePhase.Sky);
        DrawSprites();
        DrawParticles();
        OnPhase?.Invoke(FramePhase.Particles);
        End3D();
        if (intoTarget)
        {
            Raylib.EndTextureMode();
            CopyScene();
        }
        OnPhase?.Invoke(FramePhase.Copied);
    }

    /// <summary>
    /// The 3D scene is the kept one: the UI is painted over it, whole or only where it changed
    /// since the frame kept. Into the window itself while it still holds the frame shown last,
    /// else into the frame's target, which is then copied over the window.
    /// </summary>
    private void ComposeOverKeptScene(bool hasScene)
    {
        framesNotKept = 0;
        var screen = new RectF(0, 0, ScreenWidth, ScreenHeight);
        var marks = lookPainter!.Marks;
        var inWindow = WindowHoldsLastFrame();
        var whole = inWindow
            ? !shownIsKept
            : !frameKept || frameTarget.Texture.Width != ScreenWidth || frameTarget.Texture.Height != ScreenHeight;
        if (!whole)
        {
            damage.Diff(keptMarks.AsSpan(0, keptMarkCount), marks, screen);
            whole = damage.Area > WholeAbove * screen.width * screen.height;
        }
        var into = 0u;
        if (inWindow) ReleaseFrameTarget();
        else
        {
            UseFrameTarget(ScreenWidth, ScreenHeight);
            Raylib.BeginTextureMode(frameTarget);
            into = frameTarget.Id;
        }
        var trusted = true;
        if (whole)
        {
            PutKeptScene(hasScene, into);
            if (PaintUi) UiModule.Paint(painter);
            Overlay?.Invoke(painter);
            painter.EndFrame();
        }
        else
        {
            damagePainter ??= new DamagePainter(painter);
            foreach (var d in damage.Rects)
            {
                // The painter's clip cuts the kept scene's copy and every draw of the UI to the rect;
                // under an opaque draw that hides all of it, nothing before that draw is painted.
                var from = PaintUi ? UiDamage.Floor(marks, d) : -1;
                painter.PushClip(d);
                if (from < 0) PutKeptScene(hasScene, into);
                damagePainter.Start(d, from);
                if (PaintUi) UiModule.Paint(damagePainter);
                Overlay?.Invoke(damagePainter);
                painter.EndFrame();
                // A paint that made other draws than the look saw cannot be trusted next time.
                if (PaintUi && damagePainter.Drawn != marks.Length) trusted = false;
            }
            UiRepaintedLastFrame = damage.Rects;
        }
        lookPainter.Swap(ref keptMarks, ref keptMarkCount);
        if (!inWindow)
        {
            Raylib.EndTextureMode();
            frameKept = trusted;
            CopyOver(frameTarget, ScreenWidth, ScreenHeight, 0);
        }
        shownIsKept = trusted;
        markNow = BlackCorner();
        ComposedInWindowLastFrame = inWindow;
        OnPhase?.Invoke(FramePhase.Ui);
    }

    private void PutKeptScene(bool hasScene, uint into)
    {
        if (hasScene) CopyScene(into);
        else Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    /// <summary>A window that takes blits (not multisampled) and whose pixels can be read back.</summary>
    private bool MayComposeInWindow() => !inWindowGivenUp && (windowTakesBlit ??= !Gl.Multisampled());

    /// <summary>
    /// The window's back buffer holds the frame presented last: its corner pixel carries the mark
    /// that frame left, which is put back to what it showed there. Asked while the window is bound.
    /// </summary>
    private bool WindowHoldsLastFrame()
    {
        if (!windowMarked || !MayComposeInWindow()) return false;
        windowMarked = false;
        if (markWidth != Raylib.GetRenderWidth() || markHeight != Raylib.GetRenderHeight()) return false;
        Rlgl.DrawRenderBatchActive();
        if (Gl.ReadPixel(0, 0) != markedPixel)
        {
            // A window whose swap leaves no frame behind is not asked again.
            if (++markMisses >= MissesBeforeGivingUp) inWindowGivenUp = true;
            return false;
        }
        markMisses = 0;
        return true;
    }

    /// <summary>
    /// Paints the window's bottom-left pixel black in every window that takes blits, the same
    /// whether or not it keeps its frames; true where the frame may then be marked.
    /// </summary>
    private bool BlackCorner()
    {
        if (!(windowTakesBlit ??= !Gl.Multisampled())) return false;
        Rlgl.DrawRenderBatchActive();
        Gl.FillPixel(0, 0, 0);
        return MayComposeInWindow();
    }

    /// <summary>Marks the frame about to be presented in its black corner pixel's lowest bits, a count that differs from the frames before.</summary>
    private void MarkWindow()
    {
        markNow = false;
        // 1 to 7, never the plain black of a frame left unmarked.
        markCount = markCount % 7 + 1;
        markedPixel = (uint)(markCount & 1) << 16 | (uint)(markCount >> 1 & 1) << 8 | (uint)(markCount >> 2);
        Rlgl.DrawRenderBatchActive();
        Gl.FillPixel(0, 0, markedPixel);
        (markWidth, markHeight) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        windowMarked = true;
    }

    /// <summary>A colour target the size of the window, without depth: the UI needs none.</summary>
    private void UseFrameTarget(int width, int height)
    {
        if (frameTarget.Id != 0 && frameTarget.Texture.Width == width && frameTarget.Texture.Height == height) return;
        ReleaseFrameTarget();
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        frameTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        frameKept = false;
    }

    private void ReleaseFrameTarget()
    {
        frameKept = false;
        if (frameTarget.Id == 0) return;
        Raylib.UnloadRenderTexture(frameTarget);
        frameTarget = default;
    }

    /// <summary>
    /// A hash of what a frame would show now (<see cref="LookScene"/> and <see cref="LookUi"/>),
    /// made without drawing: equal on two frames means nothing on screen moved between them, so
    /// the second need not be drawn. With <see cref="KeepPictures"/>, the next frame drawn in the
    /// same tick goes by it to reuse what did not change.
    /// </summary>
    public ulong Look()
    {
        sceneLook = LookScene();
        uiLook = LookUi();
        lookedAt = Time.frameCount;
        var both = new FrameSignature();
        both.Clear();
        both.Add((int)sceneLook);
        both.Add((int)(sceneLook >> 32));
        both.Add((int)uiLook);
        both.Add((int)(uiLook >> 32));
        return both.Value;
    }

    /// <summary>
    /// A hash of the 3D part of a frame: the view, the lights, fog and sky, every renderer's place,
    /// mesh and material, live particles, the preset and scale it is drawn at.
    /// </summary>
    public ulong LookScene()
    {
        look.Clear();
        look.Add(ScreenWidth);
        look.Add(ScreenHeight);
        look.Add(Raylib.GetRenderWidth());
        look.Add(Raylib.GetRenderHeight());
        look.Add((int)QualitySettings.level);
        look.Add(QualitySettings.renderScale);
        if (Camera.main is { } cam)
        {
            var t = cam.transform;
            look.Add(t.position);
            look.Add(t.forward);
            look.Add(t.up);
            look.Add(cam.fieldOfView);
            look.Add(cam.nearClipPlane);
            look.Add(cam.farClipPlane);
            look.Add(cam.orthographic ? cam.orthographicSize : 0f);
            look.Add(cam.backgroundColor);
            look.Add(RenderSettings.ambientLight);
            look.Add(RenderSettings.fog ? 1 + (int)RenderSettings.fogMode : 0);
            look.Add(RenderSettings.fogColor);
            look.Add(RenderSettings.fogStartDistance);
            look.Add(RenderSettings.fogEndDistance);
            look.Add(RenderSettings.fogDensity);
            if (RenderSettings.skybox is { } sky)
            {
                look.Add(sky.topColor);
                look.Add(sky.horizonColor);
                look.Add(sky.groundColor);
                look.Add(sky.tint);
                look.Add(sky.exposure);
                look.Add(sky.rotation);
            }
            if (RenderSettings.activeSun is { } sun)
            {
                look.Add(sun.transform.forward);
                look.Add(sun.color);
                look.Add(sun.intensity);
            }
            var lights = RenderWorld.Lights;
            for (var i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                look.Add(l.transform.position);
                look.Add(l.transform.forward);
                look.Add(l.color);
                look.Add(l.intensity);
                look.Add((int)l.type);
                look.Add(l.range);
                look.Add(l.spotAngle);
            }
            var list = RenderWorld.Renderers;
            for (var i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.mesh is null) continue;
                look.Add(r.transform.localToWorldMatrix);
                look.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.mesh));
                look.Add(r.mesh.version);
                if (r.lods is { } lods) look.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(lods));
                var m = r.material;
                look.Add(m.color);
                look.Add(m.emissionColor);
                if (m.mainTexture is { } tex)
                {
                    look.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(tex));
                    look.Add(tex.version);
                }
                look.Add((m.unlit ? 1 : 0) | (m.doubleSided ? 2 : 0));
                look.Add(m.mainTextureScale.X);
                look.Add(m.mainTextureScale.Y);
                look.Add(m.mainTextureOffset.X);
                look.Add(m.mainTextureOffset.Y);
            }
            var sprites = RenderWorld.Sprites;
            for (var i = 0; i < sprites.Count; i++)
            {
                var sp = sprites[i];
                if (sp.sprite is null) continue;
                look.Add(sp.transform.localToWorldMatrix);
                look.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sp.sprite));
                look.Add(sp.sprite.version);
                look.Add(sp.color);
                look.Add(sp.size.X);
                look.Add(sp.size.Y);
                look.Add(sp.sortingOrder);
            }
            var systems = RenderWorld.ParticleSystems;
            for (var i = 0; i < systems.Count; i++)
                if (systems[i].particleCount > 0) look.Add(Time.frameCount); // live particles move
        }
        return look.Value;
    }

    /// <summary>A hash of what the UI would paint now; the look painter keeps where each draw went.</summary>
    public ulong LookUi()
    {
        lookPainter ??= new LookPainter(painter);
        lookPainter.Begin();
        lookPainter.Hash.Add(ScreenWidth);
        lookPainter.Hash.Add(ScreenHeight);
        UiModule.Paint(lookPainter);
        Overlay?.Invoke(lookPainter);
        return lookPainter.Hash.Value;
    }

    /// <summary>Lets go of the GPU copies the scene just unloaded drew (a few frames on, once the new one has drawn).</summary>
    public void ReleaseOldScene()
    {
        meshes.SweepAfterSceneSwitch();
        textures.SweepAfterSceneSwitch();
        // The old scene's emitters are destroyed: their batches go now, not after 120 frames,
        // or they keep the whole old scene alive through its particle systems.
        List<ParticleSystem>? gone = null;
        foreach (var ps in particleBatches.Keys)
            if (ps.IsDestroyed) (gone ??= new()).Add(ps);
        if (gone is null) return;
        foreach (var ps in gone)
        {
            particleBatches[ps].Dispose();
            particleBatches.Remove(ps);
        }
    }

    public void EndFrame()
    {
        if (markNow) MarkWindow();
        Raylib.EndDrawing();
        AfterPresent?.Invoke();
        meshes.EndFrame();
        textures.EndFrame();
        SweepParticleBatches();
    }

    private bool? windowTakesBlit;

    /// <summary>
    /// The scaled scene over the whole window, filtered: a framebuffer blit, which a software
    /// renderer does on its plain copying path, or a textured quad where the blit is missing or
    /// the window is multisampled. The window needs no clearing first.
    /// </summary>
    private void CopyScene(uint into = 0) => CopyOver(sceneTarget, viewWidth, viewHeight, into);

    /// <summary>A target over the whole window, or over the frame's target (<paramref name="into"/>); a clip in force cuts it.</summary>
    private void CopyOver(RenderTexture2D from, int fromWidth, int fromHeight, uint into)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        Rlgl.DrawRenderBatchActive();
        // A multisampled window (the high preset) takes no blit: the quad then. Asked while the window is bound.
        var takesBlit = into != 0 || (windowTakesBlit ??= !Gl.Multisampled());
        if (takesBlit && Gl.Blit is var blit && blit != null)
        {
            Rlgl.BindFramebuffer(Gl.ReadFramebuffer, from.Id);
            Rlgl.BindFramebuffer(Gl.DrawFramebuffer, into);
            blit(0, 0, fromWidth, fromHeight, 0, 0, width, height, Gl.ColorBufferBit, Gl.Linear);
            Rlgl.BindFramebuffer(Gl.Framebuffer, into);
            return;
        }
        // Blending off: blended particles left partial alpha in the target.
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, fromWidth, -fromHeight); // render textures are stored upside down
        Raylib.DrawTexturePro(from.Texture, src, new Rectangle(0, 0, ScreenWidth, ScreenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void UseSceneTarget(int width, int height)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == width && sceneTarget.Texture.Height == height) return;
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
    }

    private void SetView(Camera cam)
    {
        var t = cam.transform;
        var rot = t.rotation;
        camPos = t.position;
        camRight = Vector3.Transform(Vector3.UnitX, rot);
        camUp = Vector3.Transform(Vector3.UnitY, rot);
        camForward = Vector3.Transform(Vector3.UnitZ, rot);
        tanHalfV = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        var aspect = ScreenHeight > 0 ? ScreenWidth / (float)ScreenHeight : 16f / 9f;
        tanHalfH = tanHalfV * aspect;
        orthoHalfV = cam.orthographic ? MathF.Max(1e-4f, cam.orthographicSize) : 0f;
        orthoHalfH = orthoHalfV * aspect;
        near = MathF.Max(0.01f, cam.nearClipPlane);
        far = MathF.Max(near + 0.1f, cam.farClipPlane);
    }

    private void DrawSky(SkyMaterial s, Vector3 sunDir, Vector3 sunColor)
    {
        Recorder?.Sky(s);
        var res = new Vector2(viewWidth, viewHeight);
        SetVec2(sky, skyResolution, res);
        SetVec3(sky, skyRight, camRight);
        SetVec3(sky, skyUp, camUp);
        SetVec3(sky, skyForward, camForward);
        SetVec2(sky, skyTanHalf, new Vector2(tanHalfH, tanHalfV));
        SetVec3(sky, skyTop, Rgb(s.topColor));
        SetVec3(sky, skyHorizon, Rgb(s.horizonColor));
        SetVec3(sky, skyGround, Rgb(s.groundColor));
        SetVec3(sky, skyTint, Rgb(s.tint));
        Raylib.SetShaderValue(sky, skyExposure, s.exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skyRotation, s.rotation * MathUtil.Deg2Rad, ShaderUniformDataType.Float);
        SetVec3(sky, skySunDir, sunDir);
        SetVec3(sky, skySunColor, sunColor);
        // Behind everything drawn so far, tested against it, writing no depth of its own.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Begin3D(Camera cam)
    {
        // Our world has +X right of +Z forward; GL looks down -Z, so the view maps forward to -Z.
        var view = viewMatrix = new Matrix4x4(
            camRight.X, camRight.Y, camRight.Z, -Vector3.Dot(camRight, camPos),
            camUp.X, camUp.Y, camUp.Z, -Vector3.Dot(camUp, camPos),
            -camForward.X, -camForward.Y, -camForward.Z, Vector3.Dot(camForward, camPos),
            0, 0, 0, 1);
        var proj = projMatrix = orthoHalfV > 0f
            ? new Matrix4x4(
                1f / orthoHalfH, 0, 0, 0,
                0, 1f / orthoHalfV, 0, 0,
                0, 0, -2f / (far - near), -(far + near) / (far - near),
                0, 0, 0, 1)
            : new Matrix4x4(
                1f / tanHalfH, 0, 0, 0,
                0, 1f / tanHalfV, 0, 0,
                0, 0, -(far + near) / (far - near), -2f * far * near / (far - near),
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
        // The mirror in the view turns our front faces clockwise on screen: cull GL's front.
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
    }

    private static Raylib_cs.Color ClearColor(Camera cam) => RenderSettings.skybox is not { } skybox ? cam.backgroundColor.ToRaylib()
        : RenderSettings.fog ? RenderSettings.fogColor.ToRaylib() : skybox.horizonColor.ToRaylib();

    private static int FogModeNow() => !RenderSettings.fog ? 0 : RenderSettings.fogMode switch
    {
        FogMode.Linear => 1,
        FogMode.Exponential => 2,
        _ => 3,
    };

    /// <summary>Sets the lit program's uniforms of the frame; returns the number of point and spot lights.</summary>
    private int SetFrameUniforms(Vector3 sunDir, Vector3 sunColor)
    {
        SetVec3(lit.Shader, lit.ViewPos, camPos);
        SetVec3(lit.Shader, lit.SunDir, sunDir);
        SetVec3(lit.Shader, lit.SunColor, sunColor);
        SetVec3(lit.Shader, lit.Ambient, Rgb(RenderSettings.ambientLight));
        var fogMode = FogModeNow();
        Raylib.SetShaderValue(lit.Shader, lit.FogMode, fogMode, ShaderUniformDataType.Int);
        var density = MathF.Max(RenderSettings.fogDensity, 1e-6f);
        fogHides = fogMode switch
        {
            1 => MathF.Max(RenderSettings.fogEndDistance, RenderSettings.fogStartDistance),
            // Where exp(-(density·d)) or exp(-(density·d)²) falls below one step of 8-bit colour.
            2 => MathF.Log(255f) / density,
            3 => MathF.Sqrt(MathF.Log(255f)) / density,
            _ => float.PositiveInfinity,
        };
        SetVec3(lit.Shader, lit.FogColor, Rgb(RenderSettings.fogColor));
        SetVec3(lit.Shader, lit.FogParams, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        var count = PickLights();
        Raylib.SetShaderValue(lit.Shader, lit.LightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(lit.Shader, lit.LightPos, lightPos, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(lit.Shader, lit.LightDir, lightDir, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(lit.Shader, lit.LightColor, lightColor, ShaderUniformDataType.Vec4, count);
        }
        return count;
    }

    /// <summary>The point and spot lights that matter most to the view: near the camera, bright, wide.</summary>
    private int PickLights()
    {
        var count = 0;
        var lights = RenderWorld.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            var pos = l.transform.position;
            var score = Vector3.Distance(pos, camPos) - l.range;
            var slot = count;
            if (count == Shaders.MaxLights)
            {
                slot = -1;
                var worst = score;
                for (var k = 0; k < count; k++)
                    if (lightScore[k] > worst) { worst = lightScore[k]; slot = k; }
                if (slot < 0) continue;
            }
            else count++;
            lightScore[slot] = score;
            lightPos[slot] = new Vector4(pos, l.range);
            var cosHalf = l.type == LightType.Spot ? MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad) : -2f;
            lightDir[slot] = new Vector4(l.transform.forward, cosHalf);
            lightColor[slot] = new Vector4(Rgb(l.color) * l.intensity, 0);
        }
        return count;
    }

    /// <summary>Opaque surfaces, then the sky in the pixels they left, then the transparent ones far to near.</summary>
    private void DrawRenderers(SkyMaterial? skybox, Vector3 sunDir, Vector3 sunColor)
    {
        var list = RenderWorld.Renderers;
        triangles = 0;
        drawCalls = 0;
        stateChanges = 0;
        lastTexture = uint.MaxValue;
        var transparentCount = 0;
        var opaqueCount = 0;
        var drawn = 0;
        var culled = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.mesh is null || r.mesh.vertexCount == 0) continue;
            if (!InView(r, out var distance, out var nearest, out var box)) { culled++; continue; }
            if (r.material.transparent || r.material.color.a < 0.999f)
            {
                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparent.Length * 2);
                    Array.Resize(ref transparentKeys, transparentKeys.Length * 2);
                }
                transparent[transparentCount] = r;
                transparentKeys[transparentCount] = -distance;
                transparentCount++;
                continue;
            }
            if (opaqueCount == opaque.Length)
            {
                var size = opaque.Length * 2;
                Array.Resize(ref opaque, size);
                Array.Resize(ref opaqueMeshes, size);
                Array.Resize(ref opaqueNearest, size);
                Array.Resize(ref opaqueKeys, size);
                Array.Resize(ref opaqueOrder, size);
                Array.Resize(ref opaqueBoxes, size);
                Array.Resize(ref opaqueLooks, size);
                Array.Resize(ref bandOrder, size);
            }
            opaque[opaqueCount] = r;
            opaqueMeshes[opaqueCount] = r.lods is null ? r.mesh : r.MeshAt(nearest);
            opaqueNearest[opaqueCount] = nearest;
            opaqueKeys[opaqueCount] = MathF.Floor(nearest) * 1_000_000.0 + opaqueCount;
            opaqueOrder[opaqueCount] = opaqueCount;
            opaqueBoxes[opaqueCount] = box;
            opaqueLooks[opaqueCount] = LookKey(r.material);
            opaqueCount++;
        }
        ForgetDrawUniforms();
        Array.Sort(opaqueKeys, opaqueOrder, 0, opaqueCount);
        ByLookInBands(opaqueCount);
        for (var k = 0; k < opaqueCount; k++)
        {
            var i = opaqueOrder[k];
            Draw(opaque[i], opaqueMeshes[i]);
            OnDrawn?.Invoke(opaque[i], opaqueMeshes[i]!, opaqueNearest[i]);
            opaque[i] = null!;
            opaqueMeshes[i] = null;
        }
        drawn += opaqueCount;
        OnPhase?.Invoke(FramePhase.Opaque);
        if (skybox is not null) DrawSky(skybox, sunDir, sunColor);
        if (transparentCount > 0)
        {
            Array.Sort(transparentKeys, transparent, 0, transparentCount);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                Draw(transparent[i], transparent[i].mesh, blended: true);
                transparent[i] = null!;
            }
            Rlgl.EnableDepthMask();
            drawn += transparentCount;
        }
        DrawnLastFrame = drawn;
        TrianglesLastFrame = triangles;
        CulledLastFrame = culled;
        DrawCallsLastFrame = drawCalls;
        StateChangesLastFrame = stateChanges;
    }

    /// <summary>
    /// Within each band of distance (wider further off), draws that look alike are moved next to
    /// each other, so fewer textures and uniforms change between draws; the bands keep their
    /// nearest-first order. A draw never moves ahead of an earlier one of another look whose box
    /// it touches: a decal stays after the wall it lies on.
    /// </summary>
    private void ByLookInBands(int count)
    {
        var start = 0;
        while (start < count)
        {
            var band = Band(opaqueNearest[opaqueOrder[start]]);
            var end = start + 1;
            while (end < count && Band(opaqueNearest[opaqueOrder[end]]) == band) end++;
            if (end - start > 2) GroupBand(start, end);
            start = end;
        }
    }

    /// <summary>Bands 0-8 m, 8-24, 24-56, 56-120, ...: near things, which cover the most pixels, keep the finest order.</summary>
    internal static int Band(float nearest) => (int)MathF.Log2(1f + MathF.Max(0f, nearest) / BandMetres);

    private const float BandMetres = 8f;

    private void GroupBand(int start, int end)
    {
        var n = end - start;
        // In the band, by their place in the list (the nearest-first sort broke ties of whole metres that way).
        Array.Copy(opaqueOrder, start, bandOrder, 0, n);
        Array.Sort(bandOrder, 0, n);
        var taken = 0;
        var write = start;
        while (taken < n)
        {
            // The first draw left, then every later one of its look that no earlier one of another look covers.
            var first = -1;
            for (var k = 0; k < n; k++) if (bandOrder[k] >= 0) { first = k; break; }
            var look = opaqueLooks[bandOrder[first]];
            for (var k = first; k < n; k++)
            {
                var j = bandOrder[k];
                if (j < 0 || opaqueLooks[j] != look) continue;
                if (k > first && Blocked(first, k, look, j)) continue;
                opaqueOrder[write++] = j;
                bandOrder[k] = -1;
                taken++;
            }
        }
    }

    /// <summary>An earlier draw of the band, not yet placed, of another look, touches draw <paramref name="j"/>'s box.</summary>
    private bool Blocked(int from, int upTo, ulong look, int j)
    {
        for (var k = from; k < upTo; k++)
        {
            var i = bandOrder[k];
            if (i >= 0 && opaqueLooks[i] != look && Touch(opaqueBoxes[i], opaqueBoxes[j])) return true;
        }
        return false;
    }

    private static bool Touch(in Bounds a, in Bounds b)
    {
        const float slack = 0.01f;
        var (amin, amax, bmin, bmax) = (a.min, a.max, b.min, b.max);
        return amin.X <= bmax.X + slack && bmin.X <= amax.X + slack && amin.Y <= bmax.Y + slack && bmin.Y <= amax.Y + slack
               && amin.Z <= bmax.Z + slack && bmin.Z <= amax.Z + slack;
    }

    /// <summary>What a draw's material sets: texture, colour, glow, lighting, sides, texture placement.</summary>
    private static ulong LookKey(Engine.Material m)
    {
        var h = new HashCode();
        h.Add(m.mainTexture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m.mainTexture));
        h.Add(Packed(m.color));
        h.Add(Packed(m.emissionColor));
        h.Add(m.unlit);
        h.Add(m.doubleSided);
        h.Add(m.mainTextureScale);
        h.Add(m.mainTextureOffset);
        var low = (uint)h.ToHashCode();
        return low | (ulong)(m.unlit ? 1 : 0) << 32 | (ulong)(m.doubleSided ? 1 : 0) << 33;
    }

    private static uint Packed(Color c) => c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;

    /// <summary>Sphere-against-frustum test of the renderer's bounds; also gives the distance ahead.</summary>
    private bool InView(MeshRenderer r, out float distance, out float nearest, out Bounds box)
    {
        var b = r.mesh!.bounds;
        var m = r.transform.localToWorldMatrix;
        var c = Vector3.Transform(b.center, m);
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        var radius = b.extents.Length() * scale;
        var d = c - camPos;
        var z = Vector3.Dot(d, camForward);
        distance = z;
        // Nearest point of the world box: tighter than the sphere for wide flat things like terrain tiles.
        box = r.bounds;
        nearest = Vector3.Distance(camPos, Vector3.Clamp(camPos, box.min, box.max));
        if (z + radius < near || z - radius > far) return false;
        // Wholly past the distance where the fog hides everything: it would draw as fog colour.
        if (nearest > fogHides) return false;
        var x = MathF.Abs(Vector3.Dot(d, camRight));
        var y = MathF.Abs(Vector3.Dot(d, camUp));
        if (orthoHalfV > 0f) return x - orthoHalfH <= radius && y - orthoHalfV <= radius;
        // Distance to the side planes of the frustum, whose normals are (1, 0, -tan)/|..| in view space.
        if ((x - z * tanHalfH) / MathF.Sqrt(1f + tanHalfH * tanHalfH) > radius) return false;
        if ((y - z * tanHalfV) / MathF.Sqrt(1f + tanHalfV * tanHalfV) > radius) return false;
        return true;
    }

    /// <summary>The next draw sends every per-draw uniform again.</summary>
    private void ForgetDrawUniforms()
    {
        setEmission = new Vector3(float.NaN);
        setUnlit = -1;
        setUvTransform = new Vector4(float.NaN);
        setTwoSided = -1;
    }

    private void Draw(MeshRenderer r, Mesh? mesh, bool blended = false)
    {
        if (mesh is null || mesh.vertexCount == 0) return;
        var mat = r.material;
        Recorder?.Mesh(mesh, r.transform.localToWorldMatrix, mat, blended);
        var gpu = meshes.Get(mesh);
        triangles += mesh.triangles.Length / 3;
        var tex = white;
        if (mat.mainTexture is { } sprite && !textures.TryGet(sprite, out tex)) tex = white;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var color = mat.color.ToRaylib();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        var changed = tex.Id != lastTexture || color.R != lastColor.R || color.G != lastColor.G || color.B != lastColor.B || color.A != lastColor.A;
        lastTexture = tex.Id;
        lastColor = color;
        var emission = Rgb(mat.emissionColor);
        if (emission != setEmission) { SetVec3(lit.Shader, lit.Emission, setEmission = emission); changed = true; }
        var unlit = mat.unlit ? 1 : 0;
        if (unlit != setUnlit) { Raylib.SetShaderValue(lit.Shader, lit.Unlit, setUnlit = unlit, ShaderUniformDataType.Int); changed = true; }
        var uv = new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y);
        if (uv != setUvTransform) { Raylib.SetShaderValue(lit.Shader, lit.UvTransform, setUvTransform = uv, ShaderUniformDataType.Vec4); changed = true; }
        var twoSided = mat.doubleSided ? 1 : 0;
        if (twoSided != setTwoSided && lit.TwoSided >= 0) { Raylib.SetShaderValue(lit.Shader, lit.TwoSided, setTwoSided = twoSided, ShaderUniformDataType.Int); changed = true; }
        if (changed) stateChanges++;
        drawCalls += gpu.Chunks.Length;
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
        var chunks = gpu.Chunks;
        for (var i = 0; i < chunks.Length; i++) Raylib.DrawMesh(chunks[i], material, model);
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sprite quads, unlit and blended, far to near and then by sorting order; tested against the meshes' depth.</summary>
    private void DrawSprites()
    {
        var list = RenderWorld.Sprites;
        if (list.Count == 0) return;
        if (spriteOrder.Length < list.Count)
        {
            spriteOrder = new SpriteRenderer[list.Count * 2];
            spriteKeys = new float[list.Count * 2];
        }
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.sprite is null) continue;
            spriteOrder[n] = r;
            // Far first; the sorting order breaks ties of distance.
            spriteKeys[n] = -Vector3.Dot(r.transform.position - camPos, camForward) * 1024f + r.sortingOrder;
            n++;
        }
        Array.Sort(spriteKeys, spriteOrder, 0, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < n; i++)
        {
            var r = spriteOrder[i];
            spriteOrder[i] = null!;
            if (!textures.TryGet(r.sprite!, out var tex)) tex = white;
            // Edge pixels stay at the edge: a repeating texture would blend the far side in.
            else Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var t = r.transform;
            var half = r.size * 0.5f;
            var right = Vector3.Transform(Vector3.UnitX, t.rotation) * half.X;
            var up = Vector3.Transform(Vector3.UnitY, t.rotation) * half.Y;
            var p = t.position;
            var c = r.color;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
            // The sprite's first pixel row is its top.
            Rlgl.TexCoord2f(0, 0); Vertex(p - right + up);
            Rlgl.TexCoord2f(0, 1); Vertex(p - right - up);
            Rlgl.TexCoord2f(1, 1); Vertex(p + right - up);
            Rlgl.TexCoord2f(1, 0); Vertex(p + right + up);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles()
    {
        var systems = RenderWorld.ParticleSystems;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0) continue;
            var local = ps.simulationSpace == ParticleSpace.Local;
            var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            var positions = ps.Positions;
            var sizes = ps.Sizes;
            var colors = ps.Colors;
            var velocities = ps.Velocities;
            var stretch = ps.renderMode == ParticleRenderMode.Stretch;
            // One texture and one draw per emitter.
            if (!particleBatches.TryGetValue(ps, out var batch)) particleBatches[ps] = batch = new ParticleBatch();
            batch.LastUsed = frameNumber;
            batch.Begin(positions.Length);
            for (var i = 0; i < positions.Length; i++)
            {
                var p = local ? Vector3.Transform(positions[i], m) : positions[i];
                var h = sizes[i] * 0.5f;
                var rr = camRight * h;
                var uu = camUp * h;
                if (stretch && StreakAxes(ps, p, local ? Vector3.TransformNormal(velocities[i], m) : velocities[i], h) is var (along, across))
                    (rr, uu) = (across, along);
                var c = colors[i];
                Recorder?.Quad(p - rr + uu, p - rr - uu, p + rr - uu, p + rr + uu, c);
                batch.Add(p - rr + uu, p - rr - uu, p + rr - uu, p + rr + uu, c);
                if (batch.Full) batch.Draw(particleMaterial);
            }
            batch.Draw(particleMaterial);
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lets go of the batches of emitters that have not drawn for a while (gone with their scene).</summary>
    private void SweepParticleBatches()
    {
        if (++frameNumber % 60 != 0 || particleBatches.Count == 0) return;
        List<ParticleSystem>? gone = null;
        foreach (var (ps, batch) in particleBatches)
            if (frameNumber - batch.LastUsed > 120) (gone ??= new()).Add(ps);
        if (gone is null) return;
        foreach (var ps in gone)
        {
            particleBatches[ps].Dispose();
            particleBatches.Remove(ps);
        }
    }

    /// <summary>Half-axes of a streak: along the velocity, and across it facing the camera. Null when it has no direction.</summary>
    private (Vector3 along, Vector3 across)? StreakAxes(ParticleSystem ps, Vector3 p, Vector3 v, float half)
    {
        var speed = v.Length();
        if (speed < 1e-4f) return null;
        var dir = v / speed;
        var across = Vector3.Cross(dir, camPos - p);
        if (across.LengthSquared() < 1e-8f) return null; // moving straight at the camera: a dot
        across = Vector3.Normalize(across) * half;
        var length = half * ps.lengthScale + speed * ps.velocityScale * 0.5f;
        return (dir * length, across);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>A soft round dot for particles.</summary>
    private static Texture2D MakeDot()
    {
        const int size = 32;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (byte*)image.Data;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                a = MathF.Min(1f, a * 2.2f);
                px[(y * size + x) * 4 + 3] = (byte)(a * 255f);
            }
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>A lit program and its uniforms' places; both programs take the same uniforms.</summary>
    private sealed class LitShader : IDisposable
    {
        public readonly Shader Shader;
        public readonly int ViewPos, SunDir, SunColor, Ambient, Emission, Unlit, FogMode, FogColor, FogParams, LightCount, LightPos,
            LightDir, LightColor, UvTransform, TwoSided;

        public LitShader(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            int At(string name) => Raylib.GetShaderLocation(Shader, name);
            ViewPos = At("viewPos");
            SunDir = At("sunDir");
            SunColor = At("sunColor");
            Ambient = At("ambient");
            Emission = At("emission");
            Unlit = At("unlit");
            FogMode = At("fogMode");
            FogColor = At("fogColor");
            FogParams = At("fogParams");
            LightCount = At("lightCount");
            LightPos = At("lightPos");
            LightDir = At("lightDir");
            LightColor = At("lightColor");
            UvTransform = At("uvTransform");
            TwoSided = At("twoSided");
        }

        public bool Valid => Raylib.IsShaderValid(Shader);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        painter.Dispose();
        foreach (var batch in particleBatches.Values) batch.Dispose();
        particleBatches.Clear();
        particleMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(particleMaterial);
        Raylib.UnloadTexture(dot);
        dot = default;
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
        ReleaseFrameTarget();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        Raylib.UnloadMaterial(material);
        pixelLit.Dispose();
        vertexLit.Dispose();
        Raylib.UnloadShader(sky);
    }
}
