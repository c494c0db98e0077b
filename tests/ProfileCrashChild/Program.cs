// A second game process for the profile tests.
// Usage: Tovrin.ProfileCrashChild <data folder>
//   Saves the profile in a loop until it is killed; used by the crash-safety test.
//   Each save moves a counter forward (coins, runs and a statistic all carry it) and, once the save has
//   returned, prints the counter on its own line, so the parent knows the last save that completed.
// Usage: Tovrin.ProfileCrashChild --hold <data folder>
//   Claims the data folder the way the game does at start-up, prints "holding" (it may save there) or
//   "refused" (another process holds it), then waits until its standard input closes.
using Tovrin.Engine;
using Tovrin.Profile;

if (args is ["--hold", var folder])
{
    DataFolder.Path = folder;
    Console.Out.WriteLine(DataFolderLock.Claim() ? "holding" : "refused");
    Console.Out.Flush();
    while (Console.In.ReadLine() != null) { }
    return 0;
}

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tovrin.ProfileCrashChild [--hold] <data folder>");
    return 2;
}

DataFolder.Path = args[0];
var profile = PlayerInfo.Instance;
var counter = profile.amountOfCoins;
var output = Console.Out;

while (true)
{
    counter++;
    profile.amountOfCoins = counter;
    profile.numberOfRuns = counter;
    profile.stats[Stat.TaskCompleted] = counter;
    profile.lastPlayDate = "save " + counter;
    profile.SaveIfDirty(); // handed to the background writer, as at the game's save points
    profile.FlushSaves();
    if (profile.IsDirty) return 1; // the save failed; the parent sees no new counter
    output.WriteLine(counter);
    output.Flush();
}
