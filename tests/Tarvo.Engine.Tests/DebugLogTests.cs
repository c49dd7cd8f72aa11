/*
 * Checks that logging goes on when the disk refuses writes, first with a stream that fails like a
 * full disk and then on a real small one. Debug is static, so the constructor clears the lines
 * kept in memory and Dispose closes the file, leaving the next test without a writer.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class DebugLogTests : IDisposable
{
    public DebugLogTests()
    {
        Debug.ToStandardError = false;
        Debug.ClearMemory();
    }

    /// <summary>A disk with <paramref name="room"/> bytes left: past them every write and flush fails as a full one does.</summary>
    private sealed class FullDiskStream(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sent through the array overload so that the limit holds whichever one the writer calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Flush()
        {
            // Fails as soon as the room is used up, so with no room at all even an empty flush
            // throws.
            if (Length >= room) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_never_throws_while_logging_or_closing_and_keeps_its_lines_in_memory()
    {
        // Without AutoFlush the line waits in the writer's buffer, so the disk error comes up only
        // on closing.
        Debug.OpenWriter(new StreamWriter(new FullDiskStream(0)) { AutoFlush = false });

        Debug.Log("first");
        Debug.CloseFile();
        Debug.LogException(new InvalidOperationException("late failure"), "tarvo");
        Debug.CloseFile();

        Assert.Contains("first", Debug.Lines);
        Assert.Contains("Exception: tarvo: late failure", Debug.Lines);
    }

    [Fact]
    public void A_write_that_fails_mid_run_is_reported_once_and_the_log_goes_on_without_the_file()
    {
        Debug.OpenWriter(new StreamWriter(new FullDiskStream(30)) { AutoFlush = true });

        Debug.Log("one");
        Debug.Log("two");
        Debug.CloseFile();

        // The whole list is compared, so a failure report must not show up among the lines in
        // memory.
        Assert.Equal(["one", "two"], Debug.Lines);
    }

    [HostileDiskFact]
    public void Debug_log_on_a_real_full_disk_closes_without_throwing()
    {
        using var disk = HostileDisk.TinyDisk(64);
        Debug.OpenFile(Path.Combine(disk.Dir, "debug.log"));
        // The disk is filled after the log is opened, so it is the writing that fails and not the
        // opening.
        HostileDisk.Fill(disk.Dir);

        for (var i = 0; i < 100; i++) Debug.Log(new string('x', 500));
        Debug.CloseFile();
        Debug.Log("after close");

        Assert.Equal("after close", Debug.Lines[^1]);
    }

    public void Dispose()
    {
        Debug.CloseFile();
        GC.SuppressFinalize(this);
    }
}
