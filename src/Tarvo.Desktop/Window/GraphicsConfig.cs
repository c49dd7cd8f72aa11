using System.Globalization;
using System.Text.Json;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// The graphics settings kept in graphics.json in the data folder: the quality preset, the render
/// scale and the frame-rate cap, each either fixed by the player or left automatic (null), and
/// the name of the renderer last seen, so the next start opens its window with the right
/// multisampling. A missing or unreadable file, or a bad value in it, reads as automatic.
/// </summary>
public sealed record GraphicsConfig
{
    public const string FileName = "graphics.json";

    public QualityLevel? Quality { get; init; }

    /// <summary>0.5 to 1.</summary>
    public float? RenderScale { get; init; }

    public int? Fps { get; init; }

    public string? Renderer { get; init; }

    public const int MinFps = 10, MaxFps = 1000;

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    public static GraphicsConfig Load(string dataDir)
    {
        try
        {
            var path = PathIn(dataDir);
            if (!File.Exists(path)) return new GraphicsConfig();
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new GraphicsConfig();
            var root = doc.RootElement;
            return new GraphicsConfig
            {
                Quality = ParseQuality(Text(root, "quality")),
                RenderScale = ParseRenderScale(Text(root, "renderScale")),
                Fps = ParseFps(Text(root, "fps")),
                Renderer = Text(root, "renderer") is { Length: > 0 and <= 256 } r ? r : null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new GraphicsConfig();
        }
    }

    /// <summary>Writes the file whole through a temporary one, so a crash leaves the old or the new. Failures are logged.</summary>
    public bool Save(string dataDir)
    {
        var path = PathIn(dataDir);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            var json = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["quality"] = Quality is { } q ? Name(q) : "auto",
                ["renderScale"] = RenderScale is { } s ? Percent(s).ToString(CultureInfo.InvariantCulture) : "auto",
                ["fps"] = Fps is { } f ? f.ToString(CultureInfo.InvariantCulture) : "auto",
                ["renderer"] = Renderer ?? "",
            }, new JsonSerializerOptions { WriteIndented = true });
            File.WriteAllText(temp, json + "\n");
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"graphics settings not saved to {path}: {e.Message}");
            return false;
        }
    }

    public static string Name(QualityLevel q) => q switch
    {
        QualityLevel.Low => "low",
        QualityLevel.Medium => "medium",
        _ => "high",
    };

    public static int Percent(float scale) => (int)MathF.Round(scale * 100f);

    /// <summary>"low", "medium" or "high"; null for "auto" and anything else.</summary>
    public static QualityLevel? ParseQuality(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => QualityLevel.Low,
        "medium" => QualityLevel.Medium,
        "high" => QualityLevel.High,
        _ => null,
    };

    /// <summary>A whole percentage from 50 to 100 (a trailing % allowed); null otherwise.</summary>
    public static float? ParseRenderScale(string? text)
    {
        if (text is null) return null;
        var t = text.Trim().TrimEnd('%');
        if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var pct)) return null;
        if (pct < Percent(QualitySettings.MinRenderScale) || pct > Percent(QualitySettings.MaxRenderScale)) return null;
        return pct / 100f;
    }

    public static int? ParseFps(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= MinFps && n <= MaxFps ? n : null;

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            _ => null,
        } : null;
}
