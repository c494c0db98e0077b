/*
 * Appends a message to the caller's list for each broken rule it finds, without changing the
 * piece. Validate checks the plain figures first, then walks the object tree. That walk collects
 * the bounds of fall zones and solid colliders, since floors and ground can be judged only when
 * all solids are known. Lane positions and ground heights are compared with world bounds directly,
 * and only z is taken relative to the root, which is why the piece must stand at the origin.
 */
using Tovrin.Engine;
using Tovrin.Pickups;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Checks a built piece against the vocabulary the runner's collisions understand and against the
/// rules that keep a run from getting stuck. The piece is checked at the origin, before it is parked.
/// </summary>
public static class PieceValidator
{
    public static readonly HashSet<string> LaneMarkerTags = new(StringComparer.Ordinal) { "JumpTrain", "JumpStone", "RollBarrier", "JumpBarrier" };
    public static readonly HashSet<string> HitTags = new(StringComparer.Ordinal) { "HitReal", "HitTrain", "HitStone", "HitBarrier", "HitMovingTrain" };
    public static readonly HashSet<string> FallTags = new(StringComparer.Ordinal) { "FallSide", "FallCliff" };
    public static readonly HashSet<string> FallNames = new(StringComparer.Ordinal) { "fall", "fallIntoWater", "fallInMine" };
    /// <summary>
    /// The x of each lane whose ground is checked along the full length of the piece.
    /// </summary>
    public static readonly float[] LaneX = { -20f, 0f, 20f };

    /// <summary>More renderers than this in one piece is a fault (the window draws every visible one).</summary>
    public const int MaxRenderers = 400;

    public static void Validate(TrackPiece piece, List<string> faults)
    {
        ValidateFigures(piece, faults);
        ValidateObjects(piece, faults);
    }

    /// <summary>The rules on the piece's own figures (length, weight, distances, kind and environment), which need no objects.</summary>
    public static void ValidateFigures(TrackPiece piece, List<string> faults)
    {
        if (piece.zSize <= 0) faults.Add($"zSize is {piece.zSize}; it must be positive");
        if (piece.probability < 0) faults.Add($"probability is {piece.probability}; it must not be negative");
        // The maximum counts only while zMaximumActive is set, so a lower value is accepted when
        // it is off.
        if (piece.zMaximumActive && piece.zMaximum < piece.zMinimum) faults.Add("zMaximum is below zMinimum");

        var def = TrackDatas.FindDefineByType(piece.pieceType);
        // For an end piece, the environment being left is found through the definition's
        // lastEnvFlag. If the definition or that environment is not found, the rule is skipped.
        if (def is { isEnd: true } && TrackDatas.FindEnvData(def.lastEnvFlag) is { } left && left.envType != piece.envType)
            faults.Add($"a {piece.pieceType} piece must belong to the environment it leaves ({left.envType}), not {piece.envType}");
        // Checked one way only: isTutorial on a piece of another type is not reported.
        if (piece.pieceType == PieceType.Tutorial && !piece.isTutorial) faults.Add("a Tutorial piece must set isTutorial");
    }

