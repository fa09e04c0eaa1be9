using System.Globalization;
using Ragline.Templates;

namespace Ragline.Bench;

/// <summary>
/// What one stickman did over a stretch of frames: how far its knees and elbows went past their limits (one sample per
/// joint and frame), how far its joints opened, the fastest body game code could read, the torso's lowest and highest
/// point and tilt, and how it got up again after being knocked down.
/// </summary>
public sealed class FeelWatch
{
    private readonly Stick stick;
    private readonly float floorY;
    private readonly List<float> knees = new();
    private readonly List<float> elbows = new();
    private readonly List<float> gaps = new();
    private float clock;
    private float uprightSince = -1f;
    private bool wasDown;

    public FeelWatch(Stick stick, float floorY = 0f)
    {
        this.stick = stick;
        this.floorY = floorY;
    }

    public float Fastest { get; private set; }
    public float TorsoLow { get; private set; } = float.MaxValue;
    public float TorsoHigh { get; private set; } = float.MinValue;
    public float Tilt { get; private set; }

    /// <summary>First time (seconds since the watch began) from which the stickman stayed upright for 0.3 s; -1 if never.</summary>
    public float UprightAt { get; private set; } = -1f;

    /// <summary>While getting up from a knock-down: the highest the whole body was clear of the floor, and for how many frames by more than 0.2.</summary>
    public float GetUpAirborne { get; private set; }
    public int GetUpAirborneFrames { get; private set; }

    /// <summary>Takes one frame's readings.</summary>
    public void Sample()
    {
        clock += FeelArena.Dt;
        // a corpse's knees go slack on purpose (they fold onto the ground); the limits hold the living
        if (stick.Info.isAlive)
        {
            foreach (var k in stick.Knees) knees.Add(Stick.PastLimit(k));
        }
        foreach (var e in stick.Elbows) elbows.Add(Stick.PastLimit(e));
        foreach (var j in stick.Joints) gaps.Add(Stick.Gap(j));
        Read();
        float y = stick.Torso.position.Y - floorY;
        TorsoLow = MathF.Min(TorsoLow, y);
        TorsoHigh = MathF.Max(TorsoHigh, y);
        Tilt = MathF.Max(Tilt, Stick.Tilt(stick.Torso));

        bool upright = stick.Upright(floorY);
        if (!upright) uprightSince = -1f;
        else if (uprightSince < 0f) uprightSince = clock;
        if (UprightAt < 0f && uprightSince >= 0f && clock - uprightSince >= 0.3f) UprightAt = uprightSince - FeelArena.Dt;

        // getting up starts once a knocked-down torso stops falling (the flight of the knock itself is not a get-up)
        if (y < 0.8f * StickmanTemplate.Body.TorsoCentreY && stick.Info.isAlive && stick.Torso.velocity.Y >= 0f) wasDown = true;
        if (wasDown && UprightAt < 0f && stick.Info.isAlive)
        {
            float clear = stick.LowestPoint() - floorY;
            GetUpAirborne = MathF.Max(GetUpAirborne, clear);
            if (clear > 0.2f) GetUpAirborneFrames++;
        }
    }

    /// <summary>Reads every body's speed now (game code may read it at any time, right after a hit too).</summary>
    public void Read() => Fastest = MathF.Max(Fastest, stick.FastestBody());

    public float KneeP99 => Percentile(knees, 0.99f);
    public float KneeWorst => knees.Count == 0 ? 0f : knees.Max();
    public float ElbowP99 => Percentile(elbows, 0.99f);
    public float ElbowWorst => elbows.Count == 0 ? 0f : elbows.Max();
    public float GapP99 => Percentile(gaps, 0.99f);
    public float GapWorst => gaps.Count == 0 ? 0f : gaps.Max();

    public static float Percentile(List<float> values, float q)
    {
        if (values.Count == 0) return 0f;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)MathF.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>The hit checks: limbs within 30° of their limits, joint gaps, speeds read.</summary>
    public (bool pass, string text) HitChecks()
    {
        float limb = MathF.Max(KneeWorst, ElbowWorst);
        bool ok = limb <= 30f && GapP99 <= 0.03f && GapWorst <= 0.05f && Fastest <= StickmanTemplate.Tuning.MaxBodySpeed + 0.01f;
        return (ok, F($"knee {KneeWorst:0}° elbow {ElbowWorst:0}° past, gap {GapP99 * 100:0.0}/{GapWorst * 100:0.0} cm, v {Fastest:0.0}"));
    }

    /// <summary>The get-up checks: nothing hoisted clear of the floor by more than 0.2.</summary>
    public (bool pass, string text) GetUpChecks() =>
        (GetUpAirborne <= 0.2f, F($"get-up clear {GetUpAirborne:0.00} ({GetUpAirborneFrames} fr)"));

    public static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
