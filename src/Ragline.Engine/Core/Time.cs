namespace Ragline.Engine.Core;

/// <summary>
/// Game time. <see cref="deltaTime"/> is scaled by <see cref="timeScale"/>; physics steps of
/// <see cref="fixedDeltaTime"/> run from an accumulator of scaled time, so a time scale of 0.5 with a
/// 1/120 s step runs the world at half speed while still stepping 60 times per real second.
/// </summary>
public static class Time
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public float scale = 1f;
        public float deltaTime;
        public float unscaledDeltaTime;
        public float fixedDeltaTime = DefaultFixedDeltaTime;
        public float time;
        public float unscaledTime;
        public float fixedTime;
        public float realtimeSinceStartup;
        public int frameCount;
        public float maximumDeltaTime = 1f / 3f;
        public bool inFixedTimeStep;
    }

    private static State S => EngineContext.Current.Get<State>();

    public const float DefaultFixedDeltaTime = 1f / 60f;


    /// <summary>Scaled seconds of the current frame (or of the physics step while inside one).</summary>
    public static float deltaTime { get => S.deltaTime; internal set => S.deltaTime = value; }

    public static float unscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }

    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }

    /// <summary>Scaled seconds since start; advances with frames.</summary>
    public static float time { get => S.time; internal set => S.time = value; }

    public static float unscaledTime { get => S.unscaledTime; internal set => S.unscaledTime = value; }

    /// <summary>Scaled seconds of simulated physics since start.</summary>
    public static float fixedTime { get => S.fixedTime; internal set => S.fixedTime = value; }

    /// <summary>Real seconds since start, as the host's clock saw them (the headless host's clock is fixed-step).</summary>
    public static float realtimeSinceStartup { get => S.realtimeSinceStartup; internal set => S.realtimeSinceStartup = value; }

    public static int frameCount { get => S.frameCount; internal set => S.frameCount = value; }

    /// <summary>The largest frame time the loop accepts, so a hitch never makes the physics spiral.</summary>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    /// <summary>True while the engine runs a physics step (FixedUpdate, contacts).</summary>
    public static bool inFixedTimeStep { get => S.inFixedTimeStep; internal set => S.inFixedTimeStep = value; }

    public static float timeScale
    {
        get => S.scale;
        set => S.scale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and non-negative");
    }
}
