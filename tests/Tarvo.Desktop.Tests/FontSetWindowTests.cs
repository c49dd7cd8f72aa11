/*
 * Checks FontSet against raylib inside a real window, since atlas textures need a GL context. Each
 * test hands its body to InWindow, which runs it in the frame callback of a one-frame WindowHost
 * run and carries a failure back out. The first test compares a face that was only measured with
 * the drawn face of the same size. The second renders one line of text through Draw, with the
 * set's face and with raylib's own font, and compares the pixels.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarvo.Desktop.Tests;

/// <summary>The window's font faces: sizes only measured keep no atlas, and drawn faces drop their CPU glyph copies.</summary>
public sealed unsafe class FontSetWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The euro sign lies outside Latin-1, so the line also draws a glyph from beyond that range.
    /// </summary>
    private const string Line = "Tarvo gold: 120 €";

    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Runs <paramref name="check"/> once inside a window's first frame, with its GL context.</summary>
    private void InWindow(Action check)
    {
        // An exception from the callback is kept here and reported after the host returns, so a
        // failed assertion does not unwind through the window's loop.
        Exception? failure = null;
        var ran = false;
        var settings = new WindowRunSettings
        {
            StopAfterFrames = 1,
            VSync = false,
            TargetFps = 0,
            OnFrame = _ =>
            {
                // Set before the check, so a check that throws still counts as run.
                ran = true;
                try { check(); }
                catch (Exception e) { failure = e; }
            },
        };
        // A run whose callback never came would leave failure null and pass with nothing checked;
        // ran rules that out.
        Assert.Equal(0, WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ => { }, settings));
        Assert.True(ran);
        if (failure is not null) throw new Xunit.Sdk.XunitException("in the window: " + failure);
    }

    [WindowFact]
    public void A_size_only_measured_keeps_no_atlas_and_measures_as_that_size_draws()
    {
        InWindow(() =>
        {
            foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
            foreach (var size in new[] { 6, 10, 17, 28, 61, 120, 160 })
            {
                // A new set for each file and size starts with nothing loaded, so the counts below
                // speak of this one size.
                using var set = new FontSet(Path.Combine(Fonts, file));
                var measured = set.Measure(size);
                Assert.Equal(0u, measured.Font.Texture.Id);
                Assert.Empty(set.Loaded);
                Assert.Equal(1, set.MeasuredOnly);

                var drawn = set.Get(size);
                Assert.NotEqual(0u, drawn.Font.Texture.Id);
                Assert.Equal(size, drawn.Size);
                // measured was taken before Get, so these compare the tables of a face without an
                // atlas with those of the drawn one.
                Assert.Equal(drawn.Advances, measured.Advances);
                Assert.Equal(drawn.Latin, measured.Latin);
                Assert.Equal(drawn.Other, measured.Other);
                Assert.Equal(drawn.Fallback, measured.Fallback);
                // Once drawn, the size measures with the drawn face.
                Assert.Same(drawn, set.Measure(size));
            }
        });
    }

    [WindowFact]
    public void A_face_in_its_tight_atlas_draws_what_raylibs_own_font_draws()
    {
        InWindow(() =>
        {
            var path = Path.Combine(Fonts, "DejaVuSans.ttf");
            foreach (var size in new[] { 12, 40, 120 })
            {
                using var set = new FontSet(path);
                var face = set.Get(size);
                // No CPU copy of the glyphs is kept.
                for (var i = 0; i < face.Font.GlyphCount; i++) Assert.True(face.Font.Glyphs[i].Image.Data == null);
                // Coverage alone, one byte a texel.
                Assert.Equal(PixelFormat.UncompressedGrayscale, face.Font.Texture.Format);
                // Loaded with the set's own code points, so the glyph counts can be compared. The
                // test owns this font and unloads it in the finally.
                var whole = Raylib.LoadFontEx(path, size, FontSet.Codepoints, FontSet.Codepoints.Length);
                Raylib.SetTextureFilter(whole.Texture, TextureFilter.Bilinear);
                try
                {
                    Assert.Equal(whole.GlyphCount, face.Font.GlyphCount);
                    Assert.True(face.Font.Texture.Width * face.Font.Texture.Height < whole.Texture.Width * whole.Texture.Height,
                        $"at {size} px the atlas is {face.Font.Texture.Width}x{face.Font.Texture.Height}, raylib's {whole.Texture.Width}x{whole.Texture.Height}");
                    // White on nothing shows the coverage; a tint over an opaque ground shows the colour sampled too.
                    foreach (var (tint, ground) in new[] { (Raylib_cs.Color.White, new Raylib_cs.Color(0, 0, 0, 0)), (new Raylib_cs.Color(250, 180, 60, 230), new Raylib_cs.Color(30, 40, 50, 255)) })
                    {
                        var ours = Draw(face.Font, size, tint, ground);
                        var theirs = Draw(whole, size, tint, ground);
                        // Two blank pictures would be equal too. At 12 px, more than 120 of the
                        // 144x24 = 3456 pixels must differ from the ground.
                        Assert.True(ours.Count(c => !c.Equals(ground)) > 10 * size, $"the text drew almost nothing at {size} px");
                        Assert.Equal(theirs, ours);
                    }
                }
                finally
                {
                    Raylib.UnloadFont(whole);
                }
            }
        });
    }

    /// <summary>Each pixel of a line of text drawn in a tint into a render texture cleared to the ground.</summary>
    private static Raylib_cs.Color[] Draw(Font font, int size, Raylib_cs.Color tint, Raylib_cs.Color ground)
    {
        var target = Raylib.LoadRenderTexture(size * 12, size * 2);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ground);
            var x = 4f;
            foreach (var rune in Line.EnumerateRunes())
            {
                Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(x, size / 4), size, tint);
                var g = Raylib.GetGlyphIndex(font, rune.Value);
                // Text is drawn at the font's own size, so the advance needs no scaling. Each font
                // steps by its own table, so a wrong advance also shows as differing pixels.
                x += font.Glyphs[g].AdvanceX;
            }
            // Flushes the queued glyphs into the target, so it has to come before the pixels are
            // read back.
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var colors = Raylib.LoadImageColors(image);
                // ToArray copies the pixels into managed memory before the finally frees raylib's
                // buffer.
                try { return new Span<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray(); }
                finally { Raylib.UnloadImageColors(colors); }
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
