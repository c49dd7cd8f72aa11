using Tarvo.Engine;

// Usage: Tarvo.StoreWriter SAVE_FILE
// Writes k0=0, k1=1, ... and prints each index only after its write returned,
// so every printed index must survive the process being killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tarvo.StoreWriter SAVE_FILE");
    return 2;
}

Debug.ToStandardError = false;
SaveStore.Open(args[0]);
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
for (var i = 0; ; i++)
{
    SaveStore.SetInt("k" + i, i);
    stdout.Write(i);
    stdout.Write('\n');
    stdout.Flush();
}
