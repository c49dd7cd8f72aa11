using System.Diagnostics;

namespace Tarvo.Desktop.Tests;

/// <summary>Runs the built tarvo executable as a child process, the way a player or a script does.</summary>
internal static class CliProcess
{
    public sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "tarvo.dll");

    public static Outcome Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs with these environment variables set (a null value removes the variable).</summary>
    public static Outcome Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        Assert.True(File.Exists(Dll), $"tarvo.dll is not beside the tests in {AppContext.BaseDirectory}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Never let a test touch the real data folder of whoever runs it.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "tarvo-cli-tests-xdg");
        foreach (var (name, value) in environment)
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;

        using var p = Process.Start(start)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"tarvo {string.Join(' ', args)} did not exit");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tarvo-cli-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
