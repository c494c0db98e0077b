/*
 * Chooses between the bench tools and BenchmarkDotNet by looking at the first argument. A
 * recognised switch runs its tool and ends the process with the tool's result as exit code; other
 * arguments go on to the benchmark switcher.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;

namespace Tovrin.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Environment.Exit does not return, so nothing below runs after a tool. The slice drops
        // the switch itself: "--spikes 600 2" hands over "600 2".
        if (args.Length > 0 && args[0] == "--leaderboard-load") Environment.Exit(LeaderboardLoad.Run(args[1..]));
        if (args.Length > 0 && args[0] == "--allocations") Environment.Exit(AllocationSampler.Run(args[1..]));
        if (args.Length > 0 && args[0] == "--allocation-trace") Environment.Exit(AllocationTracer.Run(args[1..]));
        if (args.Length > 0 && args[0] == "--spikes") Environment.Exit(StepSpikes.Run(args[1..]));
        if (args.Length > 0 && args[0] == "--laying") Environment.Exit(LayingProfile.Run(args[1..]));
        if (args.Length > 0 && args[0] == "--track-survey") Environment.Exit(TrackSurveyCommand.Run(args[1..]));
        // The project file (Bench.csproj) and the assembly (Tovrin.Bench) have different names, which the
        // out-of-process runner cannot resolve, so benchmarks run in this process unless asked otherwise.
        if (!args.Any(a => a.Equals("--inProcess", StringComparison.OrdinalIgnoreCase)))
            args = [.. args, "--inProcess"];
        var config = DefaultConfig.Instance;
        // SimpleFilter keeps the cases its predicate accepts, so this drops one class, whose setup
        // would otherwise throw.
        if (RenderedFrameBenchmarks.Skipped() is { } why)
        {
            Console.WriteLine(why);
            config = config.AddFilter(new SimpleFilter(b => b.Descriptor.Type != typeof(RenderedFrameBenchmarks)));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
