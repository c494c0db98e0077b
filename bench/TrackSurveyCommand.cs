using Tovrin.Engine;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;

namespace Tovrin.Bench;

/// <summary>
/// Prints the difficulty curve of the shipped track: decisions per 100 m and the share of jumps,
/// rolls and lane changes by distance (`--track-survey [km] [step km] [--pieces]`, 20 km by 1 km when not
/// given; with --pieces, also what each ordinary piece asks for).
/// </summary>
public static class TrackSurveyCommand
{
    public static int Run(string[] args)
    {
        var toKm = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var k) ? k : 20;
        var stepKm = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1;
        if (toKm <= 0 || stepKm <= 0)
        {
            Console.Error.WriteLine("usage: --track-survey [km > 0] [step km > 0]");
            return 2;
        }
        HostContext.BeginNew();
        var scene = Scene.CreateCurrent("track survey");
        scene.Services.Register<ITrackRunnerLink>(new ManualRunnerLink());
        scene.Services.Register<ISpawnSelection>(Tovrin.Pickups.SpawnUpgradeManager.ForScene(scene, new Tovrin.Pickups.DailyLetterNotInGame()));
        Rng.Seed(1);
        var loaded = TrackContent.LoadAll(new GameObject("Track").AddComponent<Track>());
        foreach (var fault in loaded.Faults) Console.Error.WriteLine(fault);
        Console.WriteLine(TrackSurvey.Table(TrackSurvey.Curve(loaded.Pieces, toKm * 1000, stepKm * 1000)));
        if (args.Contains("--pieces"))
            foreach (var p in loaded.Pieces.Where(p => p.pieceType == PieceType.ZStaight).OrderBy(p => p.zMinimum))
            {
                var d = TrackSurvey.Of(p, RunnerReach.At(RunnerReach.SpeedAt(p.zMinimum)));
                Console.WriteLine($"{p.GameObject.Name,-28} from {p.zMinimum / 8f,7:0} m  {d.Total,5:0.0} moves: {d.Jumps:0.0} jumps, {d.Rolls:0.0} rolls, {d.LaneChanges:0.0} lane changes");
            }
        scene.Clear();
        return loaded.Faults.Count == 0 ? 0 : 1;
    }
}
