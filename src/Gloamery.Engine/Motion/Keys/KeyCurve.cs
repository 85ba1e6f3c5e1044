using System.Numerics;

namespace Gloamery.Engine.Motion.Keys;

/// <summary>Reads keyed values at a time. Keys must be in time order (the loaders sort them).</summary>
public static class KeyCurve
{
    /// <summary>Sorts keys by time, keeping the order of keys at equal times.</summary>
    public static void SortKeys(List<MotionKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 1; i < keys.Count; i++)
        {
            var k = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].Time > k.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = k;
        }
    }

    /// <summary>The vector at <paramref name="time"/>: the first key before it, the last after it, blended between.</summary>
    public static Vector3 Vector(List<MotionKey> keys, float time)
    {
        var (a, b, f) = Locate(keys, time);
        return a == b ? keys[a].Value : Vector3.Lerp(keys[a].Value, keys[b].Value, f);
    }

    /// <summary>The rotation at <paramref name="time"/> of keys given in Euler degrees, blended the shortest way.</summary>
    public static Quaternion Rotation(List<MotionKey> keys, float time)
    {
        var (a, b, f) = Locate(keys, time);
        var qa = keys[a].Rotation;
        return a == b ? qa : Quaternion.Normalize(Quaternion.Slerp(qa, keys[b].Rotation, f));
    }

    /// <summary>Whether an on/off property is on at <paramref name="time"/> (always stepped).</summary>
    public static bool Flag(List<MotionKey> keys, float time)
    {
        var (a, b, f) = Locate(keys, time);
        var v = f >= 1f ? keys[b].Value : keys[a].Value;
        return v.X != 0f;
    }

    private static (int A, int B, float F) Locate(List<MotionKey> keys, float time)
    {
        if (keys.Count == 0)
        {
            throw new InvalidOperationException("A keyed property needs at least one key.");
        }

        if (time <= keys[0].Time)
        {
            return (0, 0, 0f);
        }

        var last = keys.Count - 1;
        if (time >= keys[last].Time)
        {
            return (last, last, 0f);
        }

        // Binary search for the last key at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var k = keys[lo];
        var span = keys[hi].Time - k.Time;
        var f = span <= 0f ? 1f : (time - k.Time) / span;
        f = k.Interpolation switch
        {
            KeyInterpolation.Constant => 0f,
            KeyInterpolation.Smooth => f * f * (3f - (2f * f)),
            _ => f,
        };
        return (lo, hi, f);
    }
}
