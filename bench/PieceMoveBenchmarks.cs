using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovrin.Engine;

namespace Tovrin.Bench;

/// <summary>
/// The physics of laying a track piece: a parked piece of 96 colliders (boxes and capsules, solid and trigger,
/// three levels deep, some turned and scaled) moved into place ahead of the runner and parked again, each
/// followed by the physics step that files its colliders and finds their contacts.
/// </summary>
[MemoryDiagnoser]
public class PieceMoveBenchmarks
{
    private const float Parked = -1000f;
    private const float PieceLength = 400f;

    private Scene _scene = null!;
    private readonly List<Transform> _pieces = new();
    private int _next;
    private float _z;

    [GlobalSetup]
    public void Setup()
    {
        Time.Reset();
        Time.fixedStep = 1f / 60f;
        _scene = Scene.CreateCurrent("Piece move bench");
        _scene.Physics.ReserveCells(16384);
        _scene.Physics.ReserveMoves(4096);
        for (var i = 0; i < 4; i++) _pieces.Add(BuildPiece(i));
        _scene.Physics.Step();
        for (var i = 0; i < 200; i++) LayAndPark(); // every piece laid a few times: contacts, cells and the compiler warm
    }

    private static Transform BuildPiece(int index)
    {
        var root = new GameObject("Piece" + index);
        root.Transform.Position = new Vector3(0f, Parked, 0f);
        for (var block = 0; block < 8; block++)
        {
            var holder = new GameObject("Block");
            holder.Transform.SetParent(root.Transform, false);
            holder.Transform.LocalPosition = new Vector3(0f, 0f, block * 50f + 3.7f);
            if (block % 3 == 1) holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            for (var lane = 0; lane < 3; lane++)
            {
                var x = (lane - 1) * 20f;
                Add(holder, "Ground", new Vector3(x, -1f, 20f), new Vector3(20f, 2f, 40f), false);
                Add(holder, "Train", new Vector3(x, 12f, 26f), new Vector3(16f, 24f, 40f), false);
                Add(holder, "JumpZone", new Vector3(x, 5f, 4f), new Vector3(16f, 10f, 3f), true);
                var coin = new GameObject("Coin");
                coin.Transform.SetParent(holder.Transform, false);
                coin.Transform.LocalPosition = new Vector3(x, 3f, 45f);
                coin.Transform.LocalScale = new Vector3(1.5f);
                var capsule = coin.AddComponent<CapsuleCollider>();
                capsule.Radius = 1f;
                capsule.Height = 2f;
                capsule.Direction = 2;
                capsule.IsTrigger = true;
            }
        }
        return root.Transform;
    }

    private static void Add(GameObject parent, string name, Vector3 local, Vector3 size, bool trigger)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    /// <summary>The next piece laid at the end of the track, the one laid before it parked.</summary>
    private void LayAndPark()
    {
        var piece = _pieces[_next];
        var behind = _pieces[(_next + _pieces.Count - 1) % _pieces.Count];
        _next = (_next + 1) % _pieces.Count;
        piece.Position = new Vector3(0f, 0f, _z);
        _z += PieceLength;
        _scene.Physics.Step();
        behind.Position = new Vector3(behind.Position.X, Parked, behind.Position.Z);
        _scene.Physics.Step();
    }

    [Benchmark]
    public int LayOnePiece()
    {
        LayAndPark();
        return _scene.Physics.ColliderCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Clear();
}
