using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// Swings a person's legs and arms with the ground it covers: no distance, no stride, so a
/// character held in place stands still by itself.
/// </summary>
public sealed class WalkCycle : Behaviour
{
    public Transform? legL, legR, armL, armR;

    /// <summary>Metres per full stride.</summary>
    public float stride = 1.3f;

    public const float SwingDegrees = 28f;

    private Vector3 last;
    private float phase, amplitude;
    private bool seen;

    public override void LateUpdate()
    {
        var p = transform.position;
        var moved = seen ? new Vector2(p.X - last.X, p.Z - last.Z).Length() : 0f;
        last = p;
        seen = true;
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        phase += moved / stride * MathF.Tau;
        // Walking swings fully; standing eases back to rest.
        amplitude = MathUtil.MoveTowards(amplitude, moved / dt > 0.2f ? 1f : 0f, dt * 4f);
        var a = MathF.Sin(phase) * SwingDegrees * amplitude;
        Swing(legL, a);
        Swing(legR, -a);
        Swing(armL, -a * 0.8f);
        Swing(armR, a * 0.8f);
    }

    private static void Swing(Transform? limb, float degrees)
    {
        if (limb is not null) limb.localRotation = MathUtil.FromEuler(degrees, 0f, 0f);
    }

    /// <summary>Puts a walk cycle on a person built by <see cref="PersonModel"/>.</summary>
    public static WalkCycle On(GameObject person)
    {
        var w = person.AddComponent<WalkCycle>();
        var t = person.transform;
        w.legL = t.Find(PersonModel.LeftLegName);
        w.legR = t.Find(PersonModel.RightLegName);
        w.armL = t.Find(PersonModel.LeftArmName);
        w.armR = t.Find(PersonModel.RightArmName);
        return w;
    }
}
