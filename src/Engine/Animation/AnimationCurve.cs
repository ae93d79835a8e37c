/*
 * Evaluates a float over time from a list of keyframes, with helpers that build, extend and smooth
 * it. Evaluate brings an outside time back into the key range through Wrap, finds the enclosing
 * segment by binary search and hands its two keys to Interpolate. The search relies on ascending
 * key times: the constructor sorts, and AddKey inserts in order. The list is public, so code that
 * writes to it directly must keep that order itself.
 */
namespace Fletch.Engine.Animation;

/// <summary>
/// A value over time through keyframes joined by cubic Hermite segments using each key's tangents; an infinite
/// tangent holds the value (a step). Outside the keys the curve follows <see cref="PreWrapMode"/> and
/// <see cref="PostWrapMode"/>.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public List<Keyframe> keys = [];

    public WrapMode PreWrapMode = WrapMode.Clamp;

    public WrapMode PostWrapMode = WrapMode.Clamp;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        // AddRange copies the elements, so sorting does not reorder the caller's array.
        this.keys.AddRange(keys);
        SortKeys();
    }

    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // With both tangents equal to this slope the cubic becomes a straight line: (2, 10) to (4,
        // 20) gives 5 at both ends. Equal times would divide by zero, so they give a flat slope.
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Starts and ends flat (smooth step between two values).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < keys.Count && keys[index].time < key.time)
        {
            index++;
        }

        // A key at exactly the same time is replaced, not duplicated. With keys at 0, 1 and 2,
        // adding one at 1 overwrites index 1, while adding one at 1.5 inserts at index 2.
        if (index < keys.Count && keys[index].time == key.time)
        {
            keys[index] = key;
            return index;
        }

        keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with smooth tangents from its neighbours; returns its index.</summary>
    public int AddKey(float time, float value)
    {
        var index = AddKey(new Keyframe(time, value));
        SmoothTangents(index);
        // The neighbours' slopes depend on the new key, so they are recomputed too; this
        // overwrites tangents they had before.
        if (index > 0)
        {
            SmoothTangents(index - 1);
        }

        if (index < keys.Count - 1)
        {
            SmoothTangents(index + 1);
        }

        return index;
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>Sets both tangents of a key to the slope between its neighbours (flat at the ends).</summary>
    public void SmoothTangents(int index)
    {
        if (index < 0 || index >= keys.Count)
        {
            return;
        }

        var key = keys[index];
        float slope;
        if (index == 0 || index == keys.Count - 1)
        {
            slope = 0f;
        }
        else
        {
            var previous = keys[index - 1];
            var next = keys[index + 1];
            // For keys (0, 0), (1, 3), (2, 2) the middle slope is (2 - 0) / (2 - 0) = 1; the key's
            // own value plays no part.
            slope = next.time == previous.time ? 0f : (next.value - previous.value) / (next.time - previous.time);
        }

        key.inTangent = key.outTangent = slope;
        keys[index] = key;
    }

    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1)
        {
            return keys[0].value;
        }

        var first = keys[0].time;
        var last = keys[count - 1].time;
        var length = last - first;
        if (time < first)
        {
            time = Wrap(time, first, length, PreWrapMode);
        }
        else if (time > last)
        {
            time = Wrap(time, first, length, PostWrapMode);
        }

        // Binary search for the segment.
        int lo = 0, hi = count - 1;
        // Narrows until lo and hi are adjacent. A key exactly at the searched time becomes lo, so
        // its segment starts there, except for the last key, which stays hi.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Interpolate(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float first, float length, WrapMode mode)
    {
        if (length <= 0f)
        {
            return first;
        }

        // With keys from 1 to 3 (length 2) and time 3.5, Loop gives 1.5, PingPong gives 2.5 and
        // the other modes clamp to 3.
        return mode switch
        {
            WrapMode.Loop => first + Mathf.Repeat(time - first, length),
            WrapMode.PingPong => first + Mathf.PingPong(time - first, length),
            _ => Math.Clamp(time, first, first + length),
        };
    }

    private static float Interpolate(Keyframe a, Keyframe b, float time)
    {
        var dt = b.time - a.time;
        if (dt <= 0f)
        {
            return b.value;
        }

        // An infinite tangent on either side of the segment makes it a step; this must come before
        // the cubic, where infinity would yield infinite or NaN results.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return time >= b.time ? b.value : a.value;
        }

        // Tangents are slopes per unit of time while t runs from 0 to 1, hence the factor dt
        // below. Flat keys from 0 to 1 give 0.15625 at t = 0.25.
        var t = (time - a.time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    /// <summary>
    /// List.Sort is not stable, so keys with equal times may end up in either order.
    /// </summary>
    private void SortKeys() => keys.Sort(static (a, b) => a.time.CompareTo(b.time));
}
