/*
 * Runs the UI's paint calls without drawing: each draw hashes its kind and arguments into a
 * scratch signature, which is then folded into the frame's hash and stored with the clipped area
 * of that draw as a mark. Clip calls go straight into the frame's hash and leave no mark. A paint
 * starts with Begin, and Swap after it exchanges the mark buffers, so two frames' marks can be
 * compared without copying.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// A painter that draws nothing: it hashes what the UI would paint, to tell a still screen from a
/// moving one, and marks each draw with the pixels it may touch, to tell where two frames differ.
/// </summary>
internal sealed class LookPainter(RaylibPainter measure) : IUiPainter
{
    public FrameSignature Hash;

    /// <summary>
    /// Signature of the draw in progress. It leaves the clip out, so the same draw under another
    /// clip keeps its value and only its mark's rects differ.
    /// </summary>
    private FrameSignature one;
    private UiMark[] marks = new UiMark[256];
    private RectF[] clips = new RectF[8];
    private int clipDepth;

    /// <summary>The draws of the last paint, in order.</summary>
    public ReadOnlySpan<UiMark> Marks => marks.AsSpan(0, MarkCount);

    public int MarkCount { get; private set; }

    /// <summary>Starts a paint: the hash and the marks start empty.</summary>
    public void Begin()
    {
        Hash.Clear();
        MarkCount = 0;
        // Drops any clip left pushed by an earlier paint, which would otherwise cut this paint's
        // marks.
        clipDepth = 0;
    }

    /// <summary>Hands the marks over and takes the old list back, so the last frame's stay readable.</summary>
    public void Swap(ref UiMark[] kept, ref int keptCount)
    {
        (marks, kept) = (kept, marks);
        (MarkCount, keptCount) = (keptCount, MarkCount);
    }

    private void Start(int kind)
    {
        // The kind goes in first so that different calls with equal arguments, such as a sprite
        // and a fill, hash apart.
        one.Clear();
        one.Add(kind);
    }

    private void Mark(RectF bounds, RectF cover = default)
    {
        // Add takes an int, so the 64-bit value goes in as its low half, then its high half.
        Hash.Add((int)one.Value);
        Hash.Add((int)(one.Value >> 32));
        if (clipDepth > 0)
        {
            // The top entry is enough, because PushClip stores each clip already cut by those
            // beneath it.
            bounds = RectF.Intersect(bounds, clips[clipDepth - 1]);
            if (cover.width > 0) cover = RectF.Intersect(cover, clips[clipDepth - 1]);
        }
        if (MarkCount == marks.Length) Array.Resize(ref marks, marks.Length * 2);
        // A draw clipped away entirely still gets its mark; a cover without area is stored as
        // default.
        marks[MarkCount++] = new UiMark(one.Value, bounds, cover.width > 0 && cover.height > 0 ? cover : default);
    }

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
        Start(1);
        one.Add(rect);
        one.Add(color);
        one.Add(cornerRadius);
        Mark(UiBounds.Shape(rect), rect.width > 0 && rect.height > 0 ? UiBounds.Cover(rect, color, cornerRadius) : default);
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius)
    {
        Start(2);
        one.Add(rect);
        one.Add(color);
        one.Add(thickness);
        one.Add(cornerRadius);
        Mark(UiBounds.Outline(rect, thickness));
    }

    public void DrawSprite(Sprite sprite, RectF rect, Color tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        Start(3);
        Sprite(sprite);
        one.Add(rect);
        one.Add(tint);
        one.Add(u0);
        one.Add(v0);
        one.Add(u1);
        one.Add(v1);
        Mark(UiBounds.Shape(rect));
    }

    public void DrawSpriteRotated(Sprite sprite, RectF rect, Color tint, float degrees)
    {
        Start(4);
        Sprite(sprite);
        one.Add(rect);
        one.Add(tint);
        one.Add(degrees);
        Mark(UiBounds.Rotated(rect));
    }

    public void FillRadial(RectF rect, Color color, float startDegrees, float sweepDegrees)
    {
        Start(5);
        one.Add(rect);
        one.Add(color);
        one.Add(startDegrees);
        one.Add(sweepDegrees);
        Mark(UiBounds.Shape(rect));
    }

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAnchor alignment, Color? outline)
    {
        // String hashes are seeded per process, so signatures compare only within one run.
        Start(6);
        one.Add(text);
        one.Add(rect);
        one.Add(fontSize);
        one.Add(color);
        one.Add(outline ?? default);
        one.Add((int)alignment);
        Mark(UiBounds.Text(measure, text, rect, fontSize, alignment, outline is not null));
    }

    public Vector2 MeasureText(string text, float fontSize) => measure.MeasureText(text, fontSize);

    public void PushClip(RectF rect)
    {
        Hash.Add(7);
        Hash.Add(rect);
        // With x from 0 to 100 on the stack, pushing 50 to 150 stores 50 to 100.
        var effective = clipDepth > 0 ? RectF.Intersect(clips[clipDepth - 1], rect) : rect;
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = effective;
    }

    public void PopClip()
    {
        Hash.Add(8);
        // A pop with nothing pushed is hashed but leaves the depth at 0.
        if (clipDepth > 0) clipDepth--;
    }

    private void Sprite(Sprite sprite)
    {
        // Hashes the instance's identity, not its contents; the version tells apart two states of
        // one sprite.
        one.Add(RuntimeHelpers.GetHashCode(sprite));
        one.Add(sprite.version);
    }
}
