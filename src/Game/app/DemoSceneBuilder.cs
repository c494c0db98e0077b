/*
 * Builds a self-running demo from primitive shapes: Build creates the track, then the runner,
 * camera and HUD, yielding between the steps. Each frame the runner advances along Z and writes
 * its position to DemoTrack.RunnerZ through the static Instance. The track reads that value to
 * decide which segments, obstacles and coin lines lie far enough behind to be moved ahead, so a
 * fixed pool of objects serves an endless run. Camera and HUD follow the runner's Transform in
 * LateUpdate, and the report figures are read from the track and runner kept by the builder.
 */
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin;

/// <summary>
/// The stand-in scene until the real game is plugged in: the three-lane track with sleepers and rails,
/// obstacles, coins, a runner that changes lane now and then, and a camera following it.
/// </summary>
public sealed class DemoSceneBuilder : IGameSceneBuilder
{
    private DemoTrack? _track;
    private DemoRunner? _runner;

    /// <summary>
    /// An iterator: nothing is created until the caller enumerates it, and each part is made only
    /// when the caller asks for the next value. Stopping early leaves the later objects, and
    /// possibly _runner, unset.
    /// </summary>
    public IEnumerable<float> Build(GameHost host, Scene scene)
    {
        var world = new GameObject("DemoTrack");
        _track = world.AddComponent<DemoTrack>();
        yield return 0.5f;

        var runner = new GameObject("DemoRunner");
        _runner = runner.AddComponent<DemoRunner>();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<DemoCameraRig>().Target = runner.Transform;
        new GameObject("DemoHud").AddComponent<DemoHud>().Runner = runner.Transform;
        yield return 1f;
    }

    public void AddReportFigures(RunReport report)
    {
        // Without a track, Build has not got past its first step, so no figures are written; the
        // runner comes a step later and is tested separately.
        if (_track == null) return;
        report.Set("demoRunnerZ", Math.Round(_track.RunnerZ, 3));
        report.Set("demoObstaclesPlaced", _track.ObstaclesPlaced);
        if (_runner != null) report.Set("demoPlayerLaneChanges", _runner.PlayerLaneChanges);
    }
}

/// <summary>Helpers that make the demo's shapes.</summary>
internal static class DemoShapes
{
    public static MeshRenderer Add(Transform parent, string name, MeshShape shape, Vector3 localPosition, Vector3 size, Material material, bool outline = false)
    {
        var o = new GameObject(name);
        // Parented before the local position is set, so localPosition is read relative to the
        // parent and the shape moves along when the track relocates that parent.
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        r.Outline = outline;
        return r;
    }
}

/// <summary>Lays the demo track ahead of the runner and moves what was passed to the front again.</summary>
public sealed class DemoTrack : Behaviour
{
    public const float LaneSpacing = 20f;
    private const float SegmentLength = 100f;
    private const int SegmentCount = 9;
    private const int ObstacleCount = 14;
    private const int CoinLineCount = 6;
    private const int CoinsPerLine = 5;

    private static readonly Material Gravel = new("gravel", new Color(0.46f, 0.43f, 0.38f));
    private static readonly Material LaneBed = new("laneBed", new Color(0.36f, 0.32f, 0.29f));
    private static readonly Material Sleeper = new("sleeper", new Color(0.48f, 0.32f, 0.2f));
    private static readonly Material Rail = new("rail", new Color(0.78f, 0.8f, 0.84f));
    private static readonly Material Wall = new("wall", new Color(0.62f, 0.55f, 0.48f));
    private static readonly Material Barrier = new("barrier", new Color(0.9f, 0.2f, 0.16f));
    private static readonly Material Train = new("train", new Color(0.2f, 0.45f, 0.8f));
    private static readonly Material Coin = new("coin", new Color(1f, 0.82f, 0.1f));

    private readonly List<Transform> _segments = new();
    private readonly List<Transform> _obstacles = new();
    private readonly List<Transform> _coinLines = new();
    /// <summary>
    /// Z where the next obstacle goes. It only grows, so a recycled obstacle lands beyond all those
    /// placed before it; _nextCoinZ does the same for coin lines, independently.
    /// </summary>
    private float _nextObstacleZ = 120f;
    private float _nextCoinZ = 80f;

    public static DemoTrack? Instance { get; private set; }

