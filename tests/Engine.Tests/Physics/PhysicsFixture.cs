using System.Numerics;

namespace Tovrin.EngineTests.Physics;

/// <summary>
/// A fresh scene with helpers to build boxes, capsules and a runner rig. The test fails if an error
/// was logged (a behaviour that threw, say) that it did not declare with <see cref="ExpectErrors"/>.
/// </summary>
public abstract class PhysicsFixture : IDisposable
{
    private readonly LogErrorCheck _log = new();
    protected readonly Tovrin.Engine.Scene Scene;
    protected readonly List<string> Calls = new();

    protected PhysicsFixture()
    {
        Time.Reset();
        Time.fixedStep = 1f / 60f;
        Scene = Tovrin.Engine.Scene.CreateCurrent();
    }

    public void Dispose()
    {
        Tovrin.Engine.Scene.Current = null;
        Time.Reset();
        _log.Dispose();
    }

    /// <summary>Everything logged since the test began.</summary>
    protected LogCapture Logged => _log.Log;

    /// <summary>Error lines (all, or those containing one of the fragments) are part of what this test checks; they do not fail it.</summary>
    protected void ExpectErrors(params string[] fragments) => _log.ExpectErrors(fragments);

    protected PhysicsWorld World => Scene.Physics;

    /// <summary>Writes "name.enter:other" / "name.exit:other" for every trigger callback its object gets.</summary>
    protected sealed class Recorder : Behaviour
    {
        public List<string>? Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls?.Add($"{Name}.enter:{other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Calls?.Add($"{Name}.exit:{other.Name}");
    }

    protected Recorder Record(GameObject o)
    {
        var r = o.AddComponent<Recorder>();
        r.Calls = Calls;
        return r;
    }

    protected BoxCollider Box(string name, Vector3 center, Vector3 size, bool trigger = false, int layer = 0,
        Quaternion? rotation = null, bool record = false)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (record) Record(o);
        return box;
    }

    /// <summary>A box given by its world min and max corners (axis-aligned).</summary>
    protected BoxCollider BoxMinMax(string name, Vector3 min, Vector3 max, bool trigger = false, int layer = 0) =>
        Box(name, (min + max) * 0.5f, max - min, trigger, layer);

    protected CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger = false,
        bool record = false)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        if (record) Record(o);
        return c;
    }

    /// <summary>
    /// The game's runner rig: a root with the controller (radius 2 unless given, height 10, feet at the root) and a
    /// child "CharacterModel" with the slightly larger hit capsule trigger.
    /// </summary>
    protected sealed class Runner
    {
        public required GameObject Root;
        public required CharacterController Controller;
        public required CapsuleCollider HitCapsule;
        public float VerticalSpeed;
        public float Gravity = 200f;

        public Vector3 Position => Root.Transform.Position;

        /// <summary>One frame of the game's locomotion: landing check, gravity, then the controller move.</summary>
        public CollisionFlags Frame(Vector3 horizontalVelocity, float dt)
        {
            if (VerticalSpeed < 0f && Controller.IsGrounded) VerticalSpeed = 0f;
            VerticalSpeed -= Gravity * dt;
            return Controller.Move(horizontalVelocity * dt + new Vector3(0f, VerticalSpeed * dt, 0f));
        }
    }

    protected Runner MakeRunner(Vector3 feet, bool recordHits = false, float radius = 2f)
    {
        var root = new GameObject("Runner") { Tag = "Player" };
        root.Transform.Position = feet;
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = radius;
        controller.Height = 10f;
        controller.Center = new Vector3(0f, 5f, 0f);

        var model = new GameObject("CharacterModel");
        model.Transform.SetParent(root.Transform, false);
        var hit = model.AddComponent<CapsuleCollider>();
        hit.Radius = 2.5f;
        hit.Height = 11f;
        hit.Center = new Vector3(0f, 5.5f, 0f);
        hit.IsTrigger = true;
        if (recordHits) Record(model);
        return new Runner { Root = root, Controller = controller, HitCapsule = hit };
    }

    /// <summary>A floor of consecutive boxes with their tops at exactly y = 0.</summary>
    protected void Floor(float fromZ, float toZ, float pieceLength, float width = 60f)
    {
        var i = 0;
        for (var z = fromZ; z < toZ; z += pieceLength, i++)
        {
            var thickness = i % 2 == 0 ? 1f : 4f; // seams between boxes of different depth, tops level
            BoxMinMax($"Ground{i}", new Vector3(-width / 2, -thickness, z), new Vector3(width / 2, 0f, z + pieceLength));
        }
    }

    /// <summary>Settles a runner onto whatever is below it.</summary>
    protected static void Settle(Runner runner, float dt = 1f / 60f, int frames = 30)
    {
        for (var i = 0; i < frames; i++) runner.Frame(Vector3.Zero, dt);
    }
}
