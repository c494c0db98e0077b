/*
 * Tests WorldShape boxes and capsules against each other and against rays, using pure functions
 * that share no state. A capsule is treated as a core segment with a radius, so its tests come
 * down to a squared distance from that segment compared with a squared radius. Tests against a box
 * first move points into the box's frame, where the box is simply [−h, h], and turn normals back
 * to world space at the end. SegmentBoxDistanceSq and SegmentSegmentDistanceSq carry the capsule
 * overlap and penetration tests, while two boxes use separating axes and rays solve for their
 * entry point directly.
 */
using System.Numerics;

namespace Tovrin.Engine;

/// <summary>Distance, overlap, penetration and ray tests between oriented boxes and capsules.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, where it stands for a length of about 1e-6; below it a
    /// segment counts as a point and a vector is not normalised.
    /// </summary>
    private const float Tiny = 1e-12f;

    // ---- overlap -------------------------------------------------------------------------

    /// <summary>True when the shapes overlap; <paramref name="margin"/> grows both shapes' gap tolerance.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, float margin = 0f)
    {
        if (a.Kind == ShapeKind.Capsule)
        {
            if (b.Kind == ShapeKind.Capsule)
            {
                // The comparison is strict, so with no margin two capsules that exactly touch do
                // not overlap.
                var r = a.Radius + b.Radius + margin;
                return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1, out _, out _) < r * r;
            }
            return CapsuleBoxDistanceSq(a, b) < Square(a.Radius + margin);
        }
        if (b.Kind == ShapeKind.Capsule) return CapsuleBoxDistanceSq(b, a) < Square(b.Radius + margin);
        return BoxBoxOverlap(a, b, margin);
    }

    private static float Square(float v) => v * v;

    /// <summary>
    /// The box-frame distance is compared with a world-space radius, so ToLocal has to preserve
    /// lengths: scale must already be in box.Half.
    /// </summary>
    private static float CapsuleBoxDistanceSq(in WorldShape capsule, in WorldShape box) =>
        SegmentBoxDistanceSq(box.ToLocal(capsule.P0), box.ToLocal(capsule.P1), box.Half, out _);

    // ---- capsule penetration (the character controller) ----------------------------------

    /// <summary>
    /// How far the capsule sinks into a solid: <paramref name="normal"/> points out of the solid towards
    /// the capsule and moving the capsule along it by <paramref name="depth"/> separates them.
    /// Returns false when they are further apart than <paramref name="tolerance"/> (depth is then meaningless).
    /// </summary>
    public static bool CapsulePenetration(in WorldShape capsule, in WorldShape solid, float tolerance,
        out Vector3 normal, out float depth)
    {
        if (solid.Kind == ShapeKind.Box) return CapsuleBoxPenetration(capsule, solid, tolerance, out normal, out depth);

        var distSq = SegmentSegmentDistanceSq(capsule.P0, capsule.P1, solid.P0, solid.P1, out var onCapsule, out var onSolid);
        var reach = capsule.Radius + solid.Radius;
        // A positive tolerance lets separated shapes through with a negative depth: reach 1,
        // tolerance 0.1 and distance 1.05 give −0.05. ControllerSolver passes 0 and then drops
        // depths up to its TouchDepth.
        if (distSq >= Square(reach + tolerance)) { normal = default; depth = 0f; return false; }
        var dist = MathF.Sqrt(distSq);
        if (dist > 1e-6f) normal = (onCapsule - onSolid) / dist;
        else
        {
            // Core lines cross: push sideways away from the solid's centre, or up when centred.
            var away = capsule.Center - solid.Center;
            // Dropping the height keeps the push horizontal; capsules whose centres lie on one
            // vertical line leave nothing to normalise and take the upward normal instead.
            away.Y = 0f;
            normal = away.LengthSquared() > Tiny ? Vector3.Normalize(away) : Vector3.UnitY;
        }
        depth = reach - dist;
        return true;
    }

    private static bool CapsuleBoxPenetration(in WorldShape capsule, in WorldShape box, float tolerance,
        out Vector3 normal, out float depth)
    {
        var a = box.ToLocal(capsule.P0);
        var b = box.ToLocal(capsule.P1);
        var r = capsule.Radius;
        // The parameter t marks the core point nearest the box, from which the contact direction
        // is built below.
        var distSq = SegmentBoxDistanceSq(a, b, box.Half, out var t);
        if (distSq >= Square(r + tolerance)) { normal = default; depth = 0f; return false; }

        Vector3 local;
        // At a distance under about 1e-5 the vector from box to core is too short to give a
        // reliable direction, so the face search takes over.
        if (distSq > 1e-10f)
        {
            var p = a + (b - a) * t;
            var q = Vector3.Clamp(p, -box.Half, box.Half);
            var dist = MathF.Sqrt(distSq);
            // The normal runs from the nearest box point to the nearest core point, so it is
            // slanted at edges and corners. With radius 0.5 and distance 0.3 the depth is 0.2.
            local = (p - q) / dist;
            depth = r - dist;
        }
        else
        {
            // The capsule's core line is inside the box: leave through the nearest face.
            depth = float.MaxValue;
            local = Vector3.UnitY;
            for (var axis = 0; axis < 3; axis++)
            {
                var lo = MathF.Min(Get(a, axis), Get(b, axis));
                var hi = MathF.Max(Get(a, axis), Get(b, axis));
                var h = Get(box.Half, axis);
                // Leaving through the positive face means carrying the lowest end past it plus a
                // radius; the negative face uses the highest end. With h = 1, ends at 0.2 and 0.6
                // and r = 0.5, up is 1.3 and down is 2.1, so the positive face wins. Measuring
                // from the far end gets the whole core out, not just its nearer end.
                var up = h - lo + r;
                var down = hi + h + r;
                if (up < depth) { depth = up; local = Unit(axis, 1f); }
                if (down < depth) { depth = down; local = Unit(axis, -1f); }
            }
        }
        normal = box.DirectionToWorld(local);
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static Vector3 Unit(int axis, float sign) =>
        axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);

    // ---- distances -----------------------------------------------------------------------

    /// <summary>
    /// Squared distance between the segment a–b and the box [−h, h] (both in the box's frame), exact:
    /// the squared distance is a convex piecewise quadratic in the segment parameter, with pieces
    /// split where the segment crosses a face plane; each piece is minimised in closed form.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, Vector3 h, out float bestT)
    {
        var d = b - a;
        // Eight slots are enough: the two ends plus at most two face crossings on each of three
        // axes.
        Span<float> ts = stackalloc float[8];
        var n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        AddCrossings(a.X, d.X, h.X, ts, ref n);
        AddCrossings(a.Y, d.Y, h.Y, ts, ref n);
        AddCrossings(a.Z, d.Z, h.Z, ts, ref n);
        // The insertion sort is needed because the loop below takes neighbouring entries as the
        // bounds of one piece; out of order, a piece could span a crossing and its quadratic would
        // be wrong.
        for (var i = 1; i < n; i++)
        {
            var key = ts[i];
            var j = i - 1;
            while (j >= 0 && ts[j] > key) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = key;
        }

        var best = float.MaxValue;
        bestT = 0f;
        for (var i = 0; i + 1 < n; i++)
        {
            float t0 = ts[i], t1 = ts[i + 1];
            // No face plane is crossed inside a piece, so its midpoint tells for the whole piece
            // which side of the box each axis is on.
            var mid = 0.5f * (t0 + t1);
            float qa = 0f, qb = 0f; // f(t) = qa·t² + 2·qb·t + c on this piece
            Accumulate(a.X, d.X, h.X, mid, ref qa, ref qb);
            Accumulate(a.Y, d.Y, h.Y, mid, ref qa, ref qb);
            Accumulate(a.Z, d.Z, h.Z, mid, ref qa, ref qb);
            // A near-zero qa means the distance does not change along the piece, so its start
            // serves as well as any point. For h = 1 and a segment from (−3, 2, 0) to (3, 2, 0),
            // the first piece is [0, 1/3] with qa = 36 and qb = −12, giving t = 1/3 and a squared
            // distance of 1.
            var t = qa > Tiny ? Math.Clamp(-qb / qa, t0, t1) : t0;
            var distSq = PointBoxDistanceSq(a + d * t, h);
            // On a tie the earlier piece is kept, so a core that passes through the box reports a
            // point near where it enters.
            if (distSq < best) { best = distSq; bestT = t; }
        }
        return best;
    }

    private static void AddCrossings(float a, float d, float h, Span<float> ts, ref int n)
    {
        // A segment parallel to the faces never crosses them, and dividing by d would blow up.
        // Crossings at exactly 0 or 1 are left out below because the ends are already listed.
        if (MathF.Abs(d) < Tiny) return;
        var t = (-h - a) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
        t = (h - a) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
    }

    private static void Accumulate(float a, float d, float h, float mid, ref float qa, ref float qb)
    {
        // Beyond a face the gap on this axis is offset + d·t, whose square adds d² to qa and
        // d·offset to qb. Between the faces the gap is zero and adds nothing. The constant term is
        // not kept, since the caller measures the distance again at the chosen t.
        var v = a + d * mid;
        float offset;
        if (v > h) offset = a - h;
        else if (v < -h) offset = a + h;
        else return;
        qa += d * d;
        qb += d * offset;
    }

    public static float PointBoxDistanceSq(Vector3 p, Vector3 h)
    {
        var q = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 and the closest points on each.</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of no length are handled first because the general case divides by a and e.
        // RayCapsule relies on this when it passes one point twice to get a point-to-segment
        // distance.
        if (a <= Tiny && e <= Tiny) { s = t = 0f; }
        else if (a <= Tiny) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is fitted
                // to it.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // This is the best t for the chosen s. If it falls off the second segment, it is
                // clamped to that end and s is worked out again for it; keeping the old s could
                // give a pair that is not the closest.
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxBoxOverlap(in WorldShape a, in WorldShape b, float margin = 0f)
    {
        const float eps = 1e-6f;
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        Span<float> ea = stackalloc float[] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[] { b.Half.X, b.Half.Y, b.Half.Z };
        for (var i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            // Entry i·3 + j is the cosine between axis i of a and axis j of b, and every
            // projection below reads the table in that layout.
            rot[i * 3 + 0] = Vector3.Dot(ai, b.AxisX);
            rot[i * 3 + 1] = Vector3.Dot(ai, b.AxisY);
            rot[i * 3 + 2] = Vector3.Dot(ai, b.AxisZ);
        }
        // The small addition guards the cross-product axes: for nearly parallel edges that product
        // is almost zero, and rounding alone could otherwise report a gap. It tips borderline
        // cases towards overlap.
        for (var k = 0; k < 9; k++) abs[k] = MathF.Abs(rot[k]) + eps;
        var tv = a.ToLocal(b.Center);
        Span<float> t = stackalloc float[] { tv.X, tv.Y, tv.Z };

        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            // Along each axis of a, the boxes are apart when the centre distance exceeds both half
            // extents. Aligned boxes of half size 1 with centres 2.5 apart separate here, but not
            // with a margin of 0.6. Unlike in the capsule tests, boxes that just touch count as
            // overlapping.
            if (MathF.Abs(t[i]) > ea[i] + rb + margin) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            // The centre offset is held in a's frame, so the table's column j projects it onto
            // axis j of b.
            var proj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(proj) > ra + eb[j] + margin) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            // The axis tested is axis i of a crossed with axis j of b. It is perpendicular to
            // both, so only the other two axes of each box contribute to its extent.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                var rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                var proj = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb + margin) return false;
            }
        }
        return true;
    }

    // ---- rays ----------------------------------------------------------------------------

    /// <summary>
    /// The first point where the ray (unit direction) enters the shape within maxDistance.
    /// A ray that starts inside a shape, or on its surface, does not hit it (a probe from inside a body
    /// must not find that body); callers that look for the surface they stand on start a little above it.
    /// </summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out Vector3 normal) =>
        shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, maxDistance, out distance, out normal)
            : RayCapsule(shape, origin, direction, maxDistance, out distance, out normal);

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.DirectionToLocal(direction);
        var h = box.Half;
        // The bounds are inclusive, which makes a ray starting on the surface a miss as well.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var entryAxis = -1;
        var entrySign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            float oi = Get(o, axis), di = Get(d, axis), hi = Get(h, axis);
            // A ray parallel to this pair of faces either lies outside them and misses, or is not
            // limited by them at all.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside the box only once it has passed the near plane on every axis, so
            // the latest near crossing is the entry. Moving in the positive direction it enters by
            // the negative face: from (−3, 0, 0) along +x with h = 1, the distance is 2 and the
            // normal −x.
            if (t1 > tMin) { tMin = t1; entryAxis = axis; entrySign = di > 0f ? -1f : 1f; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative tMin puts the box behind the origin; a hit at exactly maxDistance still
        // counts.
        if (entryAxis < 0 || tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        normal = box.DirectionToWorld(Unit(entryAxis, entrySign));
        return true;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = capsule.Radius;
        if (SegmentSegmentDistanceSq(origin, origin, capsule.P0, capsule.P1, out _, out _) <= r * r) return false;

        var best = float.PositiveInfinity;
        var axis = capsule.P1 - capsule.P0;
        var axisLenSq = Vector3.Dot(axis, axis);
        if (axisLenSq > Tiny)
        {
            // The cylinder body: |(o + t·d − p0) × axis|² = r²·|axis|², restricted to the segment's span.
            var oa = origin - capsule.P0;
            var bard = Vector3.Dot(axis, direction);
            var baoa = Vector3.Dot(axis, oa);
            // This shrinks to zero as the ray lines up with the axis; such a ray can enter only
            // through a cap, so the body is skipped.
            var qa = axisLenSq - bard * bard;
            var qb = axisLenSq * Vector3.Dot(direction, oa) - baoa * bard;
            var qc = axisLenSq * Vector3.Dot(oa, oa) - baoa * baoa - r * r * axisLenSq;
            var disc = qb * qb - qa * qc;
            if (qa > Tiny && disc >= 0f)
            {
                var t = (-qb - MathF.Sqrt(disc)) / qa;
                // The hit's position along the axis is scaled by the axis length, so the segment
                // spans 0 to axisLenSq. Hits beyond it lie on the endless cylinder but not on the
                // capsule, and are left to the end spheres.
                var along = baoa + t * bard;
                if (t >= 0f && along > 0f && along < axisLenSq) best = t;
            }
        }
        // Both full spheres can be tested without cutting off their inner halves: a ray reaching
        // an inner half has already entered through the body or the other cap, and the smallest
        // distance wins.
        var t0 = RaySphere(origin, direction, capsule.P0, r);
        if (t0 < best) best = t0;
        var t1 = RaySphere(origin, direction, capsule.P1, r);
        if (t1 < best) best = t1;
        if (best > maxDistance) return false;

        distance = best;
        var point = origin + direction * best;
        SegmentSegmentDistanceSq(point, point, capsule.P0, capsule.P1, out _, out var core);
        var outward = point - core;
        // The normal points from the nearest core point to the hit, which suits body and caps
        // alike. With a radius near zero the two coincide, and the normal faces back along the
        // ray.
        normal = outward.LengthSquared() > Tiny ? Vector3.Normalize(outward) : -direction;
        return true;
    }

    private static float RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float r)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - r * r;
        var disc = b * b - c;
        if (disc < 0f) return float.PositiveInfinity;
        // A unit direction makes the leading coefficient 1, so no division is needed. Only the
        // nearer root is used: from 5 units away, straight at a sphere of radius 1, b = −5 and c =
        // 24 give t = 4. A negative root means the sphere is behind or around the origin and
        // counts as a miss.
        var t = -b - MathF.Sqrt(disc);
        return t >= 0f ? t : float.PositiveInfinity;
    }
}