    public float RunnerZ { get; set; }
    public int ObstaclesPlaced { get; private set; }

    /// <summary>
    /// Centres the three lanes on X = 0: lanes 0, 1 and 2 give -20, 0 and 20.
    /// </summary>
    public static float LaneX(int lane) => (lane - 1) * LaneSpacing;

    protected override void Awake()
    {
        Instance = this;
        for (var i = 0; i < SegmentCount; i++) _segments.Add(MakeSegment(i));
        for (var i = 0; i < ObstacleCount; i++) _obstacles.Add(MakeObstacle(i));
        for (var i = 0; i < CoinLineCount; i++) _coinLines.Add(MakeCoinLine(i));
        // Segments get their position when made, but obstacles and coin lines are made without
        // one, so each needs this first placement. These 14 placements count in ObstaclesPlaced
        // too.
        foreach (var o in _obstacles) PlaceObstacle(o);
        foreach (var c in _coinLines) PlaceCoinLine(c);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this track, so destroying an older one does not
        // unhook a newer one.
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        var behind = RunnerZ - 60f;
        // Jumping by the length of all nine segments keeps them end to end. The segment at 0 moves
        // once RunnerZ passes 160, landing at 900, just where the last one ends.
        foreach (var s in _segments)
            if (s.Position.Z + SegmentLength < behind)
                s.Position += new Vector3(0, 0, SegmentLength * SegmentCount);
        foreach (var o in _obstacles)
            if (o.Position.Z + 30f < behind) PlaceObstacle(o);
        // The last coin of a line lies 48 units past its origin, so when the origin is over 100
        // behind the runner, that coin is over 52 behind, level with the camera.
        foreach (var c in _coinLines)
            if (c.Position.Z + 40f < behind) PlaceCoinLine(c);

        // Coins spin.
        var spin = Mathf.Euler(0, Time.time * 180f, 0) * Mathf.Euler(90, 0, 0);
        // One rotation is shared by all coins, so they turn in step: 180 degrees a second is a
        // full turn every two seconds. It goes to every child of a line, which works because lines
        // hold nothing but coins.
        foreach (var line in _coinLines)
            foreach (var coin in line.Children) coin.LocalRotation = spin;
    }

    private Transform MakeSegment(int index)
    {
        var s = new GameObject("Segment" + index).Transform;
        s.SetParent(Transform, false);
        s.LocalPosition = new Vector3(0, 0, index * SegmentLength);
        // Shapes are positioned by their centre, so full-length pieces sit at half the segment
        // length to span 0 to 100.
        var mid = SegmentLength * 0.5f;
        DemoShapes.Add(s, "Ground", MeshShape.Box, new Vector3(0, -1, mid), new Vector3(96, 2, SegmentLength), Gravel);
        for (var lane = 0; lane < 3; lane++)
        {
            var x = LaneX(lane);
            DemoShapes.Add(s, "Bed", MeshShape.Box, new Vector3(x, 0.1f, mid), new Vector3(14, 0.2f, SegmentLength), LaneBed);
            DemoShapes.Add(s, "RailL", MeshShape.Box, new Vector3(x - 4.5f, 0.8f, mid), new Vector3(0.8f, 0.8f, SegmentLength), Rail);
            DemoShapes.Add(s, "RailR", MeshShape.Box, new Vector3(x + 4.5f, 0.8f, mid), new Vector3(0.8f, 0.8f, SegmentLength), Rail);
            // Ten sleepers per lane, at 5, 15 up to 95. Starting half a gap in keeps the spacing
            // of 10 across the seam, as the next segment's first one lies at 105.
            for (var z = 5f; z < SegmentLength; z += 10f)
                DemoShapes.Add(s, "Sleeper", MeshShape.Box, new Vector3(x, 0.3f, z), new Vector3(13, 0.4f, 2.2f), Sleeper);
        }
        // Low walls beside the track, broken into blocks.
        for (var side = -1; side <= 1; side += 2)
            for (var z = 0; z < 2; z++)
                DemoShapes.Add(s, "Wall", MeshShape.Box, new Vector3(side * 50f, 7f + 3f * z, 25f + 50f * z), new Vector3(6, 14 + 6f * z, 48), Wall, outline: true);
        return s;
    }

