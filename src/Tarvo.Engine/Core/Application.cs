namespace Tarvo.Engine;

/// <summary>The game asking its host to end: the window closes after the frame, a headless run stops.</summary>
public static class Application
{
    public static bool isQuitRequested => Runtime.Current.QuitRequested;

    public static void Quit() => Runtime.Current.QuitRequested = true;
}
