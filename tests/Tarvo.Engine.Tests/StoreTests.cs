/*
 * Checks the basic contract of SaveStore: typed values under string keys, visible at once and
 * again after reopening. Most tests open the store on a file in the test folder, write, then close
 * and open again, because only a reopened store proves that a value came from disk and not from
 * memory. Further tests cover files that cannot be used, folders that cannot be made and use
 * before Open, where the store logs the trouble and stays usable.
 */
using Microsoft.Data.Sqlite;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class StoreTests : StoreTestBase
{
    [Fact]
    public void Fresh_store_reads_zero_and_empty_and_has_no_keys()
    {
        SaveStore.Open(SaveFile);

        Assert.Equal(0, SaveStore.GetInt("Coins"));
        Assert.Equal("", SaveStore.GetString("OffroadMode"));
        Assert.False(SaveStore.HasKey("Coins"));
        // Opening alone creates the file; nothing has been written yet.
        Assert.True(File.Exists(SaveFile));
        Assert.Equal(SaveFile, SaveStore.Path);
    }

    [Fact]
    public void Caller_default_applies_only_to_a_missing_key()
    {
        SaveStore.Open(SaveFile);
        Assert.Equal(1, SaveStore.GetInt("LastTaken", 1));
        Assert.Equal("x", SaveStore.GetString("Name", "x"));

        // Zero and the empty string are stored values like others. A store that treated them as
        // missing would give back 1 and "x" below.
        SaveStore.SetInt("LastTaken", 0);
        SaveStore.SetString("Name", "");

        Assert.Equal(0, SaveStore.GetInt("LastTaken", 1));
        Assert.Equal("", SaveStore.GetString("Name", "x"));
        Assert.True(SaveStore.HasKey("LastTaken"));
        Assert.True(SaveStore.HasKey("Name"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_is_visible_at_once_and_after_reopening(int value)
    {
        SaveStore.Open(SaveFile);
        // Writes 7 first, so the value under test has to replace an existing one and not just
        // create it.
        SaveStore.SetInt("Coins", 7);
        SaveStore.SetInt("Coins", value);
        Assert.Equal(value, SaveStore.GetInt("Coins"));

        SaveStore.Close();
        SaveStore.Open(SaveFile);
        // The default 99 is none of the test values, so a lost key shows up as 99 and cannot pass
        // for a stored 0.
        Assert.Equal(value, SaveStore.GetInt("Coins", 99));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("-8585000000000000000")]
    [InlineData("tab\there\nnew line ünïcødé 🚙")]
    public void String_is_visible_at_once_and_after_reopening(string value)
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetString("PlayDate", value);
        Assert.Equal(value, SaveStore.GetString("PlayDate"));

        SaveStore.Close();
        SaveStore.Open(SaveFile);
        Assert.Equal(value, SaveStore.GetString("PlayDate", "missing"));
    }

    [Fact]
    public void Keys_are_data_not_sql()
    {
        // Pasted into a statement, this key would end the string and drop the table. The second
        // key shows that the table and its other rows survive.
        const string key = "a'b\"; DROP TABLE save; --";
        SaveStore.Open(SaveFile);
        SaveStore.SetInt(key, 5);
        SaveStore.SetInt("other", 6);
        SaveStore.Close();

        SaveStore.Open(SaveFile);
        Assert.Equal(5, SaveStore.GetInt(key));
        Assert.Equal(6, SaveStore.GetInt("other"));
    }

    [Fact]
    public void Reading_a_key_as_the_other_kind_gives_the_default_and_a_log_line()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetString("OffroadMode", "1");
        SaveStore.SetInt("Coins", 300);

        // The stored "1" is not converted to a number: the wrong kind gives the caller's default,
        // which is 0 here and 4 in the next line.
        Assert.Equal(0, SaveStore.GetInt("OffroadMode"));
        Assert.Equal(4, SaveStore.GetInt("OffroadMode", 4));
        Assert.Equal("", SaveStore.GetString("Coins"));
        Assert.Equal("d", SaveStore.GetString("Coins", "d"));
        Assert.True(Logged("'OffroadMode' holds a string"));
        Assert.True(Logged("'Coins' holds an int"));
        // The stored values are untouched by the wrong reads.
        Assert.Equal("1", SaveStore.GetString("OffroadMode"));
        Assert.Equal(300, SaveStore.GetInt("Coins"));
    }

    [Fact]
    public void Writing_the_other_kind_replaces_the_value_and_logs_the_change()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("G", 1);
        SaveStore.SetString("G", "1");

        Assert.True(Logged("'G' held an int and now holds a string"));
        Assert.Equal("1", SaveStore.GetString("G"));
        Assert.Equal(0, SaveStore.GetInt("G"));

        SaveStore.Close();
        SaveStore.Open(SaveFile);
        Assert.Equal("1", SaveStore.GetString("G"));
        // The dump has one line per key with key, kind and value separated by tabs. A single line
        // proves that the string replaced the int and was not stored next to it.
        Assert.Equal("G\tstring\t1\n", DumpText());
    }

    [Fact]
    public void A_write_the_database_refuses_is_logged_once_and_still_read_back()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", 10);
        // Another connection makes every later write fail, as a full or read-only disk would.
        using (var other = new SqliteConnection($"Data Source={SaveFile};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The trigger is stored in the database file, so it outlives this connection and still
            // refuses the waiting changes at Close. That is why the reopened store reads 10.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON save BEGIN SELECT RAISE(ABORT, 'disk is full'); END";
            cmd.ExecuteNonQuery();
        }

        SaveStore.SetInt("Coins", 20);
        SaveStore.SetString("PlayDate", "x");

        Assert.Equal(20, SaveStore.GetInt("Coins"));
        Assert.Equal("x", SaveStore.GetString("PlayDate"));
        // Two writes were refused, but only the first adds an error line. The text raised by the
        // trigger becomes the reported problem.
        Assert.Single(Debug.Lines, l => l.StartsWith("Error: SaveStore: cannot save to", StringComparison.Ordinal));
        Assert.Equal("disk is full", SaveStore.Problem);
        SaveStore.Close();
        SaveStore.Open(SaveFile);
        Assert.Equal(10, SaveStore.GetInt("Coins"));
    }

    /// <summary>
    /// Pairs a label for failure messages with a function that makes the bad file. The cases range
    /// from files that are no database at all, through valid databases with other tables or
    /// columns, to a real store with overwritten pages.
    /// </summary>
    public static TheoryData<string, Action<string>> UnusableFiles => new()
    {
        { "garbage bytes", path => File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + 3)).ToArray()) },
        { "text file", path => File.WriteAllText(path, "Coins=100\n") },
        { "foreign tables", path => MakeSqlite(path, "CREATE TABLE scores (name TEXT, points INTEGER)") },
        { "wrong columns", path => MakeSqlite(path, "CREATE TABLE save (key TEXT PRIMARY KEY, value TEXT)") },
        { "damaged pages", DamagedStore },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_and_a_fresh_store_starts(string what, Action<string> makeFile)
    {
        makeFile(SaveFile);
        var original = File.ReadAllBytes(SaveFile);
        // A fixed clock makes the new name predictable: 14:05:07 on 9 March 2024 becomes the
        // suffix 20240309-140507. The log is cleared only after makeFile, as the damaged case
        // opens a store of its own.
        Device.UseWallClock(new FakeWallClock(new DateTime(2024, 3, 9, 14, 5, 7)));
        Debug.ClearMemory();

        SaveStore.Open(SaveFile);

        var movedTo = SaveFile + ".corrupt-20240309-140507";
        Assert.True(File.Exists(movedTo), what);
        Assert.Equal(original, File.ReadAllBytes(movedTo));
        Assert.True(Logged(movedTo), string.Join("\n", Debug.Lines));
        Assert.Equal(SaveFile, SaveStore.Path);
        Assert.False(SaveStore.HasKey("Coins"));
        // The fresh store must sit at the original path and keep its data, so it is written,
        // closed and read again.
        SaveStore.SetInt("Coins", 3);
        SaveStore.Close();
        SaveStore.Open(SaveFile);
        Assert.Equal(3, SaveStore.GetInt("Coins"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Device.UseWallClock(new FakeWallClock(new DateTime(2024, 3, 9, 14, 5, 7)));
        File.WriteAllText(SaveFile, "first");
        SaveStore.Open(SaveFile);
        SaveStore.Close();
        File.WriteAllText(SaveFile, "second");
        SaveStore.Open(SaveFile);

        Assert.Equal("first", File.ReadAllText(SaveFile + ".corrupt-20240309-140507"));
        // Both files are moved in the same second and would get the same name, so the second takes
        // an extra -1.
        Assert.Equal("second", File.ReadAllText(SaveFile + ".corrupt-20240309-140507-1"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_game_on_memory_with_an_error()
    {
        // An ordinary file stands where the folder should be, so no folder can be made beneath it
        // on any system.
        var blocker = Path.Combine(Dir, "not-a-folder");
        File.WriteAllText(blocker, "");

        SaveStore.Open(Path.Combine(blocker, "save.db"));

        Assert.True(SaveStore.IsOpen);
        // IsOpen with a null Path is how a store that lives only in memory shows itself.
        Assert.Null(SaveStore.Path);
        Assert.Contains(Debug.Lines, l => l.StartsWith("Error: SaveStore:", StringComparison.Ordinal));
        SaveStore.SetInt("Coins", 4);
        Assert.Equal(4, SaveStore.GetInt("Coins"));
    }

    [Fact]
    public void Using_the_store_before_open_logs_one_error_and_goes_on_in_memory()
    {
        // Holds because the base constructor closes the store before each test.
        Assert.False(SaveStore.IsOpen);

        Assert.Equal(0, SaveStore.GetInt("Coins"));
        SaveStore.SetInt("Coins", 2);

        Assert.Equal(2, SaveStore.GetInt("Coins"));
        // Three calls were made without Open, but only one of them logs the error.
        Assert.Single(Debug.Lines, l => l.Contains("used before Open", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporary_store_is_a_real_file_removed_on_close()
    {
        var path = SaveStore.OpenTemporary();
        SaveStore.SetInt("Coins", 1);
        Assert.True(File.Exists(path));

        SaveStore.Close();

        // Looks for the folder and not just the file, so leaving an empty temporary folder behind
        // would fail.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
    }

    private static void MakeSqlite(string path, string sql)
    {
        // Without pooling the file is released on return, so the test can read it and the store
        // can move it.
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A real store with enough rows to span pages, then its table pages overwritten.</summary>
    private static void DamagedStore(string path)
    {
        SaveStore.Open(path);
        // 400 values of 50 characters make at least 20,000 bytes, well above the three pages of
        // 4096 required below.
        for (var i = 0; i < 400; i++) SaveStore.SetString("key" + i, new string('v', 50));
        SaveStore.Close();
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 4096 * 3);
        // The first 4096 bytes stay as they were, so the file still begins with a valid SQLite
        // header. The damage lies in the pages behind it, and a check of the header alone would
        // miss it.
        for (var i = 4096; i < bytes.Length; i++) bytes[i] = 0xA5;
        File.WriteAllBytes(path, bytes);
    }
}
