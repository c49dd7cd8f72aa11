using System.CommandLine;

namespace Tarvo.Desktop.Cli;

/// <summary>What a command line asks for, once parsed.</summary>
internal abstract record CliRequest;

/// <summary>Run the game, in a window or headless.</summary>
internal sealed record PlayRequest(HostOptions Options) : CliRequest;

internal enum SaveVerb { Dump, Export, Import }

/// <summary>One of the save subcommands on the store in <paramref name="DataDir"/>.</summary>
internal sealed record SaveRequest(string DataDir, SaveVerb Verb, string? File, bool Force) : CliRequest;

/// <summary>The start view of each of <paramref name="Levels"/> as a picture in <paramref name="Dir"/>, and a montage.</summary>
internal sealed record ContactSheetRequest(string Dir, IReadOnlyList<string> Levels) : CliRequest;

/// <summary>A bad command line: the one-line message says which option and what is wrong.</summary>
internal sealed record UsageError(string Message) : CliRequest;

/// <summary>--help or --version: the parser's own action prints it.</summary>
internal sealed record BuiltInRequest(ParseResult Result) : CliRequest;
