/*
 * Checks when weapons and exploding boxes drop by setting the game's spawn timers by hand and then
 * running the host. The weapon case compares previousSpawn, the latest drop, with weaponCreated,
 * which also keeps weapons still held from earlier drops. The box case restarts the box coroutine
 * so that its timing has a known start.
 */
using Ragline.Combat;
using Ragline.Engine.Core;

namespace Ragline.Tests.Session;

public sealed class ItemSpawnTests : MatchFixture
{
    [Fact]
    public void A_drop_comes_right_after_the_fight_starts_and_the_next_keeps_only_the_weapons_somebody_holds()
    {
        StartMatch(allowComputer: false);
        WaitForFight();
        Assert.Equal(Game.weaponSpawns.Length, Game.previousSpawn.Count);
        Assert.All(Game.previousSpawn, w => Assert.Contains(w, Game.weaponCreated));
        var first = Game.previousSpawn.ToList();
        var held = first[0];
        Player.GetComponent<CharacterFighting>()!.PickupWeapon(held, true);

        // The timer counts down, so 0 makes the next drop due now; the drop sets it back to
        // reDropTime, which the range check at the end sees less a few steps.
        Game.sinceSpawnWeapon = 0f;
        Host.Step(2);

        Assert.True(held != null, "the held weapon was destroyed");
        Assert.Contains(held, Game.weaponCreated);
        foreach (var w in first.Skip(1)) Assert.True(w == null || !w.gameObject.activeInHierarchy, "a weapon lying unclaimed survived the next drop");
        Assert.Equal(Game.weaponSpawns.Length, Game.previousSpawn.Count);
        Assert.DoesNotContain(held, Game.previousSpawn);
        Assert.InRange(Game.sinceSpawnWeapon, Game.reDropTime - 0.1f, Game.reDropTime);
    }

    [Fact]
    public void No_drop_comes_while_drops_are_not_allowed()
    {
        StartMatch(allowComputer: false);
        // WaitForFight is left out, so this second passes before drops are allowed.
        Host.RunFor(1f);
        Assert.Empty(Game.previousSpawn);
    }

    [Fact]
    public void Exploding_boxes_fall_five_seconds_in_and_then_every_second_and_a_half()
    {
        StartMatch(allowComputer: false);
        WaitForFight();
        Assert.NotNull(Game.explodingBox);
        // The match's own coroutine may already have run for a while, so it is stopped and its
        // boxes forgotten before a new one starts with 5 seconds on the timer.
        Game.StopCoroutine(Game.SpawnExplodingBoxCoro);
        Game.createdBox.Clear();
        Game.sinceSpawnBox = 5f;
        Game.SpawnExplodingBoxCoro = Game.StartCoroutine(Game.coroSpawnExplodingBox(1.5f));

        var counts = new List<(float t, int n)>();
        for (float t = 0.5f; t <= 8.5f; t += 0.5f)
        {
            Host.RunFor(0.5f);
            counts.Add((t, Game.createdBox.Count));
        }
        // Boxes are due at 5, 6.5 and 8 seconds. The samples lie between those moments, so a drop
        // that comes a step late does not change a count.
        int At(float t) => counts.First(c => MathF.Abs(c.t - t) < 0.01f).n;
        Assert.Equal(0, At(4.5f));
        Assert.Equal(1, At(5.5f));
        Assert.Equal(1, At(6.0f));
        Assert.Equal(2, At(7.0f));
        Assert.Equal(3, At(8.5f));
    }
}
