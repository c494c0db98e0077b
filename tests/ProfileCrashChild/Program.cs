// Saves the profile in a loop until it is killed; used by the crash-safety test.
// Usage: Tovrin.ProfileCrashChild <data folder>
// Each save moves a counter forward (coins, runs and a statistic all carry it) and, once the save has
// returned, prints the counter on its own line, so the parent knows the last save that completed.
using Tovrin.Engine;
using Tovrin.Profile;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tovrin.ProfileCrashChild <data folder>");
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
    profile.SaveIfDirty();
    if (profile.IsDirty) return 1; // the save failed; the parent sees no new counter
    output.WriteLine(counter);
    output.Flush();
}
