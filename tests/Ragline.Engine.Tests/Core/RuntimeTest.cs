using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

/// <summary>
/// Base of the core tests: a clean runtime, a seeded random source, the log captured instead of printed,
/// and the loop's global knobs put back afterwards.
/// </summary>
public abstract class RuntimeTest : IDisposable
{
    private readonly bool consoleWas;
    private readonly Action<float>? physicsStepWas;
    private readonly Action? beforeFixedStepWas;

    protected RuntimeTest()
    {
        Runtime.Reset();
        Runtime.RethrowExceptions = false;
        Runtime.MaxStepsPerFrame = 8;
        Time.maximumDeltaTime = 1f / 3f;
        SceneManager.AsyncLoadFrames = 6;
        GameRandom.Seed(1234);
        Events = Probe.Events;
        physicsStepWas = Runtime.PhysicsStep;
        beforeFixedStepWas = Runtime.BeforeFixedStep;
        consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.Written += OnLog;
    }

    /// <summary>Every line logged during the test.</summary>
    protected List<(LogLevel Level, string Text)> Logged { get; } = new();

    /// <summary>The probes' record of the test's own game (kept when a reset starts the next game).</summary>
    protected List<string> Events { get; }

    /// <summary>Undoes what a derived fixture set up; runs before the runtime is reset.</summary>
    protected virtual void Cleanup()
    {
    }

    public void Dispose()
    {
        Cleanup();
        Log.Written -= OnLog;
        Log.ConsoleEnabled = consoleWas;
        Runtime.PhysicsStep = physicsStepWas;
        Runtime.BeforeFixedStep = beforeFixedStepWas;
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="realDt"/> real seconds.</summary>
    protected static void Frames(int count, float realDt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(realDt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; returns how many it took, or -1 after <paramref name="limit"/>.</summary>
    protected static int FramesUntil(Func<bool> done, float realDt, int limit = 1000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Runtime.Frame(realDt);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>A new object with a probe, woken the ordinary way (outside a build).</summary>
    private protected static Probe NewProbe(string name, Transform? parent = null) => new GameObject(name, parent).AddComponent<Probe>();

    /// <summary>True for a destroyed object (it compares equal to null).</summary>
    protected static bool Gone(EngineObject? o) => o == null;

    private void OnLog(LogLevel level, string text) => Logged.Add((level, text));
}
