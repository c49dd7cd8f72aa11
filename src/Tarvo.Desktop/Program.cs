using Tarvo.Desktop.Cli;
using Tarvo.Engine;

namespace Tarvo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

    private static int Play(HostOptions options) =>
        options.Headless
            ? GameSession.RunHeadless(options)
            : NoWindowYet();

    // Interim until the window host lands in Window/.
    private static int NoWindowYet()
    {
        Console.Error.WriteLine("tarvo: this build has no window yet; run with --headless");
        return 1;
    }
}
