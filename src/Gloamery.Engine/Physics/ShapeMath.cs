/*
 * Answers geometric questions about boxes, spheres and capsules already placed in the world:
 * whether two touch, how far a point is from one, and where a ray enters one. Contact and Raycast
 * look at the kind of shape and hand the work to a private test for that case; these tests build
 * on the closest-point helpers, which treat a sphere as a segment of no length. Nothing is stored
 * between calls. Shapes should come from WorldShape.Box and WorldShape.Round, since the maths
 * relies on unit, perpendicular box axes and non-negative sizes.
 */
using System.Numerics;

namespace Gloamery.Engine.Physics;

/// <summary>Contact, distance and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with lengths in some tests and squared lengths in others; as a squared length it
    /// stands for a length of 0.001.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A sphere's core has equal ends, so the division below would be 0 / 0.
        if (len2 < Epsilon)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        // The first segment is a point, so s has no effect and t is a plain clamped projection of
        // p1.
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // A denominator near zero means parallel lines, where many pairs are equally near;
                // s starts at 0 and the next step finds its partner.
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Once t is clamped to an end, s must be projected again for that end. With x
                // spans 0..2 and 3..5 on parallel lines, s = 0 gives t = -1.5; t becomes 0 and s
                // becomes 1, pairing x = 2 with x = 3.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    /// <summary>
    /// The clamp leaves an inside point where it is, so callers read a distance of zero as
    /// "inside".
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = ToBoxLocal(box, p);
        l = Vector3.Clamp(l, -box.Half, box.Half);
        return box.Center + (box.AxisX * l.X) + (box.AxisY * l.Y) + (box.AxisZ * l.Z);
    }

    /// <summary>
    /// Whether two shapes touch or overlap; <paramref name="normal"/> points from a to b and
    /// <paramref name="depth"/> is how far b must move along it to separate.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            return RoundRound(a, b, out normal, out depth, out point);
        }

        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b, out normal, out depth, out point);
        }

        // The normal from RoundBox runs from box to round, which is already a to b here; in the
        // opposite order below it must be negated.
        if (a.Kind == ShapeKind.Box)
        {
            return RoundBox(b, a, out normal, out depth, out point);
        }

        var hit = RoundBox(a, b, out normal, out depth, out point);
        normal = -normal;
        return hit;
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
        var d = cb - ca;
        var dist = d.Length();
        var r = a.Radius + b.Radius;
        // Negative when the shapes are apart, so use it only with a true result.
        depth = r - dist;
        // Touching or crossing cores give no direction, so up is chosen: concentric spheres of
        // radius 1 and 2 separate along +y by 3.
        normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        point = ca + (normal * a.Radius);
        return dist <= r;
    }

    /// <summary>Round shape against a box; the normal points from the box to the round shape.</summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        var s = round.Center;
        var bp = ClosestOnBox(box, s);
        // For a sphere the single projection above is already exact; a capsule must also find
        // which point of its core is nearest.
        if (round.A != round.B)
        {
            // Alternating projections between two convex sets converge on their closest points.
            for (var i = 0; i < 6; i++)
            {
                s = ClosestOnSegment(round.A, round.B, bp);
                bp = ClosestOnBox(box, s);
            }
        }

        var d = s - bp;
        var dist = d.Length();
        if (dist > Epsilon)
        {
            normal = d / dist;
            depth = round.Radius - dist;
            point = bp;
            return dist <= round.Radius;
        }

        // The core lies inside the box: leave by the nearest face.
        var l = ToBoxLocal(box, s);
        var best = float.MaxValue;
        normal = box.AxisY;
        for (var i = 0; i < 3; i++)
        {
            var li = i == 0 ? l.X : i == 1 ? l.Y : l.Z;
            // Distance from the core point to the nearer face on this axis. With half size 1 and
            // local x = 0.8 it is 0.2, so a radius of 0.5 gives a depth of 0.7 along +x.
            var pen = box.HalfOf(i) - MathF.Abs(li);
            if (pen < best)
            {
                best = pen;
                normal = box.Axis(i) * (li < 0f ? -1f : 1f);
            }
        }

        depth = best + round.Radius;
        point = s;
        return true;
    }

    /// <summary>
    /// Separating axis test: the boxes are apart if their projections leave a gap on one of 15
    /// axes, three faces each plus nine edge pairs. The shapes are taken by value because a local
    /// function cannot capture in parameters; for the same reason TestAxis writes to locals, not to
    /// the out parameters.
    /// </summary>
    private static bool BoxBox(WorldShape a, WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        var t = b.Center - a.Center;
        var best = float.MaxValue;
        var bestDepth = 0f;
        var bestNormal = Vector3.UnitY;
        point = default;
        normal = bestNormal;
        depth = 0f;

        for (var i = 0; i < 3; i++)
        {
            if (!TestAxis(a.Axis(i), 1f) || !TestAxis(b.Axis(i), 1f))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Edge axes only win clearly: face contacts make steadier stacks.
                if (!TestAxis(Vector3.Cross(a.Axis(i), b.Axis(j)), 1.05f))
                {
                    return false;
                }
            }
        }

        normal = bestNormal;
        depth = bestDepth;
        // Midway between each box's nearest point to the other's centre. Boxes of half size 1 at x
        // = 0 and x = 1.5 give 1 and 0.5, so the contact is at 0.75.
        point = (ClosestOnBox(a, b.Center) + ClosestOnBox(b, a.Center)) * 0.5f;
        return true;

        bool TestAxis(Vector3 axis, float bias)
        {
            var len = axis.Length();
            // Parallel edges have a cross product near zero, which cannot be normalised; true
            // means "no gap found here" and the axis is skipped.
            if (len < 1e-4f)
            {
                return true;
            }

            axis /= len;
            // Half the length of a box's shadow on the axis, summed over its three half sizes.
            var ra = (a.Half.X * MathF.Abs(Vector3.Dot(axis, a.AxisX))) + (a.Half.Y * MathF.Abs(Vector3.Dot(axis, a.AxisY))) + (a.Half.Z * MathF.Abs(Vector3.Dot(axis, a.AxisZ)));
            var rb = (b.Half.X * MathF.Abs(Vector3.Dot(axis, b.AxisX))) + (b.Half.Y * MathF.Abs(Vector3.Dot(axis, b.AxisY))) + (b.Half.Z * MathF.Abs(Vector3.Dot(axis, b.AxisZ)));
            var dist = Vector3.Dot(t, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f)
            {
                return false;
            }

            // The bias affects the choice of axis, not the reported depth. Against a face overlap
            // of 0.100, an edge overlap of 0.097 weighs about 0.102 and loses, while 0.090 weighs
            // about 0.095 and wins.
            var weighted = (overlap * bias) + (bias > 1f ? 1e-4f : 0f);
            if (weighted < best)
            {
                best = weighted;
                bestDepth = overlap;
                // Flipped where needed so that the normal points from a to b.
                bestNormal = dist < 0f ? -axis : axis;
            }

            return true;
        }
    }

    /// <summary>The distance between a point and a shape's surface (0 inside).</summary>
    public static float DistanceToPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            return (p - ClosestOnBox(s, p)).Length();
        }

        return MathF.Max(0f, (p - ClosestOnSegment(s.A, s.B, p)).Length() - s.Radius);
    }

    /// <summary>First entry of the ray into the shape within <paramref name="maxDistance"/>. A ray that starts inside does not hit.</summary>
    public static bool Raycast(in WorldShape s, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        bool hit;
        if (s.Kind == ShapeKind.Box)
        {
            hit = RayBox(s, ray, out distance, out normal);
        }
        else if (s.A == s.B)
        {
            hit = RaySphere(s.A, s.Radius, ray, out distance, out normal);
        }
        else
        {
            hit = RayCapsule(s, ray, out distance, out normal);
        }

        // The range is checked last, so distance may hold a hit beyond the limit, or
        // float.MaxValue, when the result is false.
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves for the distance with a quadratic whose leading factor is 1, because the ray
    /// direction has unit length.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, in Ray ray, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        var m = ray.Origin - c;
        var b = Vector3.Dot(m, ray.Direction);
        var cc = Vector3.Dot(m, m) - (r * r);
        // Rejects an origin inside or on the sphere, and a ray heading away from its centre.
        if (cc <= 0f || b > 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the entry. From x = -3 towards a unit sphere at 0, b = -3 and disc =
        // 1, so t = 2.
        t = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(ray.GetPoint(t) - c);
        return true;
    }

    /// <summary>
    /// Takes the nearest hit among the two end spheres and the side. The ends of the core must
    /// differ, or the axis division gives NaN; Raycast sends equal ends to RaySphere.
    /// </summary>
    private static bool RayCapsule(in WorldShape s, in Ray ray, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = Vector3.UnitY;
        // The end spheres alone would not notice an origin inside the middle of the capsule.
        if ((ray.Origin - ClosestOnSegment(s.A, s.B, ray.Origin)).LengthSquared() <= s.Radius * s.Radius)
        {
            return false;
        }

        var found = false;
        if (RaySphere(s.A, s.Radius, ray, out var ta, out var na) && ta < t)
        {
            t = ta;
            normal = na;
            found = true;
        }

        if (RaySphere(s.B, s.Radius, ray, out var tb, out var nb) && tb < t)
        {
            t = tb;
            normal = nb;
            found = true;
        }

        var axis = s.B - s.A;
        var len = axis.Length();
        var u = axis / len;
        var o = ray.Origin - s.A;
        // Removing the part along the axis turns the side into a circle test in the plane across
        // it.
        var dPerp = ray.Direction - (u * Vector3.Dot(ray.Direction, u));
        var oPerp = o - (u * Vector3.Dot(o, u));
        var qa = Vector3.Dot(dPerp, dPerp);
        // A ray parallel to the axis cannot enter through the side, so the end spheres decide.
        if (qa > Epsilon)
        {
            var qb = Vector3.Dot(oPerp, dPerp);
            var qc = Vector3.Dot(oPerp, oPerp) - (s.Radius * s.Radius);
            var disc = (qb * qb) - (qa * qc);
            if (disc >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(disc)) / qa;
                var h = Vector3.Dot(o + (ray.Direction * tc), u);
                // The quadratic describes an endless cylinder; h keeps the hits between the core's
                // ends.
                if (tc >= 0f && h >= 0f && h <= len && tc < t)
                {
                    t = tc;
                    var p = o + (ray.Direction * tc);
                    normal = Vector3.Normalize(p - (u * h));
                    found = true;
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Slab test: the ray is inside the box while it is between all three pairs of faces, so entry
    /// is the latest t1 and exit the earliest t2. From local x = -3 along +x with half size 1, x
    /// gives 2 and 4, so t = 2 with normal -x.
    /// </summary>
    private static bool RayBox(in WorldShape box, in Ray ray, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        var o = ToBoxLocal(box, ray.Origin);
        var d = new Vector3(Vector3.Dot(ray.Direction, box.AxisX), Vector3.Dot(ray.Direction, box.AxisY), Vector3.Dot(ray.Direction, box.AxisZ));
        var tMin = float.MinValue;
        var tMax = float.MaxValue;
        var enterAxis = -1;
        var enterSign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var h = box.HalfOf(i);
            // Parallel to these faces: a miss if outside them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (MathF.Abs(oi) > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - oi) / di;
            var t2 = (h - oi) / di;
            // The ray enters by the negative face unless it travels in the negative direction,
            // when the swap below makes it the positive one.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // An origin exactly on a face with the ray heading inwards has tMin = 0 and counts as a
        // hit, unlike the round shapes.
        if (enterAxis < 0 || tMin < 0f)
        {
            // Starts inside (or never enters).
            return false;
        }

        t = tMin;
        normal = box.Axis(enterAxis) * enterSign;
        return true;
    }
}
