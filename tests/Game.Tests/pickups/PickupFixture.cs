using System.Numerics;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Pickups;

/// <summary>The game scene with a coin pool; the runner stands in the menu where the test puts it.</summary>
internal sealed class PickupFixture : IDisposable
{
    private readonly GameSceneFixture _scene = new();

    public PickupFixture()
    {
        Rng.Seed(20261223); // the trail's lane choices and other draws repeat from run to run
        CoinLineManager.Instance.Reset();
        Pool = CoinPool.Instance ?? new GameObject("CoinPool").AddComponent<CoinPool>();
    }

    public Scene Scene => _scene.Scene;
    public CoinPool Pool { get; }
    public Character Runner => _scene.Runner;
    public Behaviour GameBehaviour => _scene.Game;
    public Tovrin.Run.Game Game => _scene.Game;

    public void SetRunnerZ(float z)
    {
        var p = Runner.Transform.Position;
        _scene.SetRunnerPosition(new Vector3(p.X, p.Y, z));
    }

    public void SetRunnerY(float y)
    {
        var p = Runner.Transform.Position;
        _scene.SetRunnerPosition(new Vector3(p.X, y, p.Z));
    }

    public void Tick(int frames = 1) => _scene.Tick(frames);

    /// <summary>An emitter object with its activation hook, placed in a piece.</summary>
    public T AddEmitter<T>(GameObject piece, Vector3 position) where T : Behaviour, new()
    {
        var o = new GameObject(typeof(T).Name);
        o.Transform.SetParent(piece.Transform, false);
        o.Transform.Position = position;
        o.AddComponent<TrackObject>();
        return o.AddComponent<T>();
    }

    public void Dispose()
    {
        CoinLineManager.Instance.Reset();
        _scene.Dispose();
    }
}
