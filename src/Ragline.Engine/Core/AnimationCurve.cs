namespace Ragline.Engine.Core;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve leaves and enters it with.</summary>
public readonly struct Keyframe
{
    /// <summary>A key with flat tangents: the curve eases out of and into it (smooth-step between two such keys).</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float time { get; }

    public float value { get; }

    /// <summary>Slope (value per time) of the curve arriving at this key.</summary>
    public float inTangent { get; }

    /// <summary>Slope of the curve leaving this key.</summary>
    public float outTangent { get; }

    public override string ToString() => $"Keyframe({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A float as a function of a float, given by keys. Between two keys the curve is the cubic Hermite segment of
/// their values and tangents: flat tangents give a smooth-step, tangents equal to the segment's slope give a
/// straight line (<see cref="Linear(ValueTuple{float, float}[])"/>). Before the first key and after the last the curve
/// keeps the end value. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyframes;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyframes = Sorted(keys);
    }

    /// <summary>The keys in time order (a copy).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set => keyframes = Sorted(value);
    }

    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    /// <summary>A curve through the given (time, value) points with straight segments between them.</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var sorted = points.OrderBy(p => p.time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].time, sorted[i].value, inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>A single smooth-step from (t0, v0) to (t1, v1), flat beyond both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key and returns its index in time order.</summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keyframes) { key };
        keyframes = Sorted(list.ToArray());
        return Array.IndexOf(keyframes, key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="t"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = keyframes;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(t)) return k[0].value;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;

        // binary search for the segment [lo, lo + 1] holding t
        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Slope((float time, float value) a, (float time, float value) b)
    {
        float dt = b.time - a.time;
        return dt > 0f ? (b.value - a.value) / dt : 0f;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            if (!float.IsFinite(key.time) || !float.IsFinite(key.value) || !float.IsFinite(key.inTangent) || !float.IsFinite(key.outTangent))
                throw new ArgumentException($"curve keys must be finite: {key}", nameof(keys));
        }
        // stable: keys at the same time keep their order (the later one wins to the right of that time)
        return keys.Select((key, i) => (key, i)).OrderBy(p => p.key.time).ThenBy(p => p.i).Select(p => p.key).ToArray();
    }
}