    /// <summary>The rules on the built objects: tags, layers, pickups, fall zones and their floors, checkpoints, ground, renderers.</summary>
    public static void ValidateObjects(TrackPiece piece, List<string> faults)
    {
        var root = piece.GameObject;

        var hitLayer = LayerTable.NameToLayer("Hit");
        var bounceLayer = LayerTable.NameToLayer("HitBounceOnly");
        var fallZones = new List<(GameObject o, Bounds b)>();
        var solids = new List<(GameObject o, Bounds b)>();
        var needsCheckpoint = piece.pieceType == PieceType.Tutorial;
        var renderers = 0;

        foreach (var o in root.SelfAndDescendants())
        {
            var path = o.Transform.Path;
            renderers += o.GetComponents<MeshRenderer>().Count;
            if (o.GetComponent<TunnelActivator>() != null) needsCheckpoint = true;
            if ((o.GetComponent<SpawnUpgrade>() != null || o.GetComponent<ContentPlaceholder>() != null
                 || o.GetComponent<IPickup>() != null || o.GetComponent<TramcarPickup>() != null) && o.Layer != 0)
                faults.Add($"'{path}' is a pickup place and must be on the layer \"Default\"");
            // The name is checked even on objects without a collider; the opposite case, a fall
            // tag with another name, is caught in the collider loop below.
            if (FallNames.Contains(o.Name) && !FallTags.Contains(o.Tag))
                faults.Add($"'{path}' is named like a fall zone but is tagged '{o.Tag}', not FallSide or FallCliff");

            foreach (var c in o.GetComponents<Collider>())
            {
                var b = c.Bounds;
                // Solids of every layer are kept: any of them may serve as a floor under a fall
                // zone, while FirstGroundGap filters for layer 0 itself.
                if (!c.IsTrigger) solids.Add((o, b));
                if (LaneMarkerTags.Contains(o.Tag) && (!c.IsTrigger || o.Layer != 0))
                    faults.Add($"'{path}' is a lane marker ({o.Tag}) and must be a trigger on the layer \"Default\"");
                if (HitTags.Contains(o.Tag))
                {
                    if (o.Layer != hitLayer && o.Layer != bounceLayer)
                        faults.Add($"'{path}' is an obstacle ({o.Tag}) and must be on the layer \"Hit\" or \"HitBounceOnly\"");
                    // HitReal is exempt from the FlagObject rule but obliges the piece to have a
                    // checkpoint. Other hit tags need a FlagObject only when their collider is
                    // solid.
                    if (o.Tag == "HitReal") needsCheckpoint = true;
                    else if (!c.IsTrigger && !HasFlagObject(o, root))
                        faults.Add($"'{path}' is a solid obstacle without a FlagObject on it or above it, so a revive could not clear it");
                }
                if (FallTags.Contains(o.Tag))
                {
                    // Set even if the zone turns out malformed. A malformed zone gets its own
                    // fault and is not added to the list, so it is not tested for a floor as well.
                    needsCheckpoint = true;
                    if (!c.IsTrigger || o.Layer == 0 || !FallNames.Contains(o.Name))
                        faults.Add($"'{path}' is a fall zone and must be a trigger off the layer \"Default\" named fall, fallIntoWater or fallInMine");
                    else fallZones.Add((o, b));
                }
                if (o.Tag is "Tube" or "Underpass" && !c.IsTrigger)
                    faults.Add($"'{path}' is a {o.Tag} volume and must be a trigger");
            }
        }

        foreach (var (zone, b) in fallZones)
        {
            var centre = b.Center;
            // A floor must lie under the zone's centre, with its top no more than 0.01 above the
            // zone's underside and no more than 60 below it. For an underside at y = -10, tops
            // from -70 to -9.99 count.
            var hasFloor = solids.Any(s => s.o != zone && Covers(s.b, centre.X, centre.Z) && s.b.Max.Y <= b.Min.Y + 0.01f && s.b.Max.Y >= b.Min.Y - 60f);
            if (!hasFloor) faults.Add($"'{zone.Transform.Path}' is a fall zone with no floor under it");
        }

        // Either source is enough: the piece's own CheckPoints list or a CheckPoint component
        // anywhere below the root, inactive objects included.
        var hasCheckpoints = piece.CheckPoints.Count > 0 || root.GetComponentsInChildren<CheckPoint>(true).Count > 0;
        if (needsCheckpoint && !hasCheckpoints)
            faults.Add("the piece has scenery obstacles, fall zones, tunnel activators or is the tutorial, but no checkpoint");

        foreach (var x in LaneX)
        {
            var gap = FirstGroundGap(solids, x, piece.zSize, root.Transform.Position.Z);
            if (gap is { } z) faults.Add($"the ground under lane x={x} stops at z={z:0.#}; the runner would fall through");
        }
        if (renderers > MaxRenderers) faults.Add($"the piece has {renderers} renderers; keep it at {MaxRenderers} or fewer");
    }

    /// <summary>
    /// Climbs from the object to the piece's root, testing the root too, and stops there so that
    /// nothing above the piece can satisfy the rule.
    /// </summary>
    private static bool HasFlagObject(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<FlagObject>() != null) return true;
            if (t == root.Transform) break;
        }
        return false;
    }

    /// <summary>
    /// Seen from above: height is ignored and the edges count as inside.
    /// </summary>
    private static bool Covers(Bounds b, float x, float z) => b.Min.X <= x && x <= b.Max.X && b.Min.Z <= z && z <= b.Max.Z;

    /// <summary>The first z along the lane not covered by a walkable top near y = 0, or null when covered.</summary>
    private static float? FirstGroundGap(List<(GameObject o, Bounds b)> solids, float x, float length, float startZ)
    {
        // Ground is a solid on layer 0 whose top lies between -2 and 0.05 and whose width includes
        // the lane. Sorting by start lets a single sweep find the first hole.
        var spans = solids
            .Where(s => s.o.Layer == 0 && s.b.Max.Y is >= -2f and <= 0.05f && s.b.Min.X <= x && x <= s.b.Max.X)
            .Select(s => (from: s.b.Min.Z - startZ, to: s.b.Max.Z - startZ))
            .OrderBy(s => s.from)
            .ToList();
        var reached = 0f;
        foreach (var (from, to) in spans)
        {
            // Joints of up to 0.5 are tolerated. With length 90 and spans 0 to 30, 30.4 to 60 and
            // 62 to 90, the second joins on, but the third starts more than 0.5 past 60, so 60 is
            // returned.
            if (from > reached + 0.5f) return reached;
            // Max keeps a short span lying inside a longer one from pulling the covered end back.
            reached = MathF.Max(reached, to);
            if (reached >= length - 0.5f) return null;
        }
        // Reached when the spans run out early. With no ground at all, the gap of a piece longer
        // than 0.5 is at 0.
        return reached >= length - 0.5f ? null : reached;
    }
}
