/*
 * Checks the analytics log that JsonlAnalytics appends to a file, one JSON object per line. Each
 * test writes through LogEvent and then reads the raw file back, so line breaks are checked as
 * well as the JSON. The fixture supplies the data folder, the fake wall clock behind the
 * timestamps and the cleared debug log in which failed writes are counted.
 */
using System.Text.Json;
using Tarvo.Engine;
using Tarvo.Platform.Analytics;

namespace Tarvo.Platform.Tests;

public sealed class JsonlAnalyticsTests : IDisposable
{
    private readonly PlatformFixture world = new();

    public void Dispose() => world.Dispose();

    private string FilePath => Path.Combine(world.DataDir, JsonlAnalytics.FileName);

    /// <summary>
    /// A file that ends in a newline yields a last empty entry, so two events give three entries
    /// with "" at index 2.
    /// </summary>
    private string[] Lines() => File.ReadAllText(FilePath).Split('\n');

    /// <summary>
    /// The names need JSON escaping or non-ASCII text; a raw newline in one of them would split its
    /// event and break the count of three.
    /// </summary>
    [Theory]
    [InlineData("Start_Offroad7")]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("Käyttäjä ✓")]
    [InlineData("")]
    public void Each_event_is_one_json_line_with_the_local_time_and_the_name(string name)
    {
        var analytics = new JsonlAnalytics(world.DataDir);

        // A first event makes the tested one an append, so overwriting the file would show up.
        analytics.LogEvent("Play");
        world.Advance(1.5);
        analytics.LogEvent(name);

        var lines = Lines();
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[2]);
        using var doc = JsonDocument.Parse(lines[1]);
        var root = doc.RootElement;
        Assert.Equal(["time", "name"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(name, root.GetProperty("name").GetString());
        var time = DateTimeOffset.Parse(root.GetProperty("time").GetString()!);
        // The clock has moved 1.5 s, so the expected time is 09:30:01.5 local, give or take 20 ms.
        Assert.Equal(new DateTimeOffset(PlatformFixture.WallStart.AddSeconds(1.5)), time, TimeSpan.FromMilliseconds(20));
        // The comparison above looks at the instant alone, so a UTC timestamp would pass it; the
        // local offset needs its own check.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(PlatformFixture.WallStart), time.Offset);
    }

    [Theory]
    [InlineData("garbage{")]
    [InlineData("{\"time\":\"2026-03-14T09:00:00.000+00:00\",\"name\":\"Pl")]
    public void A_file_cut_off_mid_line_gets_the_next_event_on_a_fresh_line(string damaged)
    {
        // The damaged text has no final newline, so the writer has to add one first or "Play"
        // would be glued to the broken line.
        File.WriteAllText(FilePath, damaged);

        new JsonlAnalytics(world.DataDir).LogEvent("Play");

        var lines = Lines();
        Assert.Equal(damaged, lines[0]);
        Assert.Equal("Play", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
        Assert.Equal("", lines[2]);
    }

    public static TheoryData<string> Unwritable => new() { "file is a folder", "data folder is a file", "data folder is missing" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_write_that_fails_leaves_one_log_line_per_event_and_nothing_else(string how)
    {
        var dir = world.DataDir;
        switch (how)
        {
            case "file is a folder": Directory.CreateDirectory(FilePath); break;
            case "data folder is a file":
                dir = Path.Combine(world.DataDir, "plain-file");
                File.WriteAllText(dir, "x");
                break;
            // The parent is missing too. A log line is expected in this case as well, so the
            // folder is not created on demand.
            default: dir = Path.Combine(world.DataDir, "missing", "deeper"); break;
        }
        var analytics = new JsonlAnalytics(dir);

        analytics.LogEvent("Play");
        analytics.LogEvent("Pause_Offroad3");

        var logged = Debug.Lines.Where(l => l.StartsWith("analytics: cannot write")).ToArray();
        // Two failed events give two lines, so the first failure neither throws nor mutes the
        // report of the second.
        Assert.Equal(2, logged.Length);
        Assert.Contains("'Play'", logged[0]);
        Assert.Contains("'Pause_Offroad3'", logged[1]);
    }
}
