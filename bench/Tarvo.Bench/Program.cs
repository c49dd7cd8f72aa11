/*
 * Runs the benchmark sections named on the command line, or the default list when none are named,
 * and prints one table at the end. The same program also serves as the child process of several
 * benches: an argument list that matches a child pattern runs that child and returns its exit code
 * before the section code is reached. Otherwise the names are checked first, and then the sections
 * run in the order given, all handed the same table.
 */
using Tarvo.Bench;

// dotnet run -c Release --project bench/Tarvo.Bench -- [headless|vehicle|store|process|window|menu|levels|level-frames|traffic|graphics|graphics-bare|memory|startup|idle|levels-fresh|soak]...
if (args is [WindowBench.FirstFrameChild]) return WindowBench.RunFirstFrameChild();
if (args is [StartupBench.BareChild]) return StartupBench.RunBareChild();
// List patterns match on length as well, so this three-argument form and the four-argument form
// ending in Bare cannot be mistaken for each other.
if (args is [GraphicsBench.Child, var graphicsPlay, var graphicsChoice]) return GraphicsBench.RunChild(graphicsPlay, graphicsChoice, bare: false);
if (args is [GraphicsBench.Child, var barePlay, var bareChoice, GraphicsBench.Bare]) return GraphicsBench.RunChild(barePlay, bareChoice, bare: true);
if (args is [IdleBench.BareChild]) return IdleBench.RunBareChild();
// The rate must parse as a whole number above zero; otherwise this line does not match and the
// arguments go on to the checks below.
if (args is [IdleBench.BareChild, var idleFps] && int.TryParse(idleFps, out var atFps) && atFps > 0) return IdleBench.RunBareChild(atFps);
if (args is [IdleBench.SplitChild, var idleState]) return IdleBench.RunSplitChild(idleState);
if (args is [MemoryBench.BareChild]) return MemoryBench.RunBare();
if (args is [MemoryBench.Child, var play, var restarts]) return MemoryBench.RunChild(play, int.Parse(restarts, System.Globalization.CultureInfo.InvariantCulture));
if (args is [StoreBench.LockHolderChild, var lockFile, var lockSeconds]) return StoreBench.RunLockHolder(lockFile, int.Parse(lockSeconds, System.Globalization.CultureInfo.InvariantCulture));

string[] sections = ["headless", "vehicle", "store", "process", "window", "menu", "levels", "level-frames", "traffic", "graphics", "graphics-bare", "memory", "startup", "idle", "levels-fresh"];
// The soak runs only when asked for by name: it takes minutes (TARVO_SOAK_MINUTES).
var chosen = args.Length == 0 ? sections : args;
// Names are checked before a section runs, so a typo in the last one costs no benchmark time.
// Repeats are kept: "menu menu" runs the menu section twice.
foreach (var s in chosen.Except([.. sections, "soak"]))
{
    Console.Error.WriteLine($"bench: unknown section '{s}' (choose from {string.Join(", ", sections)})");
    return 2;
}

Tarvo.Engine.Debug.ToStandardError = false;
var table = new Table();
Console.WriteLine($"Tarvo benchmarks, {DateTime.Now:yyyy-MM-dd}, {Environment.ProcessorCount} CPUs, .NET {Environment.Version}");
foreach (var section in chosen)
{
    switch (section)
    {
        case "headless": HeadlessBench.Run(table); break;
        case "vehicle": VehicleBench.Run(table); break;
        case "store": StoreBench.Run(table); break;
        case "process": ProcessBench.RunHeadless(table); break;
        case "window": WindowBench.Run(table); break;
        case "menu": MenuBench.Run(table); break;
        case "levels": LevelBench.Run(table); break;
        case "level-frames": LevelBench.RunFrames(table); break;
        case "traffic": TrafficBench.Run(table); break;
        case "graphics": GraphicsBench.Run(table); break;
        case "graphics-bare": GraphicsBench.RunBare(table); break;
        case "memory": MemoryBench.Run(table); break;
        case "startup": StartupBench.Run(table); break;
        case "idle": IdleBench.Run(table); break;
        case "levels-fresh": ProcessBench.RunFreshLevels(table); break;
        case "soak": SoakBench.Run(table); break;
    }
}
table.Print(Console.Out);
return 0;
