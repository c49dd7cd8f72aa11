using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Content;

/// <summary>
/// The parts a player changes on a vehicle: the rim options, a pair of mirrors with their own
/// material, a flag on a pole and the horns, all handed to the model's <see cref="BusSpicsController"/>.
/// </summary>
public static class VehicleCustomParts
{
    public const string RimOptionsName = "RimOptions";
    public const string MirrorsName = "Mirrors";
    public const string FlagName = "Flag";
    public const int RimCount = 4, MirrorCount = 5, FlagCount = 6, HornCount = 4;

    public static readonly string[] RimNames = ["DISC", "FIVE SPOKE", "EIGHT SPOKE", "TRIPLE BLADE"];
    public static readonly string[] HornNames = ["CLASSIC", "TRUCK", "DOUBLE BEEP", "TUNE"];

    /// <summary>The mirror colours: option 0 is the trim the vehicles always had.</summary>
    public static readonly Color[] MirrorColors =
        [new(0.14f, 0.14f, 0.15f), Color.FromHex("#D9432F"), Color.FromHex("#F5C542"), Color.FromHex("#2F7DE1"), Color.FromHex("#F2F4F7")];

    private static readonly Color Silver = new(0.75f, 0.76f, 0.78f);
    private static readonly Color Trim = new(0.14f, 0.14f, 0.15f);
    private static readonly Color Gunmetal = new(0.3f, 0.32f, 0.35f);
    private static readonly Color Brass = new(0.95f, 0.72f, 0.2f);
    private static readonly Color Racing = new(0.85f, 0.15f, 0.12f);
    private static readonly Color MirrorGlass = new(0.72f, 0.82f, 0.92f);

    private static readonly Lazy<Mesh[]> rimMeshes = new(() => [Disc(), Spoked("FiveSpoke", 5, 0.09f, Silver, Silver, Silver),
        Spoked("EightSpoke", 8, 0.05f, Gunmetal, Gunmetal, Brass), Spoked("TripleBlade", 3, 0.2f, Racing, Racing, Trim)]);

    /// <summary>The rim options, each in the rim's own frame (a unit cylinder, axle along Y), shared by every vehicle.</summary>
    public static Mesh[] RimMeshes() => rimMeshes.Value;

    /// <summary>
    /// Adds the parts and the controller to a built vehicle. <paramref name="rims"/> are the wheels'
    /// rim renderers; <paramref name="mirrorPoint"/> is the left mirror's place (the right one mirrors it).
    /// </summary>
    public static BusSpicsController Attach(GameObject root, int busIndex, MeshRenderer[] rims, Vector3 mirrorPoint, Vector3 flagPoint, float bodyHalfWidth)
    {
        var c = root.AddComponent<BusSpicsController>();
        c.busIndex = busIndex;
        c.allrims = rims;
        c.allRimsMeshes = RimOptions(root.transform);
        c.mirrorMate = new Material(MirrorColors[0]) { name = "Mirror" + busIndex };
        c.allMirrorMats = MirrorColors.Select((m, i) => (Material?)new Material(m) { name = "MirrorOption" + i }).ToArray();
        Mirrors(root.transform, c.mirrorMate, mirrorPoint, bodyHalfWidth);
        c.flagsWithSequnce = [.. FlagArt.All()];
        c.flagSprite = Flag(root.transform, flagPoint);
        c.allHorns = [.. Synth.Horns()];
        c.selectedHornAudio = c.allHorns[0];
        return c;
    }

    // ---- rims ----

    /// <summary>Hidden holders of the rim options: a swap takes the mesh of option k.</summary>
    private static MeshRenderer?[] RimOptions(Transform root)
    {
        var holder = new GameObject(RimOptionsName, root);
        var meshes = RimMeshes();
        var options = new MeshRenderer?[meshes.Length];
        for (var i = 0; i < meshes.Length; i++)
        {
            var r = new GameObject("Rim" + i, holder.transform).AddComponent<MeshRenderer>();
            r.mesh = meshes[i];
            options[i] = r;
        }
        holder.SetActive(false);
        return options;
    }

    // The unit frame: diameter 1 across X and Z, faces at y = ±1 (the tyre's faces sit at ±0.96).
    private static Mesh Disc()
    {
        var pieces = new List<MeshPiece>
        {
            new(Mesh.Cylinder(20), Matrix4x4.Identity, Silver),
            // The dark bar across the disc shows the wheel turning.
            new(Mesh.Cube(), Matrix4x4.CreateScale(0.917f, 2.08f, 0.1f), Trim),
        };
        return MeshBuilder.Combine(pieces, "RimDisc");
    }

