using System.Numerics;
using Ragline.Progress;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Tests.Combat;

/// <summary>
/// Rounds at 100 units per second cover 1.67 units a physics step, over three times the thickness of a 0.5-unit
/// wall: they must still never be found beyond a wall, a crate or a stickman.
/// </summary>
public sealed class NoTunnellingTests : CombatFixture
{
    public NoTunnellingTests() => NoGravity();

    /// <summary>Angles from level, degrees, at which rounds are fired at the target.</summary>
    public static TheoryData<float> Angles => new() { 0f, 7f, 23f, -31f, 45f, -60f, 72f };

    private static Bullet Fire(Prefab template, Vector3 from, float angleDeg)
    {
        float a = angleDeg * MathUtil.Deg2Rad;
        var dir = new Vector3(0f, MathF.Sin(a), -MathF.Cos(a));
        var b = template.Instantiate<Bullet>(from, MathUtil.LookRotation(dir, Vector3.UnitY));
        b.SetBullet(10f, null);
        return b;
    }

    /// <summary>Fires a round from each of many points at <paramref name="angleDeg"/> and steps until all are gone, checking every step.</summary>
    private int FireVolleys(Prefab template, float angleDeg, float faceZ, Func<Vector3, bool> beyond, bool spentOnImpact = true)
    {
        int fired = 0;
        for (int volley = 0; volley < 6; volley++)
        {
            for (int k = 0; k < 5; k++)
            {
                // start points spread so the rounds reach the face at every phase of a step
                float back = 1f + volley * 0.29f + k * 0.071f;
                float a = angleDeg * MathUtil.Deg2Rad;
                var from = new Vector3(0f, 6f - MathF.Sin(a) * back / MathF.Max(0.2f, MathF.Cos(a)), faceZ + back);
                Fire(template, from, angleDeg);
                fired++;
            }
            for (int step = 0; step < 20; step++)
            {
                Host.Step();
                foreach (var b in Projectiles())
                {
                    Assert.False(beyond(b.transform.position), $"a round at {angleDeg}° got through to {b.transform.position}");
                }
            }
            if (spentOnImpact) Assert.Empty(Projectiles());
            foreach (var b in Projectiles()) EngineObject.DestroyImmediate(b.gameObject);
        }
        return fired;
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Rounds_never_pass_a_half_unit_wall(float angle)
    {
        Wall(-0.25f, 0.5f);
        var template = FloatingWeapon(Data(), new Vector3(0f, 50f, 30f)).bulletPrefab!;

        FireVolleys(template, angle, 0f, p => p.Z < -0.5f);
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_fastest_catalogue_round_never_passes_a_half_unit_wall(float angle)
    {
        Wall(-0.25f, 0.5f);
        var fastest = Catalogue.Where(w => w.attackType != Weapon_Attack_Type.Grenade).MaxBy(w => w.bulletSpeed)!;
        var template = FloatingWeapon(fastest, new Vector3(0f, 50f, 30f)).bulletPrefab!;

        FireVolleys(template, angle, 0f, p => p.Z < -0.5f);
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Bouncing_rounds_never_pass_a_half_unit_wall(float angle)
    {
        Wall(-0.25f, 0.5f);
        var template = FloatingWeapon(Data(Weapon_Attack_Type.Bounce, bounce: 4), new Vector3(0f, 50f, 30f)).bulletPrefab!;

        FireVolleys(template, angle, 0f, p => p.Z < -0.5f, spentOnImpact: false);
    }

    [Fact]
    public void Rounds_never_pass_a_small_crate()
    {
        var crate = Crate(new Vector3(0f, 6f, -0.25f), size: 0.5f, mass: 5f);
        crate.isKinematic = true;
        var template = FloatingWeapon(Data(), new Vector3(0f, 50f, 30f)).bulletPrefab!;

        FireVolleys(template, 0f, 0f, p => p.Z < -0.5f);
    }

    [Theory]
    [InlineData(0f, 1.45f)] // the torso
    [InlineData(0f, 0.3f)] // the shins, 0.14 thick
    [InlineData(-20f, 2.0f)] // the head from above
    public void Rounds_never_pass_through_a_stickman(float angle, float height)
    {
        var target = Stickman(new Vector3(0f, 0f, -1f), frozen: true);
        PastSpawnProtection();
        var template = FloatingWeapon(Data(), new Vector3(0f, 50f, 30f)).bulletPrefab!;
        float a = angle * MathUtil.Deg2Rad;
        int passed = 0;
        for (int k = 0; k < 24; k++)
        {
            float back = 2f + k * 0.069f;
            var b = Fire(template, new Vector3(0f, height - MathF.Tan(a) * back, -1f + back), angle);
            for (int step = 0; step < 6 && b != null; step++)
            {
                Host.Step();
                if (b != null && b.transform.position.Z < -1.6f) passed++;
            }
            if (b != null) EngineObject.DestroyImmediate(b.gameObject);
        }
        Assert.Equal(0, passed);
        Assert.True(target.characterHealth.currentHealth < 100f);
    }
}
