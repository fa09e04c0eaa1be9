using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>
/// Turns the world's begin/end contact events into collision callbacks. During the step it only records: a pair
/// record per touching collider pair (Jitter reports each shape pair, once per body). After the step
/// <see cref="Dispatch"/> calls, for each pair and on both sides, <c>OnCollisionEnter</c> once, then
/// <c>OnCollisionStay</c> every step while touching and at least one side is awake, then <c>OnCollisionExit</c>
/// when the pair separates or one of its colliders goes away. Records and <see cref="Collision"/> objects are reused.
/// </summary>
internal sealed class ContactTracker
{
    private enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private sealed class Pair
    {
        public readonly Vector3[] P1 = new Vector3[Collision.MaxContacts];
        public readonly Vector3[] P2 = new Vector3[Collision.MaxContacts];
        public readonly Vector3[] N = new Vector3[Collision.MaxContacts];
        public readonly float[] Impulse = new float[Collision.MaxContacts];
        public ColliderShape A = null!; // the shape with the lower id: Jitter's body 1
        public ColliderShape B = null!; // body 2; contact normals point toward it
        public Arbiter? Arbiter;
        public int Count;
        public bool Entered;
        public bool Ended;
        public bool Dead;
        public bool Done;
    }

    private readonly Dictionary<ulong, ColliderShape> shapes;
    private readonly World world;
    private readonly Dictionary<(ulong, ulong), Pair> live = new();
    private readonly List<Pair> pairs = new();
    private readonly Stack<Pair> pool = new();
    private readonly Collision sideA = new();
    private readonly Collision sideB = new();
    private readonly List<MonoBehaviour> receivers = new();

    public ContactTracker(Dictionary<ulong, ColliderShape> shapes, World world)
    {
        this.shapes = shapes;
        this.world = world;
    }

    public int Count => pairs.Count;

    public void Clear()
    {
        live.Clear();
        pairs.Clear();
        sideA.Clear();
        sideB.Clear();
        receivers.Clear();
    }

    // ---------------------------------------------------------------- recording (inside the step)

    public void OnBegin(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (live.TryGetValue(key, out var p))
        {
            p.Arbiter = arb; // the same pair reported by its second body
            return;
        }
        if (!shapes.TryGetValue(key.Item1, out var a) || !shapes.TryGetValue(key.Item2, out var b)) return;
        p = pool.Count > 0 ? pool.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.Arbiter = arb;
        p.Count = 0;
        p.Entered = p.Ended = p.Dead = p.Done = false;
        Capture(p, arb);
        live[key] = p;
        pairs.Add(p);
    }

    public void OnEnd(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        if (!live.Remove((cd.Key.Key1, cd.Key.Key2), out var p)) return;
        p.Ended = true;
        p.Arbiter = null;
    }

