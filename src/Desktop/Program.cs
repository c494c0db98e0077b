/*
 * Parses the command line, then takes the first path that applies (parse error, usage text, sound
 * export, headless run, game window) and returns its result as the exit code.
 */
using Tovrin.App;
using Tovrin.Audio;
using Tovrin.Engine;

namespace Tovrin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupWarmup.Begin();
        if (!GameOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("Tovrin: " + error);
            // 2 marks a rejected command line; an export whose result is not above zero gives 1.
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Write(GameOptions.Usage());
            return 0;
        }

        // Held until Main returns, so the sink covers whichever run follows.
        using var console = Log.AddConsoleSink();
        // Returns before the code warm-up starts, since an export runs no game.
        if (options.ExportSoundsDir != null) return SoundExport.WriteAll(options.ExportSoundsDir) > 0 ? 0 : 1;
        CodeWarmup.StartForGame(); // compiles in the background while the game loads: no compiler stops mid-run
        if (options.Headless) return HeadlessRunner.Run(options);
        return WindowHost.Run(options);
    }
}
