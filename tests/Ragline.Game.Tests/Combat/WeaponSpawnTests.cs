/*
 * Calls the session's SpawnWeapon in a running match and checks the three outcomes: a weapon in a
 * holder's hand, a free one in the plane, and nothing for an unknown id. The constructor starts
 * the match without a computer opponent and waits for the fight, so each test begins with a live
 * Player. A successful call must also add to Game.weaponCreated, the list the tests compare before
 * and after.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Tests.Session;

namespace Ragline.Tests.Combat;

/// <summary>The session's weapon creation, in the real gameplay scene.</summary>
public sealed class WeaponSpawnTests : MatchFixture
{
    public WeaponSpawnTests()
    {
        StartMatch(allowComputer: false);
        WaitForFight();
    }

    [Fact]
    public void A_weapon_made_for_a_holder_appears_in_its_hand_at_the_level_and_is_recorded()
    {
        int before = Game.weaponCreated.Count;

        var w = Game.SpawnWeapon(2, Player, Vector3.Zero, true, 3);

        Assert.NotNull(w);
        Assert.Equal(2, w.id);
        Assert.Equal(Player, w.owner);
        Assert.Same(w, Player.GetComponent<CharacterFighting>()!.weapon);
        Assert.Equal(3, w.Level);
        Assert.Equal(w.MaxAmmo, w.currentAmmo);
        Assert.Equal(before + 1, Game.weaponCreated.Count);
        // New weapons go to the end of the list.
        Assert.Same(w, Game.weaponCreated[^1]);
        var joint = Player.GetComponent<CharacterFighting>()!.holdWeaponJoint;
        Assert.True(joint != null && joint.connectedBody == w.body, "hung from the hand");
    }

    [Fact]
    public void A_weapon_made_without_a_holder_lies_free_where_asked_spinning_about_the_view_axis()
    {
        var at = new Vector3(0f, 4f, 3f);

        var w = Game.SpawnWeapon(0, null, at, false, 0)!;

        Assert.Null(w.owner);
        Assert.Equal(at, w.transform.position);
        Assert.True(w.transform.right.Z < -0.99f, "turned a quarter about the vertical: barrel towards screen right");
        Assert.Contains(w, Game.weaponCreated);
        Host.Step();
        // The turning direction is left open, so only the size of the spin is compared, after a
        // step has run.
        Assert.Equal(15f, MathF.Abs(w.body.angularVelocity.X), 1);
    }

    [Fact]
    public void An_id_no_catalogue_weapon_carries_makes_nothing()
    {
        int before = Game.weaponCreated.Count;

        Assert.Null(Game.SpawnWeapon(999, Player, Vector3.Zero, true, 0));
        // A failed call must leave no trace, not even an empty entry in the list.
        Assert.Equal(before, Game.weaponCreated.Count);
    }
}
