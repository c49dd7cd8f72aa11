namespace Tarvo.Platform.Pages;

/// <summary>
/// Where the game's links go: a store page, another game's page or the privacy facts, shown over
/// the game. No browser is started and nothing leaves the machine.
/// </summary>
public interface ILinkPages
{
    /// <summary>Shows the page of an address; a page already up is replaced.</summary>
    void Open(string url);

    /// <summary>A page is over the game.</summary>
    bool IsOpen { get; }

    /// <summary>The address of the page that is up, or null.</summary>
    string? Current { get; }

    void Close();
}
