/*
 * Arms a frozen stickman, aims its weapon to one side and watches the weapon's axes while the host
 * steps, to see that it settles upright, survives a swing to the other side and keeps its pose
 * when dropped. Armed does the setup and the tests do the stepping, because a new aim shows in the
 * weapon only after simulated frames. The barrel is the weapon's right axis, +z is screen left,
 * and the weapon must stay in the plane x = 0.
 */
using System.Numerics;
using Ragline.Progress;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Xunit.Abstractions;

namespace Ragline.Tests.Combat;

/// <summary>
/// A held weapon must stay right side up whichever side it is aimed to: the holder's springs swing its barrel over,
/// the weapon's own torque rolls it about the barrel.
/// </summary>
public sealed class WeaponHoldTests(ITestOutputHelper output) : CombatFixture
{
    private (CharacterInformation holder, Weapon weapon) Armed(Vector3 aimAt)
    {
        var holder = Stickman(Vector3.Zero, frozen: true);
        var w = FreeWeapon(CatalogueWeapon(Weapon_Attack_Type.Single), new Vector3(0f, 3f, 2f));
        holder.GetComponent<CharacterFighting>()!.PickupWeapon(w, true);
        holder.aimHelper!.TargetAim(aimAt);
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
        // The minimum starts at 1, the largest Y a unit vector can have, and is lowered only once
        // the weapon has come upright, so the tumble during the swing does not count as wobble.
        float worst = 1f, maxX = 0f;
        for (int frame = 1; frame <= 120; frame++)
        {
            Host.Step();
            maxX = MathF.Max(maxX, MathF.Abs(w.transform.position.X));
            bool aimed = Vector3.Dot(w.transform.right, new Vector3(0f, 0f, -firstSide)) > 0.95f;
            // Only the first frame that is both aimed and upright is kept. Counting 60 frames to
            // the second, the 0.6 s limit below means frame 35 at the latest, since 36 / 60 is no
            // longer under it.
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
    public void A_dropped_weapon_keeps_its_upright_or_mirrored_pose_its_free_size_and_its_place_in_the_plane()
    {
        var (holder, w) = Armed(new Vector3(0f, 1.3f, 10f));
        Host.RunFor(1f);

        holder.GetComponent<CharacterFighting>()!.DropWeapon();

        Assert.Null(w.owner);
        Assert.True(w.transform.up.Y > 0.9f);
        Assert.True(w.transform.right.Z > 0.9f, "still facing screen left, the right way up");
        Assert.Equal(Weapon.FreeScale, w.transform.localScale.X);
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            Assert.Equal(0f, w.transform.position.X);
        }
    }
}
