using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Xunit.Abstractions;

namespace Ragline.Tests.Combat;

/// <summary>A held weapon must stay right side up whichever side it is aimed to.</summary>
public sealed class WeaponHoldTests(ITestOutputHelper output) : CombatFixture
{
    /// <summary>Turns the held weapon's barrel towards the aim target, as the fighting component's rotation spring does.</summary>
    private sealed class AimSpring : MonoBehaviour
    {
        public Weapon weapon = null!;
        public CharacterInformation holder = null!;

        protected override void Update()
        {
            if (weapon == null || weapon.owner == null) return;
            var aim = MathUtil.SafeNormalize(holder.aimHelper!.aimTarget!.position - weapon.transform.position);
            var right = weapon.transform.right;
            float a = MathUtil.Angle(right, aim);
            weapon.body.AddTorque(Vector3.Cross(right, aim) * a * 500f * Time.deltaTime, ForceMode.Acceleration);
        }
    }

    private (CharacterInformation holder, Weapon weapon) Armed(Vector3 aimAt)
    {
        var holder = Stickman(Vector3.Zero, frozen: true);
        var w = FreeWeapon(CatalogueWeapon(Weapon_Attack_Type.Single), new Vector3(0f, 3f, 2f));
        holder.GetComponent<CharacterFighting>()!.PickupWeapon(w, true);
        holder.aimHelper!.TargetAim(aimAt);
        var spring = holder.gameObject.AddComponent<AimSpring>();
        spring.weapon = w;
        spring.holder = holder;
        return (holder, w);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_held_weapon_swung_to_the_other_side_rolls_about_its_barrel_and_ends_upright(float firstSide)
    {
        var (holder, w) = Armed(new Vector3(0f, 1.3f, 10f * firstSide));
        Host.RunFor(1f);
        Assert.True(w.transform.up.Y > 0.9f, $"upright to start with ({w.transform.up})");

        holder.aimHelper!.TargetAim(new Vector3(0f, 1.3f, -10f * firstSide));
        float? upright = null;
        float worst = 1f, maxX = 0f;
        for (int frame = 1; frame <= 120; frame++)
        {
            Host.Step();
            maxX = MathF.Max(maxX, MathF.Abs(w.transform.position.X));
            bool aimed = Vector3.Dot(w.transform.right, new Vector3(0f, 0f, -firstSide)) > 0.95f;
            if (upright == null && aimed && w.transform.up.Y > 0.95f) upright = frame / 60f;
            if (upright != null) worst = MathF.Min(worst, w.transform.up.Y);
        }
        output.WriteLine($"swing to {(firstSide < 0 ? "left" : "right")}: upright after {upright:0.000} s, then up.y >= {worst:0.0000}, |x| <= {maxX}");

        Assert.NotNull(upright);
        Assert.True(upright < 0.6f, $"upright after {upright} s");
        Assert.True(worst > 0.95f, $"wobbles down to up.y {worst}");
        Assert.Equal(0f, maxX);
    }

    [Fact]
    public void A_dropped_weapon_is_locked_to_the_plane_again_squared_up_and_mirrored_to_the_side_it_was_aimed()
    {
        var (holder, w) = Armed(new Vector3(0f, 1.3f, 10f));
        Host.RunFor(1f);

        holder.GetComponent<CharacterFighting>()!.DropWeapon();

        Assert.Null(w.owner);
        Assert.True(w.body.planeLocked);
        Assert.Equal(0f, w.transform.right.X, 5);
        Assert.Equal(0f, w.transform.up.X, 5);
        Assert.True(w.transform.up.Y > 0.9f);
        Assert.True(w.transform.right.Z > 0.9f, "still facing screen left");
        Assert.Equal(Weapon.FreeScale, w.transform.localScale.X);
        Host.RunFor(2f);
        Assert.Equal(0f, w.transform.position.X);
    }

    [Fact]
    public void A_taken_weapon_hangs_from_the_holders_hand_at_its_held_size_and_passes_through_its_holder()
    {
        var (holder, w) = Armed(new Vector3(0f, 1.3f, -10f));
        Host.RunFor(0.5f);

        Assert.Equal(holder, w.owner);
        Assert.Equal(1f, w.transform.localScale.X);
        Assert.True(Vector3.Distance(holder.holderRig.position, w.transform.position) < 0.05f);
        Assert.Equal(holder.collisionGroup, w.body.collisionGroup);
        Assert.True(w.transform.right.Z < -0.9f, "barrel towards the aim (screen right)");
    }

    [Fact]
    public void A_dropped_weapon_passes_through_its_former_holder_for_three_seconds()
    {
        var (holder, w) = Armed(new Vector3(0f, 1.3f, -10f));
        Host.RunFor(0.5f);
        holder.GetComponent<CharacterFighting>()!.DropWeapon();

        Host.RunFor(2.9f);
        Assert.Equal(holder.collisionGroup, w.body.collisionGroup);
        Host.RunFor(0.2f);
        Assert.Equal(0, w.body.collisionGroup);
    }
}