    private static Mesh Spoked(string name, int spokes, float spokeWidth, Color ring, Color spoke, Color hub)
    {
        var pieces = new List<MeshPiece>();
        var cube = Mesh.Cube();
        // The outer ring as short straight segments.
        const int segments = 18;
        const float ringMid = 0.455f, ringWidth = 0.09f;
        var chord = 2f * ringMid * MathF.Sin(MathF.PI / segments) * 1.12f;
        for (var s = 0; s < segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            pieces.Add(new MeshPiece(cube, Matrix4x4.CreateScale(ringWidth, 2.04f, chord) * Matrix4x4.CreateTranslation(ringMid, 0f, 0f)
                * Matrix4x4.CreateRotationY(a), ring));
        }
        for (var s = 0; s < spokes; s++)
        {
            var a = 2f * MathF.PI * s / spokes;
            pieces.Add(new MeshPiece(cube, Matrix4x4.CreateScale(0.36f, 2.0f, spokeWidth) * Matrix4x4.CreateTranslation(0.26f, 0f, 0f)
                * Matrix4x4.CreateRotationY(a), spoke));
        }
        pieces.Add(new MeshPiece(Mesh.Cylinder(16), Matrix4x4.CreateScale(0.26f, 1.04f, 0.26f), hub));
        return MeshBuilder.Combine(pieces, "Rim" + name);
    }

    // ---- mirrors ----

    private const float MirrorReach = 0.3f;

    /// <summary>A mirror on each side: arm and housing in the model's mirror material, the glass facing back.</summary>
    private static void Mirrors(Transform root, Material housing, Vector3 leftPoint, float bodyHalfWidth)
    {
        var group = new GameObject(MirrorsName, root);
        var cube = Mesh.Cube();
        var glass = new Material(MirrorGlass) { emissionColor = new Color(0.12f, 0.14f, 0.16f) };
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var mirror = new GameObject(side < 0f ? "MirrorL" : "MirrorR", group.transform);
            // Out on a long arm, so the housing shows beside the cabin from the chase camera behind.
            mirror.transform.localPosition = new Vector3(side * (MathF.Abs(leftPoint.X) + MirrorReach), leftPoint.Y, leftPoint.Z);
            var armLength = MathF.Abs(leftPoint.X) + MirrorReach - bodyHalfWidth + 0.04f;
            Part(mirror.transform, "Arm", cube, housing, new Vector3(-side * armLength * 0.5f, -0.06f, 0f), new Vector3(armLength, 0.06f, 0.08f));
            Part(mirror.transform, "Housing", cube, housing, Vector3.Zero, new Vector3(0.36f, 0.26f, 0.16f));
            Part(mirror.transform, "Glass", cube, glass, new Vector3(0f, 0f, -0.085f), new Vector3(0.24f, 0.15f, 0.02f));
        }
    }

    private static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    // ---- flag ----

    public const float PoleHeight = 1.1f, FlagWidth = 0.8f, FlagHeight = 0.52f;

    /// <summary>The flag: a quad with a picture on both faces, hanging back from a pole; hidden until flags are unlocked.</summary>
    private static MeshRenderer Flag(Transform root, Vector3 at)
    {
        var flag = new GameObject(FlagName, root);
        flag.transform.localPosition = at;
        var r = flag.AddComponent<MeshRenderer>();
        r.mesh = FlagQuad();
        r.material = new Material(Color.white) { name = "Flag", doubleSided = true, mainTexture = FlagArt.All()[0] };
        var pole = new GameObject("Pole", flag.transform);
        pole.transform.localPosition = new Vector3(0f, PoleHeight * 0.5f, 0f);
        pole.transform.localScale = new Vector3(0.05f, PoleHeight * 0.5f, 0.05f);
        var pr = pole.AddComponent<MeshRenderer>();
        pr.mesh = Mesh.Cylinder(10);
        pr.material = new Material(Silver);
        flag.SetActive(false);
        return r;
    }

    private static readonly Lazy<Mesh> flagQuad = new(() =>
    {
        float top = PoleHeight, bottom = PoleHeight - FlagHeight, back = -FlagWidth;
        // Two faces, one each way, so both sides are lit; u runs from the pole to the tip, v from the top.
        Vector3[] v = [new(0f, top, 0f), new(0f, top, back), new(0f, bottom, back), new(0f, bottom, 0f)];
        var mesh = new Mesh { name = "FlagQuad" };
        mesh.SetData([.. v, .. v], [.. Enumerable.Repeat(Vector3.UnitX, 4), .. Enumerable.Repeat(-Vector3.UnitX, 4)],
            [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7]);
        return mesh;
    });

    private static Mesh FlagQuad() => flagQuad.Value;
}
