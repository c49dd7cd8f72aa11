namespace Tarvo.Platform.Pages;

/// <summary>The tests' page service: records every page opened and, like the real one, takes the focus while up.</summary>
public sealed class ScriptedLinkPages : ILinkPages
{
    private readonly List<string> opened = new();

    /// <summary>Every address opened, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    public bool IsOpen => Current is not null;

    public string? Current { get; private set; }

    public void Open(string url)
    {
        opened.Add(url);
        Current = url;
        AppFocus.Leave();
    }

    public void Close()
    {
        if (Current is null) return;
        Current = null;
        AppFocus.Return();
    }
}
