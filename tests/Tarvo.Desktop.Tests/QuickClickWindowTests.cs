/*
 * Opens the game window on a fresh save, reaches the main menu, sends one quick click at PLAY and
 * waits for the garage's SELECT button. Both screens are recognised by the share of button-green
 * pixels in a fixed box, so each wait polls screenshots.
 */
namespace Tarvo.Desktop.Tests;

/// <summary>A click whose press and release reach the window together still presses the button.</summary>
public sealed class QuickClickWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) SelectButton = (960, 375, 1210, 455);

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    [DrivenWindowFact]
    public void A_click_shorter_than_a_frame_opens_the_garage()
    {
        using var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--play", "menu", "--quit-after", "120");
        // A fresh save's first menu opens the daily calendar over PLAY; Enter claims its first day.
        Assert.True(DrivenGame.WaitFor(() =>
        {
            // Enter goes out only when PLAY is missing from two looks 1.5 s apart, which gives a
            // menu still arriving time to show.
            if (game.Screenshot().Share(IsButtonGreen, PlayButton.x0, PlayButton.y0, PlayButton.x1, PlayButton.y1) > 0.5) return true;
            Thread.Sleep(1500);
            if (game.Screenshot().Share(IsButtonGreen, PlayButton.x0, PlayButton.y0, PlayButton.x1, PlayButton.y1) > 0.5) return true;
            game.Key("Return");
            return false;
        }, 40, pollMs: 1000), "the menu's PLAY never showed");
        // Sent once and not repeated: a retry would hide a lost click.
        game.QuickClick(640, 604);
        Assert.True(DrivenGame.WaitFor(() => game.Screenshot().Share(IsButtonGreen, SelectButton.x0, SelectButton.y0, SelectButton.x1, SelectButton.y1) > 0.4, 10, pollMs: 500),
            "the quick click on PLAY was lost: no garage");
    }
}