    private Transform MakeObstacle(int index)
    {
        var o = new GameObject("Obstacle" + index).Transform;
        o.SetParent(Transform, false);
        // The kind is fixed by index and survives recycling: 0, 3, 6, 9 and 12 are trains, the
        // other nine barriers. A train reaches from the origin to 52 units ahead, which the
        // smallest gap of 70 in PlaceObstacle leaves room for.
        if (index % 3 == 0)
        {
            DemoShapes.Add(o, "Train", MeshShape.Box, new Vector3(0, 12, 26), new Vector3(16, 24, 52), Train, outline: true);
            DemoShapes.Add(o, "Lamp", MeshShape.Sphere, new Vector3(0, 20, -0.5f), new Vector3(3, 3, 3), Coin);
        }
        else
        {
            DemoShapes.Add(o, "Barrier", MeshShape.Box, new Vector3(0, 7, 0), new Vector3(15, 5, 2), Barrier, outline: true);
            DemoShapes.Add(o, "PostL", MeshShape.Cylinder, new Vector3(-6, 2.5f, 0), new Vector3(1.6f, 5, 1.6f), Rail);
            DemoShapes.Add(o, "PostR", MeshShape.Cylinder, new Vector3(6, 2.5f, 0), new Vector3(1.6f, 5, 1.6f), Rail);
        }
        return o;
    }

    private Transform MakeCoinLine(int index)
    {
        var line = new GameObject("Coins" + index).Transform;
        line.SetParent(Transform, false);
        for (var i = 0; i < CoinsPerLine; i++)
            DemoShapes.Add(line, "Coin", MeshShape.Cylinder, new Vector3(0, 4, i * 12f), new Vector3(5, 1, 5), Coin);
        return line;
    }

    private void PlaceObstacle(Transform o)
    {
        // The lane must come out as 0, 1 or 2 for LaneX to hit a track bed.
        var lane = Rng.Shared.Range(0, 3);
        o.Position = new Vector3(LaneX(lane), 0, _nextObstacleZ);
        _nextObstacleZ += Rng.Shared.Range(70f, 150f);
        ObstaclesPlaced++;
    }

    private void PlaceCoinLine(Transform c)
    {
        var lane = Rng.Shared.Range(0, 3);
        c.Position = new Vector3(LaneX(lane), 0, _nextCoinZ);
        _nextCoinZ += Rng.Shared.Range(120f, 220f);
    }
}

/// <summary>
/// A capsule running down the track. Left/Right (or A/D) and horizontal swipes change its lane; left
/// alone for a while it changes lane by itself now and then.
/// </summary>
public sealed class DemoRunner : Behaviour
{
    public const float Speed = 120f;
    private const float SwipePixels = 30f;
    private const float IdleBeforeAutoSteer = 3f;
    private static readonly Material Body = new("runner", new Color(1f, 0.55f, 0.15f));

    /// <summary>
    /// The lane being steered to, from 0 to 2. _x is the actual sideways position, which trails
    /// behind it while the runner slides across.
    /// </summary>
    private int _lane = 1;
    private float _x;
    private float _nextLaneChange = 1.5f;
    private System.Numerics.Vector2? _swipeStart;

    /// <summary>Lane changes asked for by the player (keys and swipes), for the report.</summary>
    public int PlayerLaneChanges { get; private set; }

    protected override void Awake()
    {
        DemoShapes.Add(Transform, "Body", MeshShape.Capsule, new Vector3(0, 5.5f, 0), new Vector3(5, 11, 5), Body);
    }

    protected override void Update()
    {
        foreach (var key in Input.KeysPressed)
        {
            if (key is Key.Left or Key.A) Steer(-1);
            else if (key is Key.Right or Key.D) Steer(1);
        }
        var swipe = ReadSwipe();
        if (swipe != 0) Steer(swipe);
        // Reached only when no steering has pushed the time back. At an outer lane the clamp turns
        // half of the rolls into staying put: from lane 0, -1 gives 0 again.
        if (Time.time >= _nextLaneChange)
        {
            _lane = Math.Clamp(_lane + (Rng.Shared.Value < 0.5f ? -1 : 1), 0, 2);
            _nextLaneChange = Time.time + Rng.Shared.Range(0.8f, 2f);
        }
        // At 100 units a second, the 20 units between lanes take 0.2 seconds, during which the
        // runner covers 24 units forward.
        _x = Mathf.MoveTowards(_x, DemoTrack.LaneX(_lane), 100f * Time.deltaTime);
        var z = Transform.Position.Z + Speed * Time.deltaTime;
        Transform.Position = new Vector3(_x, 0, z);
        if (DemoTrack.Instance != null) DemoTrack.Instance.RunnerZ = z;
    }

