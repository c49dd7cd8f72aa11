/*
 * Collects lines in memory and prints them together at the end, since column widths depend on all
 * rows. The static helpers turn seconds and plain numbers into culture-independent cell text.
 */
using System.Globalization;

namespace Tarvo.Bench;

/// <summary>The printed result: one row per figure, beside its floor when it has one.</summary>
internal sealed class Table
{
    /// <summary>
    /// The array length tells the kinds apart: four cells make an aligned row, one cell is a title
    /// or note printed as it stands.
    /// </summary>
    private readonly List<string[]> rows = [];

    public void Section(string title) => rows.Add([title]);

    public void Row(string figure, string value, string floor = "", string ratio = "") =>
        rows.Add(["  " + figure, value, floor, ratio]);

    public void Note(string text) => rows.Add(["  " + text]);

    public void Print(TextWriter output)
    {
        string[] header = ["figure", "tarvo", "floor", "tarvo/floor"];
        var widths = new int[4];
        // Titles and notes are left out, or a long one would stretch the first column.
        foreach (var r in rows.Where(r => r.Length == 4).Append(header))
            for (var i = 0; i < 4; i++) widths[i] = Math.Max(widths[i], r[i].Length);
        output.WriteLine(Line(header, widths));
        // The 9 covers the three gaps of three spaces that Line puts between columns.
        output.WriteLine(new string('-', widths.Sum() + 9));
        foreach (var r in rows) output.WriteLine(r.Length == 4 ? Line(r, widths) : r[0]);
    }

    private static string Line(string[] r, int[] w) =>
        $"{r[0].PadRight(w[0])}   {r[1].PadLeft(w[1])}   {r[2].PadLeft(w[2])}   {r[3].PadLeft(w[3])}".TrimEnd();

    public static string Ms(double seconds) => (seconds * 1000).ToString("0.000", CultureInfo.InvariantCulture) + " ms";

    public static string Us(double seconds) => (seconds * 1e6).ToString("0.0", CultureInfo.InvariantCulture) + " µs";

    /// <summary>
    /// Rounds to a whole number with grouping: 1234.6 and "B" give "1,235 B".
    /// </summary>
    public static string Num(double value, string unit) => value.ToString("#,0", CultureInfo.InvariantCulture) + " " + unit;

    public static string Ratio(double value) => value.ToString("0.00", CultureInfo.InvariantCulture) + "×";
}
