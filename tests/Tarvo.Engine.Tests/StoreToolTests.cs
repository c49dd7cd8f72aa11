/*
 * These tests drive SaveTool's Dump, Export and Import against a SaveStore opened in the test
 * directory. SaveStore is static, so a test opens it, fills it, runs the tool and inspects
 * whichever store is open at that moment. Dump text serves as the measure of equality: it is taken
 * before an operation and compared afterwards. Where a result must have reached disk, the store is
 * closed and opened again before the comparison. Failures are expected as a result with Success
 * false and a telling Message, not as an exception.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class StoreToolTests : StoreTestBase
{
    /// <summary>
    /// Writes to whichever store is open, so SaveStore.Open must come first. The keys go in
    /// unsorted and mix upper and lower case, which lets the dump test tell ordinal order from
    /// insertion order and from case-insensitive order.
    /// </summary>
    private void FillSample()
    {
        SaveStore.SetInt("b", -5);
        SaveStore.SetInt("Coins", 250);
        // Holds a tab, a backslash, a newline and a carriage return, the characters that would
        // break a line-based, tab-separated dump if written raw.
        SaveStore.SetString("a", "tab\there\\back\nline\rend");
        SaveStore.SetString("OffroadMode", "1");
        SaveStore.SetString("Empty", "");
        SaveStore.SetInt("Player12", int.MinValue);
    }

    [Fact]
    public void Dump_lists_every_key_sorted_ordinally_one_escaped_line_each()
    {
        SaveStore.Open(SaveFile);
        FillSample();
        var w = new StringWriter();

        var result = SaveTool.Dump(w);

        Assert.True(result.Success);
        // Ordinal order puts upper case before lower case, so Player12 precedes a. The empty
        // string still gets its line with a trailing tab, and the real control characters come out
        // as two-character escapes.
        Assert.Equal(
            "Coins\tint\t250\n" +
            "Empty\tstring\t\n" +
            "OffroadMode\tstring\t1\n" +
            "Player12\tint\t-2147483648\n" +
            "a\tstring\ttab\\there\\\\back\\nline\\rend\n" +
            "b\tint\t-5\n",
            w.ToString());
    }

    [Fact]
    public void Dump_of_an_empty_store_prints_nothing()
    {
        SaveStore.Open(SaveFile);
        Assert.Equal("", DumpText());
    }

    [Fact]
    public void Export_then_import_into_a_fresh_store_gives_the_same_content()
    {
        SaveStore.Open(SaveFile);
        FillSample();
        var expected = DumpText();
        var backup = Path.Combine(Dir, "backup.db");

        var exported = SaveTool.Export(backup);
        // The second store is a different file, so the content compared below can only have come
        // through the backup.
        SaveStore.Close();
        SaveStore.Open(Path.Combine(Dir, "other", "save.db"));
        // A key absent from the backup shows whether Import replaces the content or merges into
        // it; it must be gone afterwards.
        SaveStore.SetInt("OnlyInOther", 1);
        var imported = SaveTool.Import(backup);

        Assert.True(exported.Success, exported.Message);
        Assert.True(imported.Success, imported.Message);
        Assert.Equal(expected, DumpText());
        Assert.False(SaveStore.HasKey("OnlyInOther"));
        Assert.Equal("tab\there\\back\nline\rend", SaveStore.GetString("a"));

        // The import is committed, not just in the in-memory view.
        SaveStore.Close();
        SaveStore.Open(Path.Combine(Dir, "other", "save.db"));
        Assert.Equal(expected, DumpText());
    }

    [Fact]
    public void An_export_is_itself_a_store_file_and_replaces_an_older_backup()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", 1);
        var backup = Path.Combine(Dir, "backup.db");
        File.WriteAllText(backup, "old junk");

        Assert.True(SaveTool.Export(backup).Success);
        // The pattern has wildcards on both sides, so a leftover working file with backup.db
        // anywhere in its name would fail this as well.
        Assert.Equal([backup], Directory.GetFiles(Dir, "*backup.db*"));
        SaveStore.Close();
        SaveStore.Open(backup);

        Assert.Equal(1, SaveStore.GetInt("Coins"));
        Assert.False(Logged("could not be used"));
    }

    [Theory]
    [InlineData("missing-folder/backup.db")]
    [InlineData("save.db")]
    public void Export_to_an_impossible_target_fails_with_a_message(string relative)
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", 1);

        var result = SaveTool.Export(Path.Combine(Dir, relative));

        Assert.False(result.Success);
        Assert.Contains("cannot export", result.Message, StringComparison.Ordinal);
        // A failed export must leave the open store usable and its values as they were.
        Assert.Equal(1, SaveStore.GetInt("Coins"));
    }

    /// <summary>
    /// Each row is a label and the SQL that builds the bad file; an empty array means a plain text
    /// file instead. Creating and dropping a table gives a real database without tables. 4294967296
    /// is 2 to the power 32, which fits SQLite's 64-bit integer but not a C# int.
    /// </summary>
    public static TheoryData<string, string[]> BadImports => new()
    {
        { "garbage", [] },
        { "empty database", ["CREATE TABLE t (x)", "DROP TABLE t"] },
        { "foreign table", ["CREATE TABLE scores (name TEXT, points INTEGER)"] },
        { "wrong columns", ["CREATE TABLE save (key TEXT PRIMARY KEY, value TEXT)"] },
        { "extra table", [CreateLooseSave, "CREATE TABLE extra (x)"] },
        { "unknown kind", [CreateLooseSave, "INSERT INTO save VALUES ('Coins', 'float', NULL, NULL)"] },
        { "int out of range", [CreateLooseSave, "INSERT INTO save VALUES ('Coins', 'int', 4294967296, NULL)"] },
        { "int kind with text", [CreateLooseSave, "INSERT INTO save VALUES ('Coins', 'int', NULL, '5')"] },
        { "string kind with int", [CreateLooseSave, "INSERT INTO save VALUES ('Name', 'string', 5, NULL)"] },
        { "null key", [CreateLooseSave, "INSERT INTO save VALUES (NULL, 'int', 1, NULL)"] },
    };

    // Right columns but none of the store's own CHECKs, so bad rows can get in.
    private const string CreateLooseSave = "CREATE TABLE save (key TEXT PRIMARY KEY, kind TEXT, int_value INTEGER, str_value TEXT)";

    [Theory]
    [MemberData(nameof(BadImports))]
    public void Import_refuses_a_file_that_is_not_a_valid_export_and_changes_nothing(string what, string[] statements)
    {
        var bad = statements.Length == 0 ? Path.Combine(Dir, "bad.db") : SqliteFile("bad.db", statements);
        if (statements.Length == 0) File.WriteAllText(bad, "this is not a database, it is a text file with enough bytes to look like one maybe");
        SaveStore.Open(SaveFile);
        FillSample();
        var before = DumpText();

        var result = SaveTool.Import(bad);

        // The row's label is passed as the assertion message, so a failure names the kind of bad
        // file that was accepted.
        Assert.False(result.Success, what);
        Assert.Contains("not a valid save export", result.Message, StringComparison.Ordinal);
        Assert.Equal(before, DumpText());
        // Reopening compares the file on disk too; the check above sees only the store that was
        // open during the import.
        SaveStore.Close();
        SaveStore.Open(SaveFile);
        Assert.Equal(before, DumpText());
    }

    [Fact]
    public void Import_of_a_missing_file_says_so()
    {
        SaveStore.Open(SaveFile);

        var result = SaveTool.Import(Path.Combine(Dir, "nope.db"));

        Assert.False(result.Success);
        Assert.Contains("no such file", result.Message, StringComparison.Ordinal);
    }
}
