using System.Numerics;

namespace Ragline.Engine.Core;

/// <summary>
/// The one random source of the game. Integer ranges exclude the upper bound, float ranges include both ends.
/// Seed it for a reproducible match; gameplay code never makes its own generator.
/// </summary>
public static class GameRandom
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public Random rng = new(12345);
        public int CurrentSeed = 12345;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>The unit interval is drawn as one of this many equal steps (plus the end point).</summary>
    internal const int FloatSteps = 1 << 24;

    public static int CurrentSeed { get => S.CurrentSeed; private set => S.CurrentSeed = value; }

    public static void Seed(int seed)
    {
        S.CurrentSeed = seed;
        S.rng = new Random(seed);
    }

    /// <summary>A uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : S.rng.Next(min, max);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => MapUnit(min, max, value);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float value => UnitFromStep(S.rng.Next(0, FloatSteps + 1));

    internal static float UnitFromStep(int step) => step / (float)FloatSteps;

    /// <summary>
    /// Maps t in [0, 1] onto [min, max]. The ends map exactly onto the bounds, and rounding never carries a
    /// value past them (min + (max − min) alone can land just beyond max in float arithmetic).
    /// </summary>
    internal static float MapUnit(float min, float max, float t)
    {
        if (t <= 0f) return min;
        if (t >= 1f) return max;
        float v = min + (max - min) * t;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A uniform point inside the unit sphere.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A uniform point inside the unit circle, as (x, y).</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
