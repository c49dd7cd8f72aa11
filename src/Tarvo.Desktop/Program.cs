using Tarvo.Desktop.Cli;
using Tarvo.Engine;

namespace Tarvo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        BootTrace.Begin();
        try
        {
            return TarvoCli.Run(args, Console.Out, Console.Error, Play);
        }
        catch (Exception e)
        {
            // One line on stderr and in the debug log (when it is open); the trace helps no player.
            Debug.LogException(e, "tarvo");
            return 1;
        }
    }

    private static int Play(HostOptions options)
    {
        BootTrace.Mark("command line");
        if (options.Headless)
        {
            using var headlessFolder = GameSession.TakeDataFolder(options.DataDir, Console.Error);
            return headlessFolder is null ? 1 : GameSession.RunHeadless(options);
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine("tarvo: cannot open a window: no display (DISPLAY is not set); use --headless to run without one");
            return 1;
        }
        using var folder = GameSession.TakeDataFolder(options.DataDir, Console.Error);
        if (folder is null) return 1;
        BootTrace.Mark("data folder");
        try
        {
            GameSession.OpenLogAndStoreMeanwhile(options);
            return WindowHost.Run(options, rt => GameSession.Boot(options, rt));
        }
        catch (Exception e)
        {
            // Logged here while the debug log is still open.
            Debug.LogException(e, "tarvo");
            return 1;
        }
        finally
        {
            GameSession.Shutdown();
        }
    }

    // Raylib cannot report a missing display on Linux: it crashes inside InitWindow.
    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
