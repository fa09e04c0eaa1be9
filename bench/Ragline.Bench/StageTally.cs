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
    public long FastSwept;
    public double SpeedSum;

    public void Add(World w)
    {
        var t = w.DebugTimings;
        for (int i = 0; i < ms.Length; i++) ms[i] += t[i];
        Steps++;
        var spans = w.RawData;
        Awake += spans.ActiveRigidBodies.Length;
        Contacts += spans.ActiveContacts.Length;
        foreach (var b in w.RigidBodies)
        {
            if (!b.IsActive || b.MotionType == MotionType.Static) continue;
            float surface = SurfaceSpeed(b);
            SpeedSum += surface;
            if (!b.EnableCcd) continue;
            Swept++;
            // the library's sweep skips pairs closing slower than its threshold, so a swept body costs a real sweep
            // only when it moves this fast (against a static; two moving bodies close at up to the sum)
            if (surface >= w.CcdVelocityThreshold) FastSwept++;
        }
    }

    /// <summary>How fast the body's farthest surface can move: its speed plus its spin times the reach of its shapes.</summary>
    private static float SurfaceSpeed(RigidBody b)
    {
        float reach = 0f;
        foreach (var s in b.Shapes)
        {
            var box = s.WorldBoundingBox;
            reach = MathF.Max(reach, MathF.Max((box.Max - b.Position).Length(), (box.Min - b.Position).Length()));
        }
        return b.Velocity.Length() + b.AngularVelocity.Length() * reach;
    }

    public double MeanSpeed(long bodies) => bodies == 0 ? 0 : SpeedSum / bodies;

    public double Mean(long sum) => Steps == 0 ? 0 : sum / (double)Steps;

    public double Us(World.Timings s) => Steps == 0 ? 0 : ms[(int)s] * 1000.0 / Steps;

    public double TotalUs()
    {
        double s = 0;
        for (int i = 0; i < ms.Length; i++) s += ms[i];
        return Steps == 0 ? 0 : s * 1000.0 / Steps;
    }
}