    /// <summary>
    /// Counts every request, even one the clamp swallows at an outer lane, and holds off automatic
    /// steering for three seconds from now.
    /// </summary>
    private void Steer(int direction)
    {
        _lane = Math.Clamp(_lane + direction, 0, 2);
        PlayerLaneChanges++;
        _nextLaneChange = Time.time + IdleBeforeAutoSteer;
    }

    /// <summary>-1 for a swipe to the left, +1 to the right, 0 for none; one lane per swipe.</summary>
    private int ReadSwipe()
    {
        var steer = 0;
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // Only finger 0 steers, because _swipeStart holds a single starting point that a
            // second finger would overwrite.
            if (touch.FingerId != 0) continue;
            if (touch.Phase == TouchPhase.Began) _swipeStart = touch.Position;
            else if (_swipeStart is { } start && touch.Phase is TouchPhase.Moved or TouchPhase.Ended)
            {
                var dx = touch.Position.X - start.X;
                // The swipe must cover 30 pixels and be more horizontal than vertical: 40 left and
                // 10 down steers left, while 40 right and 50 down does nothing. Once it counts,
                // the start is cleared, so the finger must lift and touch again for another lane.
                if (MathF.Abs(dx) >= SwipePixels && MathF.Abs(dx) > MathF.Abs(touch.Position.Y - start.Y))
                {
                    steer = dx < 0 ? -1 : 1;
                    _swipeStart = null; // one lane per swipe
                }
            }
            // Comes after the distance check, so a swipe that reaches its length only on release
            // still counts.
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) _swipeStart = null;
        }
        return steer;
    }
}

/// <summary>Follows the runner from behind and above, with the game's portrait field of view.</summary>
public sealed class DemoCameraRig : Behaviour
{
    /// <summary>The field of view is this ÷ the screen aspect, as in the game.</summary>
    public const float CameraFov = 43f;

    public Transform? Target { get; set; }

    protected override void Start()
    {
        // Requires a Camera on the same object, which Build adds first.
        var camera = GetComponent<Camera>()!;
        camera.FarClip = 900f;
        camera.BackgroundColor = new Color(0.53f, 0.78f, 0.96f);
        // Places the camera at once, so it does not begin at the object's default position.
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>()!;
        // Recomputed each frame so that a resized window is followed; a narrower screen gets a
        // wider angle, such as 86 degrees at an aspect of 0.5.
        camera.FieldOfView = CameraFov / camera.Aspect;
        var z = Target?.Position.Z ?? 0f;
        // Follows three quarters of the sideways movement: a runner at X = 20 puts the camera at
        // 15. The look-at point uses the same x, so the view never turns sideways.
        var x = (Target?.Position.X ?? 0f) * 0.75f;
        Transform.Position = new Vector3(x, 40f, z - 52f);
        Transform.LookAt(new Vector3(x, 0f, z + 34f));
    }
}

/// <summary>A minimal HUD: the distance run.</summary>
public sealed class DemoHud : Behaviour
{
    public Transform? Runner { get; set; }

    protected override void LateUpdate()
    {
        // Eight units make a metre, with the fraction dropped: Z = 1200 shows 150 m.
        var meters = (int)((Runner?.Position.Z ?? 0f) / 8f);
        var w = Camera.ScreenWidth;
        // Text is 3% of the screen height but at least 16: a height of 800 gives 24, while 400
        // would give 12 and is raised. The bar is twice that, leaving half a text height above and
        // below.
        var size = MathF.Max(16f, Camera.ScreenHeight * 0.03f);
        Overlay.Rect(0, 0, w, size * 2f, new Color(0.08f, 0.1f, 0.16f, 0.85f));
        Overlay.Text("TOVRIN demo", size * 0.6f, size * 0.5f, size, Color.White);
        Overlay.Text(meters + " m", w - size * 0.6f, size * 0.5f, size, new Color(1f, 0.85f, 0.2f), TextAlign.Right);
    }
}
