/*
 * Measures a physics frame and a ground ray in a synthetic scene laid out along Z. Setup builds
 * the course and a runner in the centre lane, then calls Frame 600 times before anything is
 * measured. Frame carries position, vertical speed and contact count from one call to the next, so
 * each call continues the same run. GroundRay only reads the runner's position and does not
 * advance it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovrin.Engine;

namespace Tovrin.Bench;

/// <summary>
/// One physics frame of a run: the runner's controller move and the trigger step, among about 500
/// colliders (ground boxes, trains, barriers, lane markers, coins, parked objects).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private const float Speed = 230f;
    private const float TrackLength = 2000f;

    private Scene _scene = null!;
    private CharacterController _controller = null!;
    private Transform _runner = null!;
    private float _verticalSpeed;
    private int _contacts;

    private sealed class ContactCounter : Behaviour
    {
        public PhysicsBenchmarks? Owner;
        /// <summary>
        /// Enter adds one and exit takes one away, so the count is of current overlaps, not of hits
        /// so far. Owner is set only after AddComponent returns, hence the null check.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) { if (Owner != null) Owner._contacts++; }
        protected override void OnTriggerExit(Collider other) { if (Owner != null) Owner._contacts--; }
    }

    [GlobalSetup]
    public void Setup()
    {
        Time.Reset();
        Time.fixedStep = Dt;
        _scene = Scene.CreateCurrent("Bench");
        var count = 0;

        // Gives 55 boxes with their tops at y = 0. They reach z = 2200, beyond the point where
        // Frame sends the runner back, so there is ground under the whole lap.
        for (var z = 0f; z < TrackLength + 200f; z += 40f, count++)
            AddBox("Ground", new Vector3(0f, -1f, z + 20f), new Vector3(60f, 2f, 40f), false);
        for (var z = 50f; z < TrackLength; z += 120f)
        {
            AddBox("HitTrain", new Vector3(-20f, 12f, z + 26f), new Vector3(16f, 24f, 52f), false);
            AddBox("JumpTrain", new Vector3(-20f, 5f, z - 10f), new Vector3(16f, 10f, 3f), true);
            AddBox("HitBarrier", new Vector3(20f, 5.5f, z + 60f), new Vector3(16f, 11f, 3f), false);
            AddBox("JumpBarrier", new Vector3(20f, 5f, z + 50f), new Vector3(16f, 10f, 3f), true);
            count += 4;
        }
        // Fills up to 440 boxes: 55 ground and 68 obstacles leave 317 coins. The modulo wraps
        // those past the track's end to its start, so z = 2000 lands at 0.
        for (var z = 20f; count < 440; z += 9f, count++)
            AddBox("Coin", new Vector3(0f, 3f, z % TrackLength), new Vector3(2f, 2f, 2f), true);
        for (var i = 0; i < 60; i++, count++)
            AddBox("Parked", new Vector3(0f, -1000f, 0f), new Vector3(2f, 2f, 2f), true);

        var root = new GameObject("Runner") { Tag = "Player" };
        _controller = root.AddComponent<CharacterController>();
        _controller.Radius = 2f;
        _controller.Height = 10f;
        _controller.Center = new Vector3(0f, 5f, 0f);
        var model = new GameObject("CharacterModel");
        model.Transform.SetParent(root.Transform, false);
        var hit = model.AddComponent<CapsuleCollider>();
        hit.Radius = 2.5f;
        hit.Height = 11f;
        hit.Center = new Vector3(0f, 5.5f, 0f);
        hit.IsTrigger = true;
        model.AddComponent<ContactCounter>().Owner = this;
        _runner = root.Transform;

        Console.WriteLine($"Colliders: {_scene.Physics.ColliderCount}");
        for (var i = 0; i < 600; i++) Frame(); // warm the grid, the contact lists and the JIT
    }

    private void AddBox(string name, Vector3 center, Vector3 size, bool trigger)
    {
        var o = new GameObject(name) { Tag = name };
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    [Benchmark]
    public int Frame()
    {
        // At 230 / 60, about 3.83 units a frame, a lap from z = 10 to 1900 takes some 493 frames.
        if (_runner.Position.Z > TrackLength - 100f) _runner.Position = new Vector3(0f, 0f, 10f);
        // Clearing the fall speed before gravity is added keeps it from building up on the ground,
        // while the move still presses down by about 0.056 units.
        if (_verticalSpeed < 0f && _controller.IsGrounded) _verticalSpeed = 0f;
        _verticalSpeed -= 200f * Dt;
        _controller.Move(new Vector3(0f, _verticalSpeed * Dt, Speed * Dt));
        _scene.Physics.Step();
        return _contacts;
    }

    /// <summary>The landing check: an unlimited ray straight down from the runner on all layers.</summary>
    [Benchmark]
    public bool GroundRay() =>
        _scene.Physics.Raycast(_runner.Position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _);
}
