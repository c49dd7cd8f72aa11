using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tarvo.Engine;

namespace Tarvo.Platform.Analytics;

/// <summary>
/// The analytics package of the desktop build: one JSON line per event, {"time": local
/// ISO-8601 from the wall clock, "name": the event}, appended to analytics.jsonl in the data
/// folder. A write that fails leaves one debug-log line and nothing else happens.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    public JsonlAnalytics(string dataDir) => FilePath = Path.Combine(dataDir, FileName);

    public string FilePath { get; }

    public void LogEvent(string name)
    {
        try
        {
            var line = Line(Device.Now, name);
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            // A file cut off mid-line (a crash, a hand edit) gets its line ended before ours.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.Log($"analytics: cannot write '{name}' to {FilePath}: {e.Message}");
        }
    }

    internal static byte[] Line(DateTime now, string name)
    {
        using var buffer = new MemoryStream();
        // Relaxed: a file read by people and tools, never embedded in HTML; quotes and controls are still escaped.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", new DateTimeOffset(now).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
