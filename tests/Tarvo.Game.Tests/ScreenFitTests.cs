/*
 * Checks that the splash sky is scaled to the window by projecting its corners to screen pixels,
 * at launch and after the harness changes the render size. A second test covers FitToScreen on an
 * object that has no sprite.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The splash sky, a sprite framed by an orthographic camera, fills the window whatever its shape, also after a resize.</summary>
public sealed class ScreenFitTests
{
    [Theory]
    // window at start, window after a resize (none: no resize)
    [InlineData("1280x720", "none")]
    [InlineData("1024x768", "none")]
    [InlineData("1280x720", "800x600")]
    [InlineData("800x600", "1920x1080")]
    [InlineData("1024x768", "1280x720")]
    public void The_splash_sky_covers_the_window_exactly(string start, string resized)
    {
        var (w, hgt) = Size(start);
        using var h = new GameHarness(screenWidth: w, screenHeight: hgt);
        h.Launch(0);
        h.Advance(0.5);
        if (resized != "none")
        {
            (w, hgt) = Size(resized);
            // The new size takes effect on the next frame, hence the single step before measuring.
            h.Render.ScreenWidth = w;
            h.Render.ScreenHeight = hgt;
            h.Step();
        }

        var sky = h.Get("Sky").GetComponent<SpriteRenderer>()!;
        var cam = Camera.main!;
        Assert.True(cam.orthographic);
        var half = sky.size * 0.5f;
        var t = sky.transform;
        // The corners lie half a size from the centre along the sprite's own axes. Screen Y grows
        // downwards, so an 800x600 window expects about (0, 0) here and (800, 600) for the
        // opposite corner, within half a pixel.
        var topLeft = cam.WorldToScreenPoint(t.position - t.right * half.X + t.up * half.Y);
        var bottomRight = cam.WorldToScreenPoint(t.position + t.right * half.X - t.up * half.Y);
        Assert.InRange(topLeft.X, -0.5f, 0.5f);
        Assert.InRange(topLeft.Y, -0.5f, 0.5f);
        Assert.InRange(bottomRight.X, w - 0.5f, w + 0.5f);
        Assert.InRange(bottomRight.Y, hgt - 0.5f, hgt + 0.5f);
    }

    /// <summary>
    /// The step before the width change and the one after it give the component a chance to act in
    /// both situations; the uneven scale would reveal any rescaling.
    /// </summary>
    [Fact]
    public void An_object_without_a_sprite_renderer_keeps_its_scale()
    {
        using var h = new GameHarness();
        h.Launch(0);
        var cam = Camera.main!;
        var plain = new GameObject("Plain");
        plain.transform.localScale = new Vector3(3f, 2f, 1f);
        plain.AddComponent<FitToScreen>().cam = cam;
        h.Step();
        h.Render.ScreenWidth = 800;
        h.Step();
        Assert.Equal(new Vector3(3f, 2f, 1f), plain.transform.localScale);
    }

    private static (int, int) Size(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0]), int.Parse(p[1]));
    }
}
