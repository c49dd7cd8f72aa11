namespace Tarvo.Game.Levels;

/// <summary>A level file that cannot be played: which file, which field, and what is wrong with it.</summary>
public sealed class LevelFileException(string file, string field, string problem)
    : Exception($"level file '{file}': {field}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}
