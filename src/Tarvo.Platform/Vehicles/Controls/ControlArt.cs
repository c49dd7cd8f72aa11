/*
 * Every picture is a function from a point to layers: it gets a position in pixels from the
 * sprite's centre, y down, and calls put with a signed distance and a colour for each layer, back
 * to front. Reading a property runs its Lazy, whose shape method hands that function to Paint, and
 * Pixels later calls it for the samples and averages them into colours. The shape helpers at the
 * end share one convention, negative inside, zero on the edge and positive outside, so Min joins
 * two shapes, Max keeps their overlap and Outline works on a distance from Circle or RoundBox.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// The pictures of the driving controls, drawn from signed distances into pixel sprites: pedals,
/// arrows, the steering wheel, the handbrake and gear faces, the tilted phone. Made once and shared;
/// a sprite is read-only data.
/// </summary>
public static class ControlArt
{
    private static readonly Color Rubber = new(0.13f, 0.14f, 0.16f, 0.92f);
    private static readonly Color Rib = new(0.42f, 0.44f, 0.48f);
    private static readonly Color Rim = new(0.85f, 0.87f, 0.9f);
    private static readonly Color Disk = new(0.08f, 0.09f, 0.11f, 0.62f);

    /// <summary>
    /// The lambda runs at the first read of Value, after the static colours above are set, and
    /// later reads return the same sprite.
    /// </summary>
    private static readonly Lazy<Sprite> AcceleratorLazy = new(() => Pedal("Accelerator", 72, 128, new Color(0.3f, 0.85f, 0.4f), ribs: 7));
    private static readonly Lazy<Sprite> BrakeLazy = new(() => Pedal("Brake", 112, 96, new Color(0.95f, 0.3f, 0.25f), ribs: 4));
    private static readonly Lazy<Sprite> LeftLazy = new(() => Arrow("ArrowLeft", left: true));
    private static readonly Lazy<Sprite> RightLazy = new(() => Arrow("ArrowRight", left: false));
    private static readonly Lazy<Sprite> WheelLazy = new(SteeringWheel);
    private static readonly Lazy<Sprite> HandbrakeLazy = new(Handbrake);
    private static readonly Lazy<Sprite> ForwardLazy = new(() => GearFace("GearForward", new Color(0.25f, 0.75f, 0.35f), up: true));
    private static readonly Lazy<Sprite> ReverseLazy = new(() => GearFace("GearReverse", new Color(0.95f, 0.6f, 0.15f), up: false));
    private static readonly Lazy<Sprite> PhoneLazy = new(Phone);

    public static Sprite AcceleratorPedal => AcceleratorLazy.Value;
    public static Sprite BrakePedal => BrakeLazy.Value;
    public static Sprite LeftArrow => LeftLazy.Value;
    public static Sprite RightArrow => RightLazy.Value;
    public static Sprite Wheel => WheelLazy.Value;
    public static Sprite HandbrakeIcon => HandbrakeLazy.Value;
    public static Sprite GearForward => ForwardLazy.Value;
    public static Sprite GearReverse => ReverseLazy.Value;
    public static Sprite TiltPhone => PhoneLazy.Value;

    private static Sprite Pedal(string name, int w, int h, Color accent, int ribs)
    {
        var half = new Vector2(w, h) / 2f;
        return Paint(name, w, h, (p, put) =>
        {
            // The 2 pixel inset leaves room for the outline: half its width of 3 plus the
            // half-pixel soft edge just reaches the sprite's border.
            var body = RoundBox(p, half - new Vector2(2f), 12f);
            put(body, Rubber);
            put(Outline(body, 3f), accent);
            // Non-slip ribs across the pedal face.
            var pitch = (h - 28f) / ribs;
            // Shifts y so that rib k is centred at k * pitch, with 14 pixels left free at both
            // ends. For the brake, h = 96 and 4 ribs give a pitch of 17 and centres at -25.5,
            // -8.5, 8.5 and 25.5.
            var y = p.Y + half.Y - 14f - pitch * 0.5f;
            // Only the nearest rib can cover this point, so one box is tested instead of a loop
            // over them; the range check below keeps extra ribs out of the end margins.
            var k = MathF.Round(y / pitch);
            if (k >= 0 && k < ribs)
                put(RoundBox(new Vector2(p.X, y - k * pitch), new Vector2(half.X - 14f, pitch * 0.18f), 2f), Rib);
        });
    }

    private static Sprite Arrow(string name, bool left)
    {
        const int s = 96;
        return Paint(name, s, s, (p, put) =>
        {
            put(Circle(p, 46f), Disk);
            put(Outline(Circle(p, 46f), 2.5f), Rim);
            // The triangle is defined pointing left; mirroring the sample point instead of the
            // corners turns it right.
            var q = left ? p : new Vector2(-p.X, p.Y);
            put(Triangle(q, new Vector2(-26f, 0f), new Vector2(14f, -24f), new Vector2(14f, 24f)), Color.white);
        });
    }

    private static Sprite SteeringWheel()
    {
        const int s = 192;
        return Paint("SteeringWheel", s, s, (p, put) =>
        {
            // The distance to a circle of radius 82, folded by Abs and cut at 11, leaves a band
            // from radius 71 to 93.
            var ring = MathF.Abs(Circle(p, 82f)) - 11f;
            put(ring, new Color(0.16f, 0.17f, 0.2f));
            put(Outline(ring, 1.5f), Rim);
            // Three spokes: left, right and down (screen y points down).
            var spokes = MathF.Min(Segment(p, Vector2.Zero, new Vector2(-76f, 6f), 9f), Segment(p, Vector2.Zero, new Vector2(76f, 6f), 9f));
            spokes = MathF.Min(spokes, Segment(p, Vector2.Zero, new Vector2(0f, 76f), 9f));
            // Drawn after the ring, so the round spoke ends, reaching about radius 85, overlap its
            // face; the hub comes next and hides where they meet.
            put(spokes, new Color(0.3f, 0.31f, 0.35f));
            put(Circle(p, 24f), new Color(0.22f, 0.23f, 0.27f));
            put(Outline(Circle(p, 24f), 2f), Rim);
            // The top mark shows how far the wheel is turned.
            put(RoundBox(p - new Vector2(0f, -82f), new Vector2(5f, 11f), 2f), new Color(0.95f, 0.55f, 0.1f));
        });
    }

    private static Sprite Handbrake()
    {
        const int s = 96;
        return Paint("Handbrake", s, s, (p, put) =>
        {
            put(Circle(p, 46f), Disk);
            var red = new Color(0.95f, 0.25f, 0.2f);
            put(Outline(Circle(p, 22f), 3f), red);
            // The brackets either side of the brake drum symbol.
            var arcs = Outline(Circle(p, 32f), 2.5f);
            // Max cuts away the strip where |x| is under 14, which opens the circle at top and
            // bottom and leaves two side brackets.
            arcs = MathF.Max(arcs, 14f - MathF.Abs(p.X));
            put(arcs, red);
        });
    }

    private static Sprite GearFace(string name, Color fill, bool up)
    {
        const int s = 96;
        return Paint(name, s, s, (p, put) =>
        {
            put(Circle(p, 46f), fill.WithAlpha(0.9f));
            put(Outline(Circle(p, 46f), 2.5f), Rim);
            // A small arrow of the driving direction, low on the face; the letter is a text above it.
            var q = up ? p : new Vector2(p.X, -p.Y);
            // With up the tip is at y 19 and the base at 34; without it the flipped q puts the tip
            // at 37 and the base at 22, so both arrows stay in the lower half.
            put(Triangle(q - new Vector2(0f, up ? 28f : -28f), new Vector2(0f, -9f), new Vector2(-9f, 6f), new Vector2(9f, 6f)), Color.white);
        });
    }

    private static Sprite Phone()
    {
        const int w = 112, h = 64;
        return Paint("TiltPhone", w, h, (p, put) =>
        {
            var body = RoundBox(p, new Vector2(52f, 28f), 9f);
            put(body, new Color(0.1f, 0.1f, 0.12f, 0.85f));
            put(Outline(body, 2.5f), Rim);
            put(RoundBox(p, new Vector2(38f, 20f), 3f), new Color(0.35f, 0.6f, 0.9f, 0.8f));
            put(Circle(p - new Vector2(45f, 0f), 3f), Rim);
        });
    }

    // ---- drawing ----

    /// <summary>Runs a picture over every pixel, 2x2 samples each, composing layers front over back, when first drawn.</summary>
    private static Sprite Paint(string name, int w, int h, Action<Vector2, Action<float, Color>> picture) =>
        Sprite.Painted(name, w, h, () => Pixels(w, h, picture));

    private static Color[] Pixels(int w, int h, Action<Vector2, Action<float, Color>> picture)
    {
        var pixels = new Color[w * h];
        // Shared with Put, which adds layers to it; it has to be cleared before each sample or
        // colours would leak into the next.
        var acc = Vector4.Zero;
        void Put(float d, Color c)
        {
            // A signed distance gives soft half-pixel edges; samples already cover the other half.
            var a = Math.Clamp(0.5f - d, 0f, 1f) * c.a;
            if (a <= 0f) return;
            var src = new Vector4(c.r * a, c.g * a, c.b * a, a);
            // Colours are held multiplied by alpha, so a new layer covers what is there by its own
            // alpha. The phone's screen (0.8) over its body (0.85) gives 0.8 + 0.85 * 0.2 = 0.97.
            acc = src + acc * (1f - a);
        }
        var center = new Vector2(w, h) / 2f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var sum = Vector4.Zero;
            for (var sy = 0; sy < 2; sy++)
            for (var sx = 0; sx < 2; sx++)
            {
                acc = Vector4.Zero;
                picture(new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f) - center, Put);
                sum += acc;
            }
            sum /= 4f;
            // Dividing by alpha undoes the multiplication, so clear samples thin an edge without
            // darkening it: one opaque red sample in four gives full red at alpha 0.25. A pixel
            // without coverage skips the division by zero.
            pixels[y * w + x] = sum.W <= 0f ? Color.clear : new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W);
        }
        return pixels;
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Outline(float d, float width) => MathF.Abs(d) - width / 2f;

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        // The box is shrunk by r and the distance then reduced by r, so half is the full extent,
        // corners included. For half (52, 28), r 9 and p (52, 0), q is (9, -19) and the result 9 +
        // 0 - 9 = 0, on the edge.
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Clamping t measures points beyond an end to that end, giving round caps; a and b must
        // differ, since their squared distance divides.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - a - ab * t).Length() - halfWidth;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Distance to the nearest edge, signed by the side of every edge.
        float Edge(Vector2 e0, Vector2 e1)
        {
            var e = e1 - e0;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            return Vector2.Dot(p - e0, n);
        }
        var ea = Edge(a, b);
        var eb = Edge(b, c);
        var ec = Edge(c, a);
        // Wound either way: inside means all three on the same side.
        var inner = MathF.Max(ea, MathF.Max(eb, ec));
        // The arrow and gear triangles list their corners in opposite directions, so one is
        // negative inside through inner, the other through this; a point outside has mixed signs,
        // which makes both positive.
        var outer = MathF.Max(-ea, MathF.Max(-eb, -ec));
        return MathF.Min(inner, outer);
    }
}
