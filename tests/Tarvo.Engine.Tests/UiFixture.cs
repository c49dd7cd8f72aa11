/*
 * Gives the UI tests a world that runs without a window and a painter that turns draw calls into
 * comparable text. A UiWorld is built first, then the UI; its input helpers set the scripted
 * pointer and step the host one frame so the UI reacts. RecordingPainter is passed to
 * UiModule.Paint, and its lists are read afterwards.
 */
using System.Globalization;
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

/// <summary>A fresh headless world at a window size, and the buttons tests press.</summary>
internal sealed class UiWorld
{
    public UiWorld(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(Backends.Headless(width, height));
        // The cast relies on Backends.Headless supplying scripted input; any other input type
        // would throw here.
        Input = (ScriptedInput)Host.Runtime.Backends.Input;
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }

    /// <summary>A button that counts its clicks.</summary>
    public static (UiNode node, Func<int> clicks) CountingButton(UiNode parent, string name, float x = 0, float y = 0, float w = 200, float h = 100)
    {
        // The click handler and the returned function capture this one local, so clicks() reads
        // the live count and not a snapshot.
        var count = 0;
        var node = parent.Button(name, onClick: () => count++).At(x, y).Size(w, h);
        return (node, () => count);
    }

    /// <summary>
    /// Leaves the mouse button held: MouseDown stays true through later steps and MoveTo calls
    /// until Release clears it.
    /// </summary>
    public void Press(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.MouseDown = true;
        Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Input.PointerPosition = at;
        Host.Step();
    }

    public void Release()
    {
        Input.MouseDown = false;
        Host.Step();
    }
}

/// <summary>Records what the UI asked to draw, one readable line per call.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public readonly List<string> Calls = new();
    public readonly List<(string text, float size, Color color)> Texts = new();
    public readonly List<Color> Fills = new();

    /// <summary>
    /// Rounds to one decimal in the invariant culture, so 289.29 prints as 289.3 whatever the
    /// machine's decimal separator is.
    /// </summary>
    private static string R(RectF r) => string.Create(CultureInfo.InvariantCulture, $"{r.x:0.#},{r.y:0.#},{r.width:0.#},{r.height:0.#}");

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The line leaves out colour and corner radius. Colours go to Fills, in the same order as the
    /// FillRect lines.
    /// </summary>
    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
        Calls.Add($"FillRect {R(rect)}");
        Fills.Add(color);
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius) => Calls.Add($"OutlineRect {R(rect)} t={F(thickness)}");

    public void DrawSprite(Sprite sprite, RectF rect, Color tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1) =>
        Calls.Add($"DrawSprite {R(rect)} uv={F(u0)},{F(v0)},{F(u1)},{F(v1)}");

    public void DrawSpriteRotated(Sprite sprite, RectF rect, Color tint, float degrees) => Calls.Add($"DrawSpriteRotated {R(rect)} deg={F(degrees)}");

    public void FillRadial(RectF rect, Color color, float startDegrees, float sweepDegrees) =>
        Calls.Add($"FillRadial {R(rect)} start={F(startDegrees)} sweep={F(sweepDegrees)}");

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAnchor alignment, Color? outline)
    {
        Calls.Add($"DrawText '{text}' {R(rect)}");
        Texts.Add((text, fontSize, color));
    }

    /// <summary>
    /// Measuring draws nothing, so it adds no line to Calls; the sizes are those of the headless
    /// painter.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => HeadlessPainter.Instance.MeasureText(text, fontSize);

    public void PushClip(RectF rect) => Calls.Add($"PushClip {R(rect)}");

    public void PopClip() => Calls.Add("PopClip");
}
