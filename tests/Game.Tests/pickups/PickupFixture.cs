using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Game.Tests.pickups;

/// <summary>A fresh scene with a coin pool and a runner to measure distances from.</summary>
internal sealed class PickupFixture : IDisposable
{
    public PickupFixture()
    {
        Time.Reset();
        Time.fixedStep = 1f / 60f;
        Scene = Scene.CreateCurrent("pickups");
        CoinLineManager.Instance.Reset();
        Pool = new GameObject("CoinPool").AddComponent<CoinPool>();
        Runner = new GameObject("Runner").AddComponent<Character>();
    }

    public Scene Scene { get; }
    public CoinPool Pool { get; }
    public Character Runner { get; }

    public void SetRunnerZ(float z)
    {
        var p = Runner.Transform.Position;
        Runner.Transform.Position = new Vector3(p.X, p.Y, z);
    }

    public void SetRunnerY(float y)
    {
        var p = Runner.Transform.Position;
        Runner.Transform.Position = new Vector3(p.X, y, p.Z);
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(1f / 60f);
    }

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
        Scene.Clear();
        Scene.Current = null;
        CoinLineManager.Instance.Reset();
        Time.Reset();
    }
}
