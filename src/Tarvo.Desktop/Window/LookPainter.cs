using System.Numerics;
using System.Runtime.CompilerServices;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>A painter that draws nothing: it hashes what the UI would paint, to tell a still screen from a moving one.</summary>
internal sealed class LookPainter(RaylibPainter measure) : IUiPainter
{
    public FrameSignature Hash;

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
        Hash.Add(1);
        Hash.Add(rect);
        Hash.Add(color);
        Hash.Add(cornerRadius);
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius)
    {
        Hash.Add(2);
        Hash.Add(rect);
        Hash.Add(color);
        Hash.Add(thickness);
        Hash.Add(cornerRadius);
    }

    public void DrawSprite(Sprite sprite, RectF rect, Color tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        Hash.Add(3);
        Sprite(sprite);
        Hash.Add(rect);
        Hash.Add(tint);
        Hash.Add(u0);
        Hash.Add(v0);
        Hash.Add(u1);
        Hash.Add(v1);
    }

    public void DrawSpriteRotated(Sprite sprite, RectF rect, Color tint, float degrees)
    {
        Hash.Add(4);
        Sprite(sprite);
        Hash.Add(rect);
        Hash.Add(tint);
        Hash.Add(degrees);
    }

    public void FillRadial(RectF rect, Color color, float startDegrees, float sweepDegrees)
    {
        Hash.Add(5);
        Hash.Add(rect);
        Hash.Add(color);
        Hash.Add(startDegrees);
        Hash.Add(sweepDegrees);
    }

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAnchor alignment, Color? outline)
    {
        Hash.Add(6);
        Hash.Add(text);
        Hash.Add(rect);
        Hash.Add(fontSize);
        Hash.Add(color);
        Hash.Add(outline ?? default);
        Hash.Add((int)alignment);
    }

    public Vector2 MeasureText(string text, float fontSize) => measure.MeasureText(text, fontSize);

    public void PushClip(RectF rect)
    {
        Hash.Add(7);
        Hash.Add(rect);
    }

    public void PopClip() => Hash.Add(8);

    private void Sprite(Sprite sprite)
    {
        Hash.Add(RuntimeHelpers.GetHashCode(sprite));
        Hash.Add(sprite.version);
    }
}
