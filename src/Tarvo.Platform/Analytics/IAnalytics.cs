namespace Tarvo.Platform.Analytics;

/// <summary>The analytics package: an event by name, no parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}

/// <summary>Keeps events in memory, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> events = new();

    public IReadOnlyList<string> Events => events;

    public void LogEvent(string name) => events.Add(name);
}
