/*
 * Builds a low-detail person as a tree of objects, with colours drawn from a generator seeded by
 * the caller's number. Build makes the root and its collider, then hangs the body on it: Pivot
 * adds empty joints, and Part adds the coloured meshes under a joint or directly under the root.
 * The animator comes last, because its bones are looked up by name among the finished joints.
 * WalkCycle finds the limbs by the same names, so they must stay direct children of the root.
 */
using System.Numerics;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Content;

/// <summary>
/// A person built from primitives, about 1.75 m tall, facing +Z: legs, torso, arms on shoulder
/// pivots, a head on a neck pivot with hair and a nose so the facing reads. The root carries a
/// capsule collider; the animator on it knows the head, the right arm and the right hand.
/// </summary>
public static class PersonModel
{
    public const string HeadName = "Head", RightArmName = "ArmR", LeftArmName = "ArmL", RightHandName = "HandR";
    public const string LeftLegName = "LegL", RightLegName = "LegR";
    public const float Height = 1.75f;

    private static readonly Color[] Shirts =
    [
        new(0.8f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.65f, 0.35f),
        new(0.9f, 0.9f, 0.9f), new(0.55f, 0.3f, 0.65f), new(0.95f, 0.5f, 0.15f),
    ];
    private static readonly Color[] Trousers = [new(0.15f, 0.18f, 0.3f), new(0.25f, 0.25f, 0.25f), new(0.45f, 0.35f, 0.25f), new(0.1f, 0.1f, 0.12f)];
    private static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.85f, 0.64f, 0.47f), new(0.62f, 0.43f, 0.3f), new(0.42f, 0.28f, 0.2f)];
    private static readonly Color[] Hair = [new(0.1f, 0.08f, 0.06f), new(0.35f, 0.2f, 0.1f), new(0.8f, 0.65f, 0.35f), new(0.6f, 0.6f, 0.6f)];

    /// <summary>
    /// Created on first use and then shared by every person, so a change to either mesh would show
    /// on all of them; colour is set per part instead.
    /// </summary>
    private static Mesh? cube, sphere;
    private static Mesh Cube => cube ??= Mesh.Cube();
    private static Mesh Sphere => sphere ??= Mesh.Sphere(10);

    /// <summary>Builds a person under <paramref name="parent"/>; <paramref name="look"/> picks the clothes.</summary>
    public static GameObject Build(string name, Transform parent, int look, Color? shirt = null)
    {
        // The same look and shirt argument repeat the same person. The draws run in a fixed order,
        // so adding or moving one changes existing characters. A given shirt skips its draw, which
        // shifts the numbers that trousers and hair receive.
        var rng = new Random(look);
        var skin = Skins[rng.Next(Skins.Length)];
        var top = shirt ?? Shirts[rng.Next(Shirts.Length)];
        var legs = Trousers[rng.Next(Trousers.Length)];
        var hair = Hair[rng.Next(Hair.Length)];

        var root = new GameObject(name, parent);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = Height;
        // Half the height, 0.875 m, puts the capsule's lower end at y = 0, so the root's origin
        // lies at the feet.
        capsule.center = new Vector3(0f, Height * 0.5f, 0f);

        foreach (var (legName, x) in new[] { (LeftLegName, -0.11f), (RightLegName, 0.11f) })
        {
            // The joint sits at the top of the leg, and the mesh centre hangs half its 0.9 m
            // length below, so turning the joint swings the leg from the hip.
            var hip = Pivot(root.transform, legName, new Vector3(x, 0.9f, 0f));
            Part(hip, "Leg", Cube, new Vector3(0f, -0.45f, 0f), new Vector3(0.17f, 0.9f, 0.2f), legs);
            Part(hip, "Shoe", Cube, new Vector3(0f, -0.86f, 0.05f), new Vector3(0.18f, 0.1f, 0.3f), new Color(0.12f, 0.1f, 0.1f));
        }
        Part(root.transform, "Torso", Cube, new Vector3(0f, 1.2f, 0f), new Vector3(0.44f, 0.62f, 0.26f), top);
        foreach (var (armName, x) in new[] { (LeftArmName, -0.28f), (RightArmName, 0.28f) })
        {
            var shoulder = Pivot(root.transform, armName, new Vector3(x, 1.47f, 0f));
            Part(shoulder, "Sleeve", Cube, new Vector3(0f, -0.28f, 0f), new Vector3(0.13f, 0.58f, 0.14f), top);
            var hand = Pivot(shoulder, armName == RightArmName ? RightHandName : "HandL", new Vector3(0f, -0.62f, 0f));
            Part(hand, "Palm", Sphere, Vector3.Zero, new Vector3(0.11f, 0.12f, 0.11f), skin);
        }
        var head = Pivot(root.transform, HeadName, new Vector3(0f, 1.53f, 0f));
        Part(head, "Face", Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.24f, 0.27f, 0.25f), skin);
        Part(head, "Hair", Sphere, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.25f, 0.17f, 0.25f), hair);
        Part(head, "Nose", Cube, new Vector3(0f, 0.12f, 0.125f), new Vector3(0.04f, 0.05f, 0.05f), skin * 0.9f);

        var animator = root.AddComponent<Animator>();
        animator.headBone = head;
        animator.rightArmBone = root.transform.Find(RightArmName);
        // The hand is a child of the arm, so it needs the path "ArmR/HandR" from the root.
        animator.rightHandBone = root.transform.Find(RightArmName + "/" + RightHandName);
        return root;
    }

    private static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        return go.transform;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 size, Color color)
    {
        // The scale goes on this end object, not on the joint, where it would also stretch and
        // shift whatever hangs below.
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
    }
}
