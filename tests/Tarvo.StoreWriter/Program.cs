using Tarvo.Engine;

// Usage: Tarvo.StoreWriter SAVE_FILE [batch]
// Plain: writes k0=0, k1=1, ... and prints each index only after its write returned,
// so every printed index must survive the process being killed.
// batch: commits Coins=500, prints "committed", then inside a batch spends the coins and grants
// Player1, prints "inside" and waits there to be killed: neither change may survive.
if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != "batch"))
{
    Console.Error.WriteLine("usage: Tarvo.StoreWriter SAVE_FILE [batch]");
    return 2;
}

Debug.ToStandardError = false;
SaveStore.Open(args[0]);
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
if (args.Length == 2)
{
    SaveStore.SetInt("Coins", 500);
    stdout.Write("committed\n");
    stdout.Flush();
    SaveStore.Batch(() =>
    {
        SaveStore.SetInt("Coins", 0);
        SaveStore.SetInt("Player1", 1);
        stdout.Write("inside\n");
        stdout.Flush();
        Thread.Sleep(Timeout.Infinite);
    });
    return 0;
}
for (var i = 0; ; i++)
{
    SaveStore.SetInt("k" + i, i);
    stdout.Write(i);
    stdout.Write('\n');
    stdout.Flush();
}
