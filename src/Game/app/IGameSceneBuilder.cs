using Tovrin.Engine;
using Tovrin.Common;

namespace Tovrin.App;

/// <summary>
/// Fills a fresh scene with the game. <see cref="Build"/> runs step by step while the host shows the
/// loading screen: each value it yields is the loading progress so far (0..1).
/// </summary>
public interface IGameSceneBuilder
{
    IEnumerable<float> Build(GameHost host, Scene scene);

    /// <summary>
    /// Called as loading begins, before the tables: starts what can run on worker threads meanwhile (reading
    /// files ahead) for <see cref="Build"/> to pick up. It must not change the game's or the host's state.
    /// </summary>
    void Prepare(GameHost host) { }

    /// <summary>Adds the game's own figures (distance, score, ...) to the run report at exit.</summary>
    void AddReportFigures(RunReport report) { }
}

/// <summary>A builder made from a plain function, for games and tests that load in one go.</summary>
public sealed class DelegateSceneBuilder(Action<GameHost, Scene> build) : IGameSceneBuilder
{
    public IEnumerable<float> Build(GameHost host, Scene scene)
    {
        build(host, scene);
        yield return 1f;
    }
}
