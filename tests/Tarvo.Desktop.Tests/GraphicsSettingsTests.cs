/*
 * Covers the graphics settings without opening a window. GraphicsPresets chooses from the
 * renderer's name, TarvoCli turns a command line into HostOptions, and GraphicsConfig keeps the
 * values in a file. In all three a value is either fixed or left automatic, and a fixed one goes
 * over the automatic choice.
 */
using Tarvo.Desktop.Cli;
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>The graphics preset and render scale: chosen from the renderer, given on the command line, kept in the data folder.</summary>
public sealed class GraphicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees a settings file left
    /// by another.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The word LLVM alone does not mean software rendering: the Radeon and SVGA3D names carry it
    /// and still get medium or high. An empty or null name falls to medium at full scale.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", QualityLevel.Low, 75)]
    [InlineData("softpipe", QualityLevel.Low, 75)]
    [InlineData("Mesa X11 swrast", QualityLevel.Low, 75)]
    [InlineData("Google SwiftShader", QualityLevel.Low, 75)]
    [InlineData("Microsoft Basic Render Driver", QualityLevel.Low, 75)]
    [InlineData("GDI Generic", QualityLevel.Low, 75)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", QualityLevel.Medium, 100)]
    [InlineData("AMD Radeon(TM) Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", QualityLevel.Medium, 100)]
    [InlineData("virgl (Mesa)", QualityLevel.Medium, 100)]
    [InlineData("SVGA3D; build: RELEASE; LLVM;", QualityLevel.Medium, 100)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", QualityLevel.High, 100)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7)", QualityLevel.High, 100)]
    [InlineData("Apple M2", QualityLevel.High, 100)]
    [InlineData("", QualityLevel.Medium, 100)]
    [InlineData(null, QualityLevel.Medium, 100)]
    public void The_automatic_choice_follows_the_renderer(string? renderer, QualityLevel quality, int percent)
    {
        var choice = GraphicsPresets.ForRenderer(renderer);
        Assert.Equal(quality, choice.Quality);
        Assert.Equal(percent, GraphicsConfig.Percent(choice.RenderScale));
        // Multisampling costs a software renderer most: only the high preset asks for it.
        Assert.Equal(quality == QualityLevel.High, choice.Msaa);
    }

    [Fact]
    public void What_the_player_fixed_goes_over_the_automatic_choice()
    {
        // Resolve takes the renderer, then the fixed quality and the fixed scale, where null
        // leaves that one automatic. The two are settled separately, so below llvmpipe keeps its
        // low preset while its 75% gives way to 1.
        var both = GraphicsPresets.Resolve("llvmpipe", QualityLevel.High, 0.5f);
        Assert.Equal((QualityLevel.High, 0.5f), (both.Quality, both.RenderScale));
        var scaleOnly = GraphicsPresets.Resolve("llvmpipe", null, 1f);
        Assert.Equal((QualityLevel.Low, 1f), (scaleOnly.Quality, scaleOnly.RenderScale));
        // A scale under the lower limit is raised to it, 0.2 to 0.5, where the command line
        // refuses such a value.
        Assert.Equal(0.5f, GraphicsPresets.Resolve("NVIDIA", null, 0.2f).RenderScale);
    }

    /// <summary>
    /// IsType fails on a UsageError, so a line that does not parse stops the test here.
    /// </summary>
    private static HostOptions Options(string line) =>
        Assert.IsType<PlayRequest>(TarvoCli.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries))).Options;

    [Fact]
    public void The_graphics_options_are_read_and_auto_is_told_from_not_given()
    {
        var o = Options("--quality medium --render-scale 50 --fps 30");
        Assert.Equal(SettingArg<QualityLevel>.Of(QualityLevel.Medium), o.Quality);
        Assert.Equal(SettingArg<float>.Of(0.5f), o.RenderScale);
        Assert.Equal(SettingArg<int>.Of(30), o.Fps);

        // Auto counts as given but has no value, which lets it be told from an option that was
        // left out.
        var auto = Options("--quality auto --render-scale auto --fps auto");
        Assert.Equal((true, true, true), (auto.Quality.Given, auto.RenderScale.Given, auto.Fps.Given));
        Assert.Null(auto.Quality.Value);
        Assert.Equal(QualityLevel.Low, auto.Quality.Over(QualityLevel.Low) ?? QualityLevel.Low);

        var none = Options("--offline");
        Assert.False(none.Quality.Given);
        // An option not given leaves the value it is laid over as it was.
        Assert.Equal(QualityLevel.High, none.Quality.Over(QualityLevel.High));
        Assert.Equal(75, GraphicsConfig.Percent(Options("--render-scale 75%").RenderScale.Value!.Value));
    }

    /// <summary>
    /// The scale is a whole percent, so 0.5 is refused like 49 and 101, which lie just outside 50
    /// to 100. Preset names are case-sensitive, and a bare --fps lacks its value.
    /// </summary>
    [Theory]
    [InlineData("--quality ultra", "--quality")]
    [InlineData("--quality Low", "--quality")]
    [InlineData("--render-scale 49", "--render-scale")]
    [InlineData("--render-scale 101", "--render-scale")]
    [InlineData("--render-scale 0.5", "--render-scale")]
    [InlineData("--fps 0", "--fps")]
    [InlineData("--fps 9", "--fps")]
    [InlineData("--fps 60.5", "--fps")]
    [InlineData("--fps", "--fps")]
    public void Bad_graphics_values_are_one_line_errors(string line, string named)
    {
        // Parse returns the error as a result and does not throw; its message has to name the
        // option at fault.
        var error = Assert.IsType<UsageError>(TarvoCli.Parse(line.Split(' ')));
        Assert.Contains(named, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void The_settings_file_keeps_fixed_values_and_reads_anything_broken_as_automatic()
    {
        var saved = new GraphicsConfig { Quality = QualityLevel.Medium, RenderScale = 0.6f, Fps = 90, Renderer = "llvmpipe" };
        Assert.True(saved.Save(dir.Path));
        Assert.Equal(saved, GraphicsConfig.Load(dir.Path));

        // Saved over the file above, so the earlier medium, 60% and 90 must be gone after loading.
        Assert.True(new GraphicsConfig().Save(dir.Path));
        Assert.Equal(new GraphicsConfig(), GraphicsConfig.Load(dir.Path));

        // Cut-off JSON, a root that is no object, values of the wrong type and a scale out of
        // range: loading throws for none of them and gives the all-automatic settings.
        foreach (var broken in new[] { "{", "[]", "null", "{\"quality\": 3, \"renderScale\": \"7\", \"fps\": \"fast\"}", "{\"renderScale\": 250}" })
        {
            File.WriteAllText(GraphicsConfig.PathIn(dir.Path), broken);
            Assert.Equal(new GraphicsConfig(), GraphicsConfig.Load(dir.Path));
        }
        // The scale is a bare number here, while the game writes it as a string; 80 is read as
        // 0.8.
        File.WriteAllText(GraphicsConfig.PathIn(dir.Path), "{\"quality\": \"low\", \"renderScale\": 80, \"fps\": 45}");
        Assert.Equal(new GraphicsConfig { Quality = QualityLevel.Low, RenderScale = 0.8f, Fps = 45 }, GraphicsConfig.Load(dir.Path));
    }
}
