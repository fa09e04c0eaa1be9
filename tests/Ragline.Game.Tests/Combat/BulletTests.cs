/*
 * Launches plain rounds directly from a weapon's bullet prefab and checks their flight and what
 * each kind of obstacle does to them: free weapon, wall, tagged edge, crate or torso. Gravity is
 * off for every test, so paths are straight and distances follow from the speed of 100, or 1.67
 * units per step. Hit effects are fetched before stepping, because a spent round is destroyed
 * while its effect may live on. MomentumRecorder measures the knock-back of the torso hit.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Tests.Combat;

public sealed class BulletTests : CombatFixture
{
    public BulletTests() => NoGravity();

    private static Bullet Launch(Weapon w, Vector3 position, Vector3 forward, float damage = 12f, CharacterInformation? shooter = null)
    {
        var b = w.bulletPrefab!.Instantiate<Bullet>(position, MathUtil.LookRotation(forward, Vector3.UnitY));
        b.SetBullet(damage, shooter);
        return b;
    }

    [Fact]
    public void A_round_fired_out_of_the_plane_flies_in_it_along_the_projected_direction_at_exactly_its_speed()
    {
        var w = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var tilted = Vector3.Normalize(new Vector3(0.6f, 0.3f, -0.8f));
        var b = Launch(w, new Vector3(0.4f, 2f, 0f), tilted);
        // Dropping x shortens the vector, so it is normalised again: (0, 0.3, -0.8) becomes about
        // (0, 0.351, -0.936).
        var expected = Vector3.Normalize(new Vector3(0f, 0.3f, -0.8f));

        Assert.Equal(0f, b.transform.position.X);
        Assert.True(Vector3.Distance(expected, b.moveDirection) < 1e-5f);
        for (int i = 0; i < 20; i++)
        {
            Host.Step();
            Assert.Equal(0f, b.transform.position.X);
            Assert.Equal(100f, b.body.velocity.Length(), 3);
            Assert.True(Vector3.Distance(expected * 100f, b.body.velocity) < 1e-3f);
        }
        // 20 steps at 100 units a second cover 33.3 units, so y ends near 2 + 33.3 * 0.351 = 13.7.
        Assert.Equal(2f + 20f / 60f * 100f * expected.Y, b.transform.position.Y, 2);
    }

    [Fact]
    public void A_round_passes_through_a_free_weapon_and_flies_on()
    {
        var gun = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var lying = FloatingWeapon(Data(), new Vector3(0f, 2f, -3f));
        var b = Launch(gun, new Vector3(0f, 2f, 0f), -Vector3.UnitZ);

        // 12 steps carry an unhindered round 20 units, well past the weapon at z -3.
        Host.Step(12);

        Assert.True(b != null, "the round is not spent on a weapon");
        Assert.True(b.transform.position.Z < -15f, $"the round flew on (z = {b.transform.position.Z})");
        Assert.Equal(100f, b.body.velocity.Length(), 2);
        Assert.Equal(0, b.hitpar!.playCount);
        Assert.True(lying.body.velocity.Length() < 1f, "the weapon is barely bumped");
    }

    [Fact]
    public void A_round_that_hits_a_wall_is_spent_and_leaves_its_hit_effect_behind()
    {
        Wall(-4f);
        var w = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var b = Launch(w, new Vector3(0f, 2f, 0f), -Vector3.UnitZ);
        var hit = b.hitpar!;

        Host.Step(6);

        Assert.True(b == null);
        Assert.True(hit != null && hit.isPlaying);
        Assert.Null(hit.transform.parent);
        // The wall's near face is at -4 + 0.25 = -3.75, so the effect must sit on it or just in
        // front, not inside the wall.
        Assert.InRange(hit.transform.position.Z, -3.75f, -3.4f);
        Host.RunFor(1.2f);
        Assert.True(hit == null, "the effect is cleared after it played");
    }

    [Fact]
    public void An_arena_edge_removes_a_round_without_a_hit_effect()
    {
        // The same wall as in the hit test apart from its name and tag, so the missing effect
        // comes from the edge handling.
        Wall(-4f, name: "Left").gameObject.tag = "KillOnTouch";
        var w = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var b = Launch(w, new Vector3(0f, 2f, 0f), -Vector3.UnitZ);
        var hit = b.hitpar!;

        Host.Step(6);

        Assert.True(b == null);
        Assert.Equal(0, hit.playCount);
    }

    [Fact]
    public void A_round_sets_off_a_crate_and_credits_its_shooter()
    {
        var shooter = Stickman(new Vector3(0f, 0f, 10f), frozen: true);
        var crate = Crate(new Vector3(0f, 2f, -4f), size: 0.8f);
        crate.useGravity = false;
        var probe = crate.gameObject.AddComponent<BlowProbe>();
        var w = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var b = Launch(w, new Vector3(0f, 2f, 0f), -Vector3.UnitZ, shooter: shooter);

        Host.Step(6);

        Assert.True(b == null);
        // Comparing the whole list also proves that the crate was set off only once.
        Assert.Equal(new CharacterInformation?[] { shooter }, probe.blownBy);
    }

    [Fact]
    public void A_round_into_a_torso_along_z_deals_its_damage_and_knocks_the_torso_back_with_750()
    {
        var target = Stickman(new Vector3(0f, 0f, -4f), frozen: true);
        PastSpawnProtection();
        var torso = target.mainRig;
        // A kinematic body would take no impulse, so the torso alone is released, and starts at
        // rest to give a clean measurement.
        torso.isKinematic = false;
        torso.velocity = Vector3.Zero;
        var recorder = torso.gameObject.AddComponent<MomentumRecorder>();
        var w = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var b = Launch(w, new Vector3(0f, torso.position.Y, 0f), Vector3.UnitZ * -1f, damage: 12f);
        // the hit is along −z here, so the knock-back is 750 along −z
        Assert.Equal(-Vector3.UnitZ, b.moveDirection);

        Host.Step(6);

        Assert.True(b == null);
        Assert.Equal(88f, target.characterHealth.currentHealth, 3);
        // momentum gained in the hit step: the knock-back impulse, plus the little a 0.05 kg round brings
        Assert.InRange(-recorder.largestDrop.Z, 745f, 760f);
    }
}

/// <summary>Records the largest loss of its body's momentum along z over one physics step.</summary>
public sealed class MomentumRecorder : MonoBehaviour
{
    /// <summary>
    /// Momentum at the start of the current step, overwritten by each FixedUpdate once the previous
    /// step's coroutine has read it.
    /// </summary>
    private Vector3 before;

    /// <summary>
    /// Starts at zero and is replaced only by a more negative z change, so a push along +z leaves
    /// it untouched; the test negates it to get the knock-back.
    /// </summary>
    public Vector3 largestDrop { get; private set; }

    protected override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        before = rb.velocity * rb.mass;
        StartCoroutine(AfterStep(rb));
    }

    private System.Collections.IEnumerator AfterStep(Rigidbody rb)
    {
        // Resumes after the physics step, so the difference from the stored value is what that
        // step's contacts and impulses added.
        yield return new WaitForFixedUpdate();
        var jump = rb.velocity * rb.mass - before;
        if (jump.Z < largestDrop.Z) largestDrop = jump;
    }
}