    /// <summary>A shape is leaving its body: its pairs end now (the world drops their arbiters without an end event).</summary>
    public void Purge(ColliderShape s)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Dead || p.Done || (p.A != s && p.B != s)) continue;
            p.Dead = true;
            p.Arbiter = null;
            live.Remove((p.A.ShapeId, p.B.ShapeId));
        }
    }

    private static void Capture(Pair p, Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
        if (used == 0) return; // keep what an earlier look saw
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        Vector3 x1 = b1.Position;
        Vector3 x2 = b2.Position;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((used & (1u << i)) == 0) continue;
            ref ContactData.Contact c = ref i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3;
            p.P1[n] = x1 + (Vector3)c.RelativePosition1;
            p.P2[n] = x2 + (Vector3)c.RelativePosition2;
            p.N[n] = c.Normal;
            p.Impulse[n] = c.Impulse;
            n++;
        }
        p.Count = n;
    }

    // ---------------------------------------------------------------- dispatch (after the step)

    public void Dispatch(int substeps)
    {
        int n = pairs.Count;
        SortNewPairs(n);
        for (int i = 0; i < n; i++)
        {
            var p = pairs[i];
            if (p.Done) continue;
            if (p.Dead)
            {
                p.Done = true;
                if (p.Entered) Send(p, Kind.Exit, substeps);
                continue;
            }
            if (!p.Ended)
            {
                // Ask the world for the pair's arbiter rather than trusting the one we saw begin: the world drops
                // arbiters without an end event (a body turning kinematic or static loses its contacts with other
                // non-dynamic bodies), and a dropped arbiter is recycled for another pair.
                if (world.GetArbiter(p.A.ShapeId, p.B.ShapeId, out var arb))
                {
                    p.Arbiter = arb;
                    Capture(p, arb);
                }
                else
                {
                    live.Remove((p.A.ShapeId, p.B.ShapeId));
                    p.Arbiter = null;
                    p.Ended = true;
                }
            }
            if (!p.Entered)
            {
                p.Entered = true;
                Send(p, Kind.Enter, substeps);
            }
            else if (!p.Ended && (p.A.RigidBody?.IsActive == true || p.B.RigidBody?.IsActive == true))
            {
                Send(p, Kind.Stay, substeps);
            }
            if (p.Ended && !p.Done)
            {
                p.Done = true;
                Send(p, Kind.Exit, substeps);
            }
        }
        Compact();
    }

    /// <summary>
    /// The world reports new contacts in an order that can differ from run to run (two rounds hitting the same pair
    /// of hands could pick either hand first), so the pairs that began this step are sent in the order of their
    /// shape ids: a seeded match replays identically. Pairs from earlier steps keep their place at the front.
    /// </summary>
    private void SortNewPairs(int n)
    {
        int first = n;
        while (first > 0 && !pairs[first - 1].Entered) first--;
        // an insertion sort: a step brings a handful of new pairs, and List.Sort with a comparer allocates
        for (int i = first + 1; i < n; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            while (j >= first && Before(p, pairs[j]))
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = p;
        }
    }

    private static bool Before(Pair x, Pair y) => x.A.ShapeId != y.A.ShapeId ? x.A.ShapeId < y.A.ShapeId : x.B.ShapeId < y.B.ShapeId;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.Done)
            {
                p.Arbiter = null;
                p.A = null!;
                p.B = null!;
                pool.Push(p);
                continue;
            }
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    private void Send(Pair p, Kind kind, int substeps)
    {
        var ca = p.A.Collider;
        var cb = p.B.Collider;
        Fill(sideA, p, ca, cb, -1f, substeps);
        Fill(sideB, p, cb, ca, 1f, substeps);
        Deliver(ca, sideA, kind);
        Deliver(cb, sideB, kind);
        sideA.Clear();
        sideB.Clear();
    }

    /// <summary>Fills the collision seen by <paramref name="self"/>; <paramref name="sign"/> turns Jitter's normal (toward body 2) toward it.</summary>
    private static void Fill(Collision col, Pair p, Collider self, Collider other, float sign, int substeps)
    {
        var otherBody = other.attachedRigidbody;
        col.Begin(self, other, otherBody);
        Vector3 total = Vector3.Zero;
        for (int i = 0; i < p.Count; i++)
        {
            var n = p.N[i] * sign;
            var imp = n * (p.Impulse[i] * substeps);
            total += imp;
            col.AddPoint(new ContactPoint
            {
                point = (p.P1[i] + p.P2[i]) * 0.5f,
                normal = n,
                separation = Vector3.Dot(p.P2[i] - p.P1[i], p.N[i]),
                impulse = imp,
                thisCollider = self,
                otherCollider = other,
            });
        }
        Vector3 at = p.Count > 0 ? (p.P1[0] + p.P2[0]) * 0.5f : self.transform.position;
        var rel = PointVelocityBeforeStep(other, at) - PointVelocityBeforeStep(self, at);
        col.Finish(rel, total);
    }

    private static Vector3 PointVelocityBeforeStep(Collider c, Vector3 point)
    {
        var rb = c.host;
        if (rb == null || rb.body == null) return Vector3.Zero;
        return rb.preVelocity + Vector3.Cross(rb.preAngularVelocity, point - rb.prePosition);
    }

    private void Deliver(Collider self, Collision col, Kind kind)
    {
        if (self.IsDestroyed) return;
        var go = self.gameObject;
        if (go.IsDestroyed || go.IsPendingDestroy || !go.activeInHierarchy) return;
        receivers.Clear();
        Collect(go);
        var rb = self.host;
        if (rb != null && !rb.IsDestroyed && rb.gameObject != go) Collect(rb.gameObject);
        for (int i = 0; i < receivers.Count; i++)
        {
            var mb = receivers[i];
            if (mb.IsDestroyed || mb.IsPendingDestroy) continue;
            Call(mb, col, kind);
        }
        receivers.Clear();
    }

    private void Collect(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // like the usual engines, disabled behaviours hear contacts too (so a contact can switch one on)
            if (list[i] is MonoBehaviour { awoken: true } mb && (mb.mask & CallbackMask.Collision) != 0 && !mb.IsPendingDestroy) receivers.Add(mb);
        }
    }

    private static void Call(MonoBehaviour mb, Collision col, Kind kind)
    {
        AllocationProbe.Begin();
        try
        {
            if (Runtime.RethrowExceptions)
            {
                Invoke(mb, col, kind);
                return;
            }
            try
            {
                Invoke(mb, col, kind);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{mb.GetType().Name}.OnCollision{kind} on '{mb.name}'");
            }
        }
        finally
        {
            AllocationProbe.End(mb.GetType(), "OnCollision");
        }
    }

    private static void Invoke(MonoBehaviour mb, Collision col, Kind kind)
    {
        switch (kind)
        {
            case Kind.Enter:
                mb.OnCollisionEnter(col);
                break;
            case Kind.Stay:
                mb.OnCollisionStay(col);
                break;
            default:
                mb.OnCollisionExit(col);
                break;
        }
    }
}
