using System.Numerics;
using Ragline.Combat;
using Ragline.Templates;
using Ragline.Tests.Session;

namespace Ragline.Tests.Combat;

/// <summary>
/// A drop nobody took is shelved when the next drop or wave clears it, and comes back as a later drop of its kind:
/// it must then lie, fall, spin and be taken exactly as a weapon just built, whatever its last life was.
/// </summary>
public sealed class WeaponDropShelfTests : MatchFixture
{
    private const int Kind = 0;

    /// <summary>High over the arena's middle: a drop falls and spins there with nothing in its way for a while.</summary>
    private static readonly Vector3 DropPoint = new(0f, 9f, 0f);

    public WeaponDropShelfTests()
    {
        StartMatch(allowComputer: false);
        WaitForFight();
        // the session's own drops stay out of the way of this one
        Game.allowSpawn = false;
    }

    /// <summary>The drop's height and spin over its first frames in the air.</summary>
    private List<(float y, float spin)> Fall(Weapon w)
    {
        var track = new List<(float, float)>();
        for (int i = 0; i < 20; i++)
        {
            Host.Step();
            track.Add((w.transform.position.Y, w.body.angularVelocity.X));
        }
        return track;
    }

    public static TheoryData<string> Lives => new() { "lay untouched", "knocked across the arena", "fell off the arena", "slept", "was held and dropped" };

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_shelved_drop_comes_back_as_a_new_weapon_whatever_its_last_life(string life)
    {
        var first = Game.SpawnWeapon(Kind, null, DropPoint, false, 0)!;
        var fresh = Fall(first);
        var fighting = Player.GetComponent<CharacterFighting>()!;
        switch (life)
        {
            case "lay untouched": Host.RunFor(1f); break;
            case "knocked across the arena":
                first.body.velocity = new Vector3(0f, 12f, 9f);
                first.body.angularVelocity = new Vector3(40f, 0f, 0f);
                Host.RunFor(0.5f);
                break;
            case "fell off the arena": first.transform.position = new Vector3(0f, -40f, 3f); Host.Step(3); break;
            case "slept": Host.RunFor(6f); break;
            case "was held and dropped":
                fighting.PickupWeapon(first, true);
                Host.RunFor(0.3f);
                fighting.DropWeapon();
                Host.RunFor(0.3f);
                break;
        }
        first.currentAmmo = 0;
        first.sinceShoot = 5f;
        Game.weaponCreated.Remove(first);
        WeaponSpawner.Remove(first);

        // not in the frame it was put away: its removal from the physics world has to be done first
        var early = WeaponSpawner.Create(Kind, null, new Vector3(0f, 9f, 6f), false, 0);
        Assert.NotSame(first, early);
        Host.Step(3);

        var again = Game.SpawnWeapon(Kind, null, DropPoint, false, 2)!;
        if (life == "was held and dropped")
        {
            // a weapon once held changed its layer, group and grip: it is never used again
            Assert.NotSame(first, again);
            Assert.True(first == null || first.IsDestroyed || !first.gameObject.activeInHierarchy);
            return;
        }
        Assert.Same(first, again);
        Assert.True(again.gameObject.activeInHierarchy);
        Assert.Null(again.owner);
        Assert.Equal(2, again.Level);
        Assert.Equal(again.MaxAmmo, again.currentAmmo);
        Assert.False(again.canShoot);
        Assert.Equal(new Vector3(Weapon.FreeScale), again.transform.localScale);
        Assert.Equal(DropPoint, again.transform.position);
        Assert.Contains(again, Game.weaponCreated);

        var reused = Fall(again);
        for (int i = 0; i < fresh.Count; i++)
        {
            Assert.Equal(fresh[i].y, reused[i].y, 3);
            Assert.Equal(fresh[i].spin, reused[i].spin, 2);
        }

        fighting.PickupWeapon(again, true);
        Host.Step();
        Assert.Same(again, fighting.weapon);
        Assert.True(fighting.holdWeaponJoint != null && fighting.holdWeaponJoint.connectedBody == again.body, "hung from the hand");
    }

    [Fact]
    public void The_next_match_shelves_the_drops_nobody_took_and_a_later_drop_of_the_kind_is_one_of_them()
    {
        Game.allowSpawn = true;
        Game.sinceSpawnWeapon = 0f;
        Host.Step(2);
        var lying = Game.previousSpawn.Where(w => w != null && w.owner == null).ToList();
        Assert.NotEmpty(lying);

        StartMatch(allowComputer: false);

        Assert.All(lying, w => Assert.False(w.IsDestroyed, "an unclaimed drop was destroyed, not shelved"));
        Assert.All(lying, w => Assert.False(w.gameObject.activeInHierarchy, "an unclaimed drop is still in the arena"));
        Assert.DoesNotContain(Game.weaponCreated, w => lying.Contains(w));
        Host.Step(3);
        // the shelf hands out its oldest first: the match's load topped it up before these came back
        int kept = WeaponSpawner.Shelved(lying[0].data);
        var taken = Enumerable.Range(0, kept).Select(i => Game.SpawnWeapon(lying[0].id, null, DropPoint + new Vector3(0f, 0f, 2f * i), false, 0)).ToList();
        Assert.Contains(lying[0], taken);
    }

    [Fact]
    public void A_match_loads_its_drops_onto_the_shelf_and_the_first_drop_takes_them_from_there()
    {
        StartMatch(allowComputer: false);
        var loaded = Weapon.AllAwake.Where(w => !w.IsDestroyed && !w.gameObject.activeInHierarchy).ToHashSet();
        Assert.All(Ragline.Progress.Storage.instance.weapons, d => Assert.Equal(WeaponSpawner.ReadyPerKind, WeaponSpawner.Shelved(d)));

        Game.allowSpawn = true;
        WaitForFight();

        Assert.Equal(Game.weaponSpawns.Length, Game.previousSpawn.Count);
        Assert.All(Game.previousSpawn, w => Assert.Contains(w, loaded));
        Assert.All(Game.previousSpawn, w => Assert.True(w.gameObject.activeInHierarchy));
    }
}
