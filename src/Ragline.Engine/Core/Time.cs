namespace Ragline.Engine.Core;

/// <summary>
/// Game time. <see cref="deltaTime"/> is scaled by <see cref="timeScale"/>; physics steps of
/// <see cref="fixedDeltaTime"/> run from an accumulator of scaled time, so a time scale of 0.5 with a
/// 1/120 s step runs the world at half speed while still stepping 60 times per real second.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private static float scale = 1f;

    /// <summary>Scaled seconds of the current frame (or of the physics step while inside one).</summary>
    public static float deltaTime { get; internal set; }

    public static float unscaledDeltaTime { get; internal set; }

    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since start; advances with frames.</summary>
    public static float time { get; internal set; }

    public static float unscaledTime { get; internal set; }

    /// <summary>Scaled seconds of simulated physics since start.</summary>
    public static float fixedTime { get; internal set; }

    /// <summary>Real seconds since start, as the host's clock saw them (the headless host's clock is fixed-step).</summary>
    public static float realtimeSinceStartup { get; internal set; }

    public static int frameCount { get; internal set; }

    /// <summary>The largest frame time the loop accepts, so a hitch never makes the physics spiral.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while the engine runs a physics step (FixedUpdate, contacts).</summary>
    public static bool inFixedTimeStep { get; internal set; }

    public static float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and non-negative");
    }

    internal static void Reset()
    {
        scale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = realtimeSinceStartup = 0f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
