using System.Collections;
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

/// <summary>
/// A behaviour that writes every callback it receives into <see cref="Events"/> as "object.Callback" and
/// runs an optional hook from each, so a test can act from inside the loop.
/// </summary>
internal class Probe : MonoBehaviour
{
    // kept by the test's own game, so tests running side by side keep their records apart
    public static List<string> Events => Ragline.Engine.Core.EngineContext.Current.Get<EventLog>().list;

    private sealed class EventLog
    {
        public readonly List<string> list = new();
    }

    /// <summary>A field a builder sets; <see cref="ValueInAwake"/> shows what Awake saw.</summary>
    public int Value;
    public int ValueInAwake = -1;

    /// <summary>Another probe whose <see cref="Value"/> Awake reads (set by builders).</summary>
    public Probe? Partner;
    public int PartnerValueInAwake = -1;

    public int Starts, FixedUpdates, Updates, LateUpdates;
    public float DeltaInFixedUpdate = -1f;
    public bool InFixedStepFlag;
    public readonly List<bool> Pauses = new();

    public Action<Probe>? WhenAwake, WhenStart, WhenFixedUpdate, WhenUpdate, WhenLateUpdate, WhenDestroy;

    protected internal override void Awake()
    {
        ValueInAwake = Value;
        if (Partner != null) PartnerValueInAwake = Partner.Value;
        Note("Awake");
        WhenAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start()
    {
        Starts++;
        Note("Start");
        WhenStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        DeltaInFixedUpdate = Time.deltaTime;
        InFixedStepFlag = Time.inFixedTimeStep;
        Note("FixedUpdate");
        WhenFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        Note("Update");
        WhenUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        LateUpdates++;
        Note("LateUpdate");
        WhenLateUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy()
    {
        Note("OnDestroy");
        WhenDestroy?.Invoke(this);
    }

    protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);

    /// <summary>A sequence that counts the frames it saw into <paramref name="ticks"/>, one per yield.</summary>
    public static IEnumerator CountFrames(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.frameCount);
            yield return null;
        }
    }

    private void Note(string what) => Events.Add($"{name}.{what}");
}

/// <summary>A behaviour that fails in Update.</summary>
internal sealed class ThrowingProbe : MonoBehaviour
{
    protected internal override void Update() => throw new InvalidOperationException("boom in update");
}
