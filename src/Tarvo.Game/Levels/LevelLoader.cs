using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarvo.Game.Levels;

/// <summary>
/// Reads level files: JSON into <see cref="LevelFile"/>, then the validator. Unknown fields are
/// refused (a misspelt setting would otherwise silently fall back to its default).
/// </summary>
public static class LevelLoader
{
    private const string ResourcePrefix = "Tarvo.Game.Levels.Data.";

    /// <summary>The largest level file read, in characters: several times the biggest shipped one.</summary>
    public const int MaxFileChars = 4 * 1024 * 1024;


    /// <summary>Parses and validates one file's text; throws <see cref="LevelFileException"/> when it cannot be played.</summary>
    public static LevelFile Parse(string file, string json)
    {
        if (json.Length > MaxFileChars)
            throw new LevelFileException(file, "(document)", $"is {json.Length} characters long, more than the {MaxFileChars} a level file may have");
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJson.Default.LevelFile);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, FieldOf(e.Path), Problem(e));
        }
        if (level is null) throw new LevelFileException(file, "(document)", "the file holds null, not a level");
        LevelValidator.Check(file, level);
        return level;
    }

    /// <summary>Names of the level files shipped with the game.</summary>
    public static IReadOnlyList<string> ShippedFiles() =>
        typeof(LevelLoader).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..])
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>A shipped level file by its file name ("offroad1.json").</summary>
    public static LevelFile LoadShipped(string fileName)
    {
        using var stream = typeof(LevelLoader).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new LevelFileException(fileName, "(file)", "no such level file is shipped");
        using var reader = new StreamReader(stream);
        return Parse(fileName, reader.ReadToEnd());
    }

    /// <summary>A level file from disk.</summary>
    public static LevelFile LoadPath(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, "(file)", "cannot be read: " + e.Message);
        }
        return Parse(path, text);
    }

    private static string FieldOf(string? path) =>
        string.IsNullOrEmpty(path) || path == "$" ? "(document)" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;

    private static string Problem(JsonException e)
    {
        // The serializer's own wording names a CLR type; keep the first sentence, which says what failed.
        var msg = e.Message;
        var cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        return msg.TrimEnd('.');
    }

    internal static Assembly Assembly => typeof(LevelLoader).Assembly;
}

/// <summary>
/// The level file's reader, generated at build time: a fresh process reads its level without
/// first working out the types by reflection.
/// </summary>
[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJson : JsonSerializerContext;
