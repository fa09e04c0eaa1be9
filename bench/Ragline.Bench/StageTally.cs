using Jitter2;
using Jitter2.Dynamics;

namespace Ragline.Bench;

/// <summary>The library's own stage timings summed over steps, with what the world held: awake bodies, contacts, swept bodies.</summary>
public sealed class StageTally
{
    private readonly double[] ms = new double[(int)World.Timings.Last];
    public int Steps;
    public long Awake;
    public long Contacts;
    public long Swept;

    public void Add(World w)
    {
        var t = w.DebugTimings;
        for (int i = 0; i < ms.Length; i++) ms[i] += t[i];
        Steps++;
        var spans = w.RawData;
        Awake += spans.ActiveRigidBodies.Length;
        Contacts += spans.ActiveContacts.Length;
        foreach (var b in w.RigidBodies) if (b.EnableCcd && b.IsActive) Swept++;
    }

    public double Mean(long sum) => Steps == 0 ? 0 : sum / (double)Steps;

    public double Us(World.Timings s) => Steps == 0 ? 0 : ms[(int)s] * 1000.0 / Steps;

    public double TotalUs()
    {
        double s = 0;
        for (int i = 0; i < ms.Length; i++) s += ms[i];
        return Steps == 0 ? 0 : s * 1000.0 / Steps;
    }
}
