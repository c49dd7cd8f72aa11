/*
 * Checks that committed saves survive the sudden death of the process that wrote them. A separate
 * writer program is started on a save file and reports progress on standard output; the test kills
 * it, then opens the same file through SaveStore in its own process. One test counts acknowledged
 * writes up to a random moment, the other waits until the writer says that it is inside a batch.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class StoreKillTests : StoreTestBase
{
    /// <summary>
    /// The path comes from metadata placed in the test assembly at build time. Single throws if the
    /// entry is missing or appears twice.
    /// </summary>
    private static string WriterDll =>
        typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterDll").Value!;

    [Fact]
    public void Every_write_that_returned_survives_a_kill_at_a_random_moment()
    {
        Assert.True(File.Exists(WriterDll), $"the writer is built with the tests; not found at {WriterDll}");
        // The seed appears in the failure messages, so the same delays can be drawn again.
        var seed = Environment.TickCount;
        var random = new Random(seed);

        for (var round = 0; round < 4; round++)
        {
            var file = Path.Combine(Dir, $"save{round}.db");
            var acknowledged = RunWriterAndKill(file, random.Next(0, 250));

            Debug.ClearMemory();
            SaveStore.Open(file);
            Assert.False(Logged("could not be used"), $"seed {seed}, round {round}: the store did not reopen cleanly");
            Assert.True(acknowledged > 0, $"seed {seed}, round {round}: the writer acknowledged nothing");
            // Keys count from 0. With 5 acknowledged writes, k0 to k4 must be there, k5 may be,
            // and k6 must not.
            for (var i = 0; i < acknowledged; i++)
                Assert.True(SaveStore.GetInt("k" + i, -1) == i, $"seed {seed}, round {round}: k{i} lost of {acknowledged} acknowledged");
            // At most the one write in flight at the kill is there beyond the acknowledged ones.
            Assert.False(SaveStore.HasKey("k" + (acknowledged + 1)), $"seed {seed}, round {round}");
            SaveStore.Close();
        }
    }

    [Fact]
    public async Task A_kill_inside_a_batch_leaves_both_keys_as_they_were_and_keeps_what_was_committed()
    {
        var info = WriterStart(SaveFile, "batch");
        using var p = Process.Start(info)!;
        try
        {
            // A generous bound so a broken writer fails the test instead of hanging it.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            Assert.Equal("committed", await p.StandardOutput.ReadLineAsync(patience.Token));
            // Once this line arrives the batch is open and unfinished, so the kill below falls
            // within it.
            Assert.Equal("inside", await p.StandardOutput.ReadLineAsync(patience.Token));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }

        SaveStore.Open(SaveFile);
        // The 500 was committed before the batch began, so it must be there, while Player1 must
        // not have reached the file.
        Assert.Equal(500, SaveStore.GetInt("Coins"));
        Assert.False(SaveStore.HasKey("Player1"));
    }

    private static ProcessStartInfo WriterStart(string file, params string[] more)
    {
        // The dotnet command line sets this variable to its own executable; without it, dotnet is
        // looked up on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(WriterDll);
        info.ArgumentList.Add(file);
        foreach (var m in more) info.ArgumentList.Add(m);
        return info;
    }

    /// <summary>Starts the writer, kills it (SIGKILL) some milliseconds after its first acknowledged write; returns how many writes it acknowledged.</summary>
    private static int RunWriterAndKill(string file, int delayMs)
    {
        var info = WriterStart(file);
        using var p = Process.Start(info)!;
        var output = new StringBuilder();
        var firstLine = new ManualResetEventSlim();
        // Reads on its own task while the main thread sleeps. Otherwise a full pipe would block
        // the writer and it would stop making writes.
        var reader = Task.Run(() =>
        {
            var chunk = new char[4096];
            int n;
            while ((n = p.StandardOutput.Read(chunk, 0, chunk.Length)) > 0)
            {
                lock (output) output.Append(chunk, 0, n);
                if (Array.IndexOf(chunk, '\n', 0, n) >= 0) firstLine.Set();
            }
            // Also set when the output ends, so a writer that dies early does not cost the full
            // wait.
            firstLine.Set();
        });
        var errors = p.StandardError.ReadToEndAsync();

        try
        {
            // A generous bound so a broken writer fails the test instead of hanging it.
            Assert.True(firstLine.Wait(TimeSpan.FromSeconds(60)), "the writer never acknowledged a write");
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        // Everything printed before the kill must be collected first, or acknowledged writes would
        // go uncounted.
        reader.Wait();
        // A killed process has a non-zero exit code; zero means that the writer finished before
        // the kill.
        Assert.True(p.ExitCode != 0, "the writer ended by itself: " + errors.Result);

        // Only complete lines count: a number cut off by the kill was never acknowledged.
        string text;
        lock (output) text = output.ToString();
        var lines = text.Split('\n');
        // The last piece after the split is dropped: "0\n1\n2" gives two complete lines, and so
        // does "0\n1\n", where that piece is empty.
        var complete = lines.Take(lines.Length - 1).ToArray();
        // Each line must equal its index, so the returned count also tells which keys were
        // acknowledged.
        for (var i = 0; i < complete.Length; i++)
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), complete[i]);
        return complete.Length;
    }
}
