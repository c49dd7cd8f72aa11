using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace Tarvo.Desktop.Cli;

/// <summary>The <c>tarvo</c> command line: parses arguments into a request and runs it.</summary>
internal static class TarvoCli
{
    public const int UsageExitCode = 2;

    private static readonly RootCommand Root = BuildRoot();

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Tarvo, a 3D off-road driving game. Without a command it starts the game.");
        foreach (var option in GameOptions.All) root.Add(option);
        root.Add(SaveCommand.Build());
        root.Add(ContactSheetCommand.Command);
        root.Validators.Add(GameOptions.Validate);
        // A root with no action would demand a subcommand; the game itself is run by Run, not here.
        root.SetAction(static _ => 0);
        return root;
    }

    public static CliRequest Parse(IReadOnlyList<string> args)
    {
        var result = Root.Parse(args);
        // Any action but the root's placeholder and the error one is built in: help, version or a
        // directive. Those clear parse errors themselves (`tarvo --bogus --help` shows help).
        if (result.Action is not null and not ParseErrorAction && result.Action != Root.Action) return new BuiltInRequest(result);
        if (result.Errors.Count > 0) return new UsageError(Describe(result));
        if (result.CommandResult.Command == Root) return new PlayRequest(GameOptions.Read(result));
        if (ContactSheetCommand.Read(result) is { } sheet) return sheet;
        return SaveCommand.Read(result) is { } save ? save : new UsageError("save: expected dump, export FILE or import FILE");
    }

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<HostOptions, int> play)
    {
        switch (Parse(args))
        {
            case BuiltInRequest builtIn:
                return builtIn.Result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            case UsageError error:
                stderr.WriteLine($"tarvo: {error.Message}");
                stderr.WriteLine("Try 'tarvo --help' for the options.");
                return UsageExitCode;
            case SaveRequest save:
                return SaveCommand.Run(save, stdout, stderr);
            case ContactSheetRequest sheet:
                return ContactSheetCommand.Run(sheet, stdout, stderr);
            case PlayRequest game:
                return play(game.Options);
            default:
                throw new InvalidOperationException("unhandled command-line request");
        }
    }

    // One line: the parser's first complaint, with unknown tokens named plainly.
    private static string Describe(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unknown command or argument '{token}'";
        }
        var error = result.Errors[0];
        if (error.SymbolResult is CommandResult { Command: { Subcommands.Count: > 0, Action: null } command })
            return $"{command.Name}: expected one of {string.Join(", ", command.Subcommands.Select(c => c.Name))}";
        return error.Message;
    }
}
