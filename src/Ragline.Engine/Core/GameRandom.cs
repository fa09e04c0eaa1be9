using System.Numerics;

namespace Ragline.Engine.Core;

/// <summary>
/// The one random source of the game. Integer ranges exclude the upper bound, float ranges include both ends.
/// Seed it for a reproducible match; gameplay code never makes its own generator.
/// </summary>
public static class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private static Random rng = new(12345);

    public static int CurrentSeed { get; private set; } = 12345;

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        rng = new Random(seed);
    }

    /// <summary>A uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float value => rng.Next(0, FloatSteps + 1) / (float)FloatSteps;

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
