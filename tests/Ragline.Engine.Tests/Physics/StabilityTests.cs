/*
 * Stresses the simulation where it is most likely to break down: fast bullets against thin walls,
 * piles of jointed capsules, and limbs that start inside each other. Pile seeds the shared random
 * source and Shake then draws its pushes from it, so they must be called in that order for a run
 * to be repeatable. Most tests bound the outcome, asking for finite values, a position in the
 * plane and limited speed, while the replay test demands identical positions. The last test checks
 * directly how contact normals are turned into the plane.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Engine.Tests.Physics;

public sealed class StabilityTests : PhysicsScene
{
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    // at rest a body skips the sweep; the push that makes it fast must bring the sweep back in that same step
    [InlineData(true, 30, false)]
    public void A_fast_small_bullet_tunnels_through_a_thin_wall_unless_continuous(bool continuous, int restSteps, bool tunnels)
    {
        // Keeps the bullet at rest at the origin during the rest steps and on a straight line
        // towards the wall afterwards.
        Phys.gravity = Vector3.Zero;
        var wall = new GameObject("Wall", new Vector3(0f, 0f, 5f));
        wall.AddComponent<BoxCollider>().size = new Vector3(2f, 3f, 0.1f);
        var bullet = Ball(Vector3.Zero, radius: 0.03f, mass: 0.05f, name: "Bullet");
        bullet.continuousCollision = continuous;
        var rec = bullet.gameObject.AddComponent<ContactRecorder>();
        Step(restSteps);
        // At 400 units/s the bullet covers about 6.7 units in a step, while the wall is 0.1 thick
        // and 5 units away, so checking positions alone can miss it.
        bullet.velocity = new Vector3(0f, 0f, 400f);
        Step(10);
        // The wall's back face is at z = 5.05, so anything beyond that has passed through.
        Assert.Equal(tunnels, bullet.position.Z > 5.05f);
        // the swept contact that stops it may end once it is slow and begin again as a resting one
        Assert.Equal(tunnels, rec.Count("enter", "Wall") == 0);
    }

    /// <summary>Chains of capsules tumbling onto a floor and each other, pushed around at random.</summary>
    private static List<Rigidbody> Pile(int seed)
    {
        // Seeds before any body is made, and the same sequence goes on to feed Shake. An extra
        // random draw here would change the pushes that follow.
        GameRandom.Seed(seed);
        var floor = new GameObject("Floor", new Vector3(0f, -0.5f, 0f));
        floor.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 30f);
        var bodies = new List<Rigidbody>();
        for (int k = 0; k < 4; k++)
        {
            Rigidbody? prev = null;
            for (int i = 0; i < 6; i++)
            {
                // The centres in a chain are 0.5 apart, the same as the capsule height, so
                // neighbours meet end to end. The four chains stand 1.5 apart along z, from −2 to
                // 2.5.
                var go = new GameObject($"P{k}.{i}", new Vector3(0f, 1f + i * 0.5f, k * 1.5f - 2f));
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.08f;
                c.height = 0.5f;
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = 2f + i;
                rb.collisionGroup = k + 1;
                rb.continuousCollision = true;
                if (prev != null)
                {
                    var j = go.AddComponent<CharacterJoint>();
                    j.connectedBody = prev;
                    // The lower end of this capsule, half its height below the centre, which
                    // coincides with the upper end of the previous one. The joint therefore starts
                    // without any error to correct.
                    j.anchor = new Vector3(0f, -0.25f, 0f);
                    j.lowTwistLimit = new SoftJointLimit(-60f);
                    j.highTwistLimit = new SoftJointLimit(90f);
                    j.twistLimitSpring = new SoftJointLimitSpring(40f, 5f);
                }
                prev = rb;
                bodies.Add(rb);
            }
        }
        return bodies;
    }

    /// <summary>
    /// Pushes one randomly chosen body per step. The number and order of the draws are part of the
    /// replay, since each one shifts the values that come after it.
    /// </summary>
    private static void Shake(List<Rigidbody> bodies, int steps)
    {
        for (int s = 0; s < steps; s++)
        {
            var rb = bodies[GameRandom.Range(0, bodies.Count)];
            rb.AddForce(new Vector3(GameRandom.Range(-5f, 5f), GameRandom.Range(0f, 8f), GameRandom.Range(-5f, 5f)), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(GameRandom.Range(-50f, 50f), 0f, 0f), ForceMode.Acceleration);
            // Runs at steps 0, 60, 120 and so on, with the blast just below the chosen body so
            // that it is thrown upwards.
            if (s % 60 == 0) rb.AddExplosionForce(300f, rb.position + new Vector3(0f, -0.2f, 0.1f), 2f, 1f, ForceMode.Impulse);
            Step();
        }
    }

    [Fact]
    public void A_shaken_pile_of_jointed_bodies_stays_finite_in_the_plane_and_above_the_floor()
    {
        var bodies = Pile(7);
        Shake(bodies, 600);
        foreach (var rb in bodies)
        {
            Assert.True(MathUtil.IsFinite(rb.position) && MathUtil.IsFinite(rb.velocity) && MathUtil.IsFinite(rb.angularVelocity), rb.name);
            Assert.Equal(0f, rb.position.X);
            // The floor's top is at y = 0, so this allows a deep contact for a moment but not a
            // fall through the floor.
            Assert.True(rb.position.Y > -0.2f, $"{rb.name} sank to {rb.position.Y}");
            Assert.True(rb.angularVelocity.Length() <= rb.maxAngularVelocity + 1e-3f);
        }
    }

    [Fact]
    public void The_same_seeded_scene_replays_identically()
    {
        static Vector3[] Run()
        {
            // Clears what the previous run or the scene set up, so both runs start from the same
            // state.
            Runtime.Reset();
            Runtime.RethrowExceptions = true;
            var bodies = Pile(99);
            Shake(bodies, 300);
            return bodies.Select(b => b.position).ToArray();
        }
        var first = Run();
        var second = Run();
        // Compares the arrays element by element with no tolerance, so the smallest difference in
        // order or rounding between the runs fails.
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Gives one free capsule with no joint. Direction 1 stands it upright and 2 lays it along z,
    /// and the group sets the two limbs apart as belonging to different bodies.
    /// </summary>
    private static Rigidbody Limb(string name, Vector3 position, int group, int direction, float mass)
    {
        var go = new GameObject(name, position);
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.07f;
        c.height = 0.5f;
        c.direction = direction;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.collisionGroup = group;
        rb.continuousCollision = true;
        return rb;
    }

    // two plane-locked limbs of different bodies overlapping in the plane (one upright, one lying, or both alike
    // under a weight): the shallowest way apart points across the plane, where neither can move; before contacts
    // were kept in the plane these flung the limbs at 100 to 4,400 units/s
    [Theory]
    [InlineData(1, 2, 0.05f, 0.03f, 0f)]
    [InlineData(2, 1, 0.01f, 0.03f, 0f)]
    [InlineData(1, 2, 0f, 0.03f, 0f)]
    [InlineData(1, 1, 0f, 0f, 50f)]
    [InlineData(2, 2, 0f, 0f, 50f)]
    public void Overlapping_limbs_of_two_bodies_separate_calmly(int directionA, int directionB, float dy, float dz, float weight)
    {
        Floor();
        var bodies = new List<Rigidbody>
        {
            Limb("A", new Vector3(0f, 0.3f, 0f), 1, directionA, 4f),
            Limb("B", new Vector3(0f, 0.3f + dy, dz), 2, directionB, 0.5f),
        };
        // Rows with a weight start both limbs at the same spot, with the heavy box above them to
        // press them together.
        if (weight > 0f) bodies.Add(Box(new Vector3(0f, 1.2f, 0f), mass: weight, name: "Weight"));
        float top = 0f;
        for (int i = 0; i < 120; i++)
        {
            Step();
            // Keeps the highest speed of any body over the whole run, because a limb that was
            // flung could have slowed down again by the last step.
            foreach (var rb in bodies) top = MathF.Max(top, rb.velocity.Length());
        }
        Assert.True(top < 10f, $"fastest {top:0.0} units/s");
        foreach (var rb in bodies)
        {
            Assert.True(MathUtil.IsFinite(rb.position), rb.name);
            Assert.Equal(0f, rb.position.X);
            Assert.InRange(rb.position.Z, -2f, 2f);
        }
    }

    /// <summary>
    /// A kept normal loses its x part and is scaled back to unit length, as (0.6, 0.8, 0) becomes
    /// (0, 1, 0). In the last row only about 0.14 of the length lies in the plane, too little to
    /// give a usable direction, so it is dropped like the one that points straight along x.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, true, 0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 0f, true, 0f, 1f, 0f)]
    [InlineData(0.6f, 0f, -0.8f, true, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, false, 0f, 0f, 0f)]
    [InlineData(0.98f, 0.1f, 0.1f, false, 0f, 0f, 0f)]
    public void Contact_normals_are_turned_into_the_plane_or_dropped_when_they_point_across_it(float x, float y, float z, bool kept, float ex, float ey, float ez)
    {
        var n = new Jitter2.LinearMath.JVector(x, y, z);
        Assert.Equal(kept, CollisionFilter.FlattenNormal(ref n));
        // A rejected normal has no defined result here, so the zeros in those rows are only
        // placeholders.
        if (!kept) return;
        Assert.Equal(ex, n.X, 5);
        Assert.Equal(ey, n.Y, 5);
        Assert.Equal(ez, n.Z, 5);
    }
}
