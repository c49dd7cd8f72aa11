using System.CommandLine;
using Tarvo.Engine;

namespace Tarvo.Desktop.Cli;

/// <summary><c>tarvo save dump|export FILE|import FILE</c>: inspect and back up the saved progress.</summary>
internal static class SaveCommand
{
    public static readonly Command Dump = new("dump", "Print every stored key as KEY<TAB>int|string<TAB>VALUE, sorted by key");

    private static readonly Argument<string> ExportFile = new("FILE") { Description = "File to write (outside the data folder)", CustomParser = r => OptionParsers.Path(r)! };
    public static readonly Option<bool> Force = new("--force") { Description = "Overwrite FILE if it exists" };
    public static readonly Command Export = new("export", "Copy the whole store into FILE") { ExportFile, Force };

    private static readonly Argument<string> ImportFile = new("FILE") { Description = "A file written by save export", CustomParser = r => OptionParsers.Path(r)! };
    public static readonly Command Import = new("import", "Replace the whole store with the contents of FILE (a file that is not a valid export changes nothing)") { ImportFile };

    public static Command Build() => new("save", "Inspect and back up saved progress") { Dump, Export, Import };

    /// <summary>The request for a parsed save subcommand, or null when the command is not one.</summary>
    public static SaveRequest? Read(ParseResult r)
    {
        var command = r.CommandResult.Command;
        var dataDir = GameOptions.ReadDataDir(r);
        if (command == Dump) return new SaveRequest(dataDir, SaveVerb.Dump, null, false);
        if (command == Export) return new SaveRequest(dataDir, SaveVerb.Export, r.GetValue(ExportFile), r.GetValue(Force));
        if (command == Import) return new SaveRequest(dataDir, SaveVerb.Import, r.GetValue(ImportFile), false);
        return null;
    }

    /// <summary>Runs the request: 0 on success, 1 when the store tool refused or failed.</summary>
    public static int Run(SaveRequest request, TextWriter stdout, TextWriter stderr)
    {
        var store = Path.Combine(request.DataDir, "save.db");
        // Dumping or exporting a store that was never written would only create an empty one.
        if (request.Verb != SaveVerb.Import && !File.Exists(store))
        {
            stderr.WriteLine($"tarvo: no saved progress in {request.DataDir}");
            return 1;
        }
        if (request.Verb == SaveVerb.Export && IsInside(Path.GetFullPath(request.File!), request.DataDir))
        {
            // The store's own files live there: an export onto its -wal would vanish when the store closes.
            stderr.WriteLine($"tarvo: cannot export into the data folder {request.DataDir}; choose a file outside it");
            return 1;
        }
        if (request.Verb == SaveVerb.Export && File.Exists(request.File) && !request.Force)
        {
            stderr.WriteLine($"tarvo: {request.File} exists; use --force to overwrite it");
            return 1;
        }

        Directory.CreateDirectory(request.DataDir);
        // A running game keeps its own view of the store and would write it back over an import.
        DataFolderLock? folder = null;
        if (request.Verb != SaveVerb.Dump)
        {
            var verb = request.Verb == SaveVerb.Import ? "import" : "export";
            folder = DataFolderLock.TryTake(request.DataDir, "save " + verb, out var holder);
            if (folder is null)
            {
                stderr.WriteLine($"tarvo: cannot {verb} while {holder} is using the data folder {request.DataDir}; close it first");
                return 1;
            }
        }
        using var held = folder;
        SaveStore.Open(store);
        try
        {
            return request.Verb switch
            {
                SaveVerb.Dump => Report(SaveTool.Dump(stdout), stdout: null, stderr),
                SaveVerb.Export => Report(SaveTool.Export(request.File!), stdout, stderr),
                _ => Report(SaveTool.Import(request.File!), stdout, stderr),
            };
        }
        finally
        {
            SaveStore.Close();
        }
    }

    private static bool IsInside(string path, string dir)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)) + Path.DirectorySeparatorChar;
        return path.StartsWith(folder, StringComparison.Ordinal);
    }

    // A dump's stdout is the data itself, so its confirmation (if any) is not printed there.
    private static int Report(SaveToolResult result, TextWriter? stdout, TextWriter stderr)
    {
        if (result.Success)
        {
            if (stdout is not null && !string.IsNullOrEmpty(result.Message)) stdout.WriteLine(result.Message);
            return 0;
        }
        stderr.WriteLine($"tarvo: {result.Message}");
        return 1;
    }
}
